namespace Ky.Engine.Assets;

/// <summary>
/// The pixel layout a texture stands for. The engine keeps every texture as RGBA32 in memory; the format
/// decides which channels a pixel keeps (see <see cref="Texture2D"/>). The numbers are those game data uses.
/// </summary>
public enum TextureFormat
{
    /// <summary>Alpha only: pixels read back as white with their alpha.</summary>
    Alpha8 = 1,

    /// <summary>Colour without alpha: pixels read back opaque.</summary>
    RGB24 = 3,

    RGBA32 = 4,

    /// <summary>Colour with alpha, as <see cref="RGBA32"/>; only the name differs.</summary>
    ARGB32 = 5,
}
