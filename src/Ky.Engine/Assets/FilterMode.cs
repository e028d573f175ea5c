namespace Ky.Engine.Assets;

/// <summary>How a renderer samples a texture between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel: blocky when magnified, as pixel art wants.</summary>
    Point,

    /// <summary>Blends the four nearest pixels.</summary>
    Bilinear,

    /// <summary>As <see cref="Bilinear"/>, blending between mipmap levels too.</summary>
    Trilinear,
}
