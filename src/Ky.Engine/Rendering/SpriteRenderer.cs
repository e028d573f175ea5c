using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform, tinted by <see cref="color"/>. The renderer reads it; it
/// changes nothing itself. Higher <see cref="sortingOrder"/> draws later (on top).
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public int sortingOrder;
    public Material? sharedMaterial;
}
