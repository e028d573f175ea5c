using Ky.Engine.Assets;

namespace Ky.Engine.Animation;

/// <summary>
/// A picture that a slot can show: <see cref="sprite"/> drawn as a rectangle <see cref="width"/> × <see cref="height"/>
/// (the sprite's size in units when 0) centred at (<see cref="x"/>, <see cref="y"/>) in its bone's space, turned by
/// <see cref="rotation"/> degrees and scaled.
/// </summary>
[Serializable]
public sealed class RegionAttachmentData
{
    public string slot = "";
    public string name = "";
    public Sprite? sprite;
    public float x;
    public float y;
    public float rotation;
    public float scaleX = 1f;
    public float scaleY = 1f;
    public float width;
    public float height;
}
