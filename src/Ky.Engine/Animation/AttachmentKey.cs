namespace Ky.Engine.Animation;

/// <summary>From <see cref="time"/> on, the slot shows the attachment named <see cref="name"/> ("" for none).</summary>
[Serializable]
public struct AttachmentKey
{
    public float time;
    public string name;
}
