namespace Ky.Engine.Assets;

/// <summary>What a texture shows outside the 0..1 texture coordinates (or outside its pixels, for <see cref="Texture2D.GetPixel"/>).</summary>
public enum TextureWrapMode
{
    /// <summary>Tiles the texture.</summary>
    Repeat,

    /// <summary>Repeats the edge pixels.</summary>
    Clamp,

    /// <summary>Tiles the texture, flipping every other tile.</summary>
    Mirror,

    /// <summary>Mirrors once around 0, then repeats the edge pixels.</summary>
    MirrorOnce,
}
