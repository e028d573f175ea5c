namespace Ky.Engine.Animation;

/// <summary>Keys of one local value of one bone: "x", "y", "rotation" (degrees), "scaleX" or "scaleY"; the keys' values replace the setup pose's.</summary>
[Serializable]
public sealed class BoneTimeline
{
    public string bone = "";
    public string property = "";
    public Keyframe[] keys = [];
}
