namespace Ky.Engine.Animation;

/// <summary>Which attachment a slot shows over an animation: the last key at or before the time (the setup one before the first key).</summary>
[Serializable]
public sealed class AttachmentTimeline
{
    public string slot = "";
    public AttachmentKey[] keys = [];
}
