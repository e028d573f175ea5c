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

    /// <summary>
    /// How many pixels of the area are neither background nor full ink: the soft edges that a rasterised glyph has and
    /// a filled box does not.
    /// </summary>
    public int CountPartial(int x, int y, int width, int height, (byte R, byte G, byte B) background, (byte R, byte G, byte B) ink)
    {
        var count = 0;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                var (r, g, b, _) = this[column, row];
                if (Distance((r, g, b), background) > 40 && Distance((r, g, b), ink) > 40)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The pictures of the area's <paramref name="parts"/> equal slices, across the box that holds its non-background
    /// pixels, as strings of ink and background: equal strings mean the same glyph drawn twice.
    /// </summary>
    public string[] Slices(int x, int y, int width, int height, int parts, (byte R, byte G, byte B) background)
    {
        int left = int.MaxValue, right = int.MinValue;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                var (r, g, b, _) = this[column, row];
                if (Distance((r, g, b), background) > 60)
                    (left, right) = (Math.Min(left, column), Math.Max(right, column));
            }
        }
        var sliceWidth = (right - left + 1) / parts;
        var slices = new string[parts];
        for (var part = 0; part < parts; part++)
        {
            var picture = new System.Text.StringBuilder();
            for (var row = y; row < y + height; row++)
            {
                for (var column = left + part * sliceWidth; column < left + (part + 1) * sliceWidth; column++)
                {
                    var (r, g, b, _) = this[column, row];
                    picture.Append(Distance((r, g, b), background) > 60 ? '#' : '.');
                }
            }
            slices[part] = picture.ToString();
        }
        return slices;
    }

    static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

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
