/*
 * Copies a region attachment's data into settable properties, settling the size once, and turns
 * their current values into quad corners at each ComputeWorldVertices call.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>A sprite drawn as a rectangle placed in its bone's space (see <see cref="RegionAttachmentData"/>).</summary>
public sealed class RegionAttachment : Attachment
{
    internal RegionAttachment(RegionAttachmentData data)
        : base(data.name)
    {
        sprite = data.sprite;
        x = data.x;
        y = data.y;
        rotation = data.rotation;
        scaleX = data.scaleX;
        scaleY = data.scaleY;
        var perUnit = Object.IsAlive(sprite) && sprite.pixelsPerUnit > 0f ? sprite.pixelsPerUnit : 100f;
        // A size not above 0 comes from a live sprite, so 50 pixels at 100 per unit give 0.5;
        // assigning another sprite later leaves it unchanged.
        width = data.width > 0f || !Object.IsAlive(sprite) ? data.width : sprite.rect.width / perUnit;
        height = data.height > 0f || !Object.IsAlive(sprite) ? data.height : sprite.rect.height / perUnit;
    }

    public Sprite? sprite { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float rotation { get; set; }
    public float scaleX { get; set; }
    public float scaleY { get; set; }
    public float width { get; set; }
    public float height { get; set; }

    /// <summary>Its corners in skeleton space, placed by <paramref name="bone"/>: bottom-left, top-left, top-right, bottom-right.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> corners)
    {
        ArgumentNullException.ThrowIfNull(bone);
        var (sin, cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
        var halfW = width * scaleX * 0.5f;
        var halfH = height * scaleY * 0.5f;
        // SkeletonAnimation pairs corner i with the sprite's uv[i] and draws triangles 0-1-2 and
        // 0-2-3, so this order must stay.
        Span<Vector2> local = [new(-halfW, -halfH), new(-halfW, halfH), new(halfW, halfH), new(halfW, -halfH)];
        for (var i = 0; i < 4; i++)
        {
            // The scaled corner is turned about the centre, then offset: with x 1, y 0 and 90
            // degrees, local (2, 0) lands at (1, 2).
            var px = x + local[i].x * cos - local[i].y * sin;
            var py = y + local[i].x * sin + local[i].y * cos;
            corners[i] = bone.LocalToSkeleton(px, py);
        }
    }
}
