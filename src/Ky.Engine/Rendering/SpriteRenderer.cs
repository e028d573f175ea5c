using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    /// <summary>The world-space box around the sprite's rectangle (flips do not change it); an empty box at the object's position without a sprite.</summary>
    public override Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            var world = Owner.TransformRaw.localToWorldMatrix;
            if (!IsAlive(sprite))
                return new Bounds(world.MultiplyPoint3x4(Vector3.zero), Vector3.zero);
            var rect = sprite.rect;
            var pivot = sprite.pivot;
            var perUnit = sprite.pixelsPerUnit;
            var min = new Vector3(-pivot.x / perUnit, -pivot.y / perUnit, 0f);
            var max = new Vector3((rect.width - pivot.x) / perUnit, (rect.height - pivot.y) / perUnit, 0f);
            var box = new Bounds(world.MultiplyPoint3x4(min), Vector3.zero);
            box.Encapsulate(world.MultiplyPoint3x4(new Vector3(min.x, max.y, 0f)));
            box.Encapsulate(world.MultiplyPoint3x4(max));
            box.Encapsulate(world.MultiplyPoint3x4(new Vector3(max.x, min.y, 0f)));
            return box;
        }
    }
}
