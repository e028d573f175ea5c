using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// A run of triangles drawn with one texture, material and clip rectangle: indices
/// [<see cref="firstIndex"/>, <see cref="firstIndex"/> + <see cref="indexCount"/>) of its pass. A text command
/// (<see cref="font"/> set) has no texture yet: its vertices carry glyph keys that the backend places in its atlas.
/// </summary>
public readonly struct RenderCommand
{
    public RenderCommand(Texture? texture, Material? material, Font? font, Rect? clip, int firstIndex, int indexCount)
    {
        this.texture = texture;
        this.material = material;
        this.font = font;
        this.clip = clip;
        this.firstIndex = firstIndex;
        this.indexCount = indexCount;
    }

    /// <summary>The texture sampled; null draws plain white (tinted by the vertex colours).</summary>
    public Texture? texture { get; }

    /// <summary>The material, whose shader the backend runs; null draws with the default one.</summary>
    public Material? material { get; }

    /// <summary>The font of a text command; null for everything else.</summary>
    public Font? font { get; }

    /// <summary>The visible part of the target, in its pixels from the top left; null clips to the pass's viewport only.</summary>
    public Rect? clip { get; }

    public int firstIndex { get; }

    public int indexCount { get; }

    /// <summary>True when the two draw in one batch: same texture, material, font and clip.</summary>
    public bool SharesStateWith(in RenderCommand other) =>
        ReferenceEquals(texture, other.texture) && ReferenceEquals(material, other.material) && ReferenceEquals(font, other.font) && clip == other.clip;

    public override string ToString() =>
        $"{(font is not null ? "text " + font.name : texture is not null ? texture.name : "white")}: {indexCount / 3} triangles{(clip is { } c ? " clipped to " + c : "")}";
}
