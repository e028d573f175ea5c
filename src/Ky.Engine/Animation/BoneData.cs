namespace Ky.Engine.Animation;

/// <summary>A bone of a skeleton in its setup pose: placed in its parent's space (the skeleton's for a root bone), rotation in degrees.</summary>
[Serializable]
public sealed class BoneData
{
    public string name = "";

    /// <summary>The parent bone's name; "" for a root bone. A parent comes before its children.</summary>
    public string parent = "";

    public float x;
    public float y;
    public float rotation;
    public float scaleX = 1f;
    public float scaleY = 1f;
}
