using StbImageSharp;

namespace Ky.EndToEnd.Tests;

/// <summary>A PNG read back as RGBA pixels, addressed from the top left as the window shows them.</summary>
public sealed class Screenshot
{
    readonly ImageResult m_image;

    public Screenshot(string file)
    {
        using var stream = File.OpenRead(file);
        m_image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => m_image.Width;

    public int Height => m_image.Height;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * m_image.Width + x) * 4;
            var data = m_image.Data;
            return (data[i], data[i + 1], data[i + 2], data[i + 3]);
        }
    }

    /// <summary>How many pixels of the area differ from <paramref name="background"/> by more than a little.</summary>
    public int CountDiffering(int x, int y, int width, int height, (byte R, byte G, byte B) background)
    {
        var count = 0;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                var (r, g, b, _) = this[column, row];
                if (Math.Abs(r - background.R) + Math.Abs(g - background.G) + Math.Abs(b - background.B) > 60)
                    count++;
            }
        }
        return count;
    }
}
