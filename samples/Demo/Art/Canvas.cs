namespace Ky.Demo.Art;

/// <summary>
/// A picture being drawn: straight-alpha RGBA floats, painted shape by shape with anti-aliased edges (coverage from a
/// signed distance, one pixel wide), written as an 8-bit PNG. Y grows downwards, as in the files.
/// </summary>
internal sealed class Canvas(int width, int height)
{
    readonly float[] m_pixels = new float[width * height * 4];

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Paints every pixel whose centre is inside the shape (<paramref name="distance"/> below 0) with the colour the fill gives there.</summary>
    public void Paint(Func<float, float, float> distance, Func<float, float, Rgba> fill)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (cx, cy) = (x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(cx, cy), 0f, 1f);
                if (coverage > 0f)
                    Blend(x, y, fill(cx, cy), coverage);
            }
        }
    }

    /// <summary>Paints a blurred copy of the shape, <paramref name="blur"/> pixels soft, for shadows and glows.</summary>
    public void PaintSoft(Func<float, float, float> distance, Rgba colour, float blur)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - d / blur, 0f, 1f);
                coverage *= coverage * (3f - 2f * coverage);
                if (coverage > 0f)
                    Blend(x, y, colour, coverage);
            }
        }
    }

    public void Save(string path)
    {
        var bytes = new byte[m_pixels.Length];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)Math.Clamp(MathF.Round(m_pixels[i] * 255f), 0f, 255f);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(bytes, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
    }

    // "Over" compositing in straight alpha.
    void Blend(int x, int y, Rgba colour, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = colour.A * coverage;
        var below = m_pixels[i + 3];
        var outA = a + below * (1f - a);
        if (outA <= 0f)
            return;
        for (var c = 0; c < 3; c++)
            m_pixels[i + c] = (colour[c] * a + m_pixels[i + c] * below * (1f - a)) / outA;
        m_pixels[i + 3] = outA;
    }
}
