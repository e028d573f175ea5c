using System.Numerics;
using System.Runtime.InteropServices;
using Ky.Engine.Core;
using StbImageSharp;
using StbImageWriteSharp;

namespace Ky.Engine.Assets;

/// <summary>
/// A 2D image held in memory as RGBA32 bytes whatever its <see cref="format"/>, rows from the bottom:
/// pixel (0, 0) is the bottom-left one, as texture coordinates expect. Pixel changes reach the renderer
/// only after <see cref="Apply"/>. The format decides what a pixel keeps: <see cref="TextureFormat.RGB24"/>
/// stores every pixel opaque, <see cref="TextureFormat.Alpha8"/> stores white with the pixel's alpha.
/// Destroying the texture drops its pixels. Main thread only.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>The largest width or height, in pixels.</summary>
    public const int MaxSize = 16384;

    const int BytesPerPixel = 4;

    int m_width;
    int m_height;
    TextureFormat m_format;
    bool m_mipChain;
    byte[] m_pixels;
    int m_uploadVersion;

    /// <summary>An RGBA32 texture with a mipmap chain, every pixel transparent black.</summary>
    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32, true)
    {
    }

    /// <summary>
    /// A texture of 1 to <see cref="MaxSize"/> pixels a side, every pixel transparent black as the format
    /// keeps it (opaque black for RGB24, transparent white for Alpha8). With <paramref name="mipChain"/> a renderer
    /// builds smaller levels for it (see <see cref="mipmapCount"/>).
    /// </summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        m_pixels = Allocate(width, height, format);
        m_width = width;
        m_height = height;
        m_format = format;
        m_mipChain = mipChain;
        Conform(m_pixels);
    }

    public override int width
    {
        get
        {
            ThrowIfDestroyed();
            return m_width;
        }
    }

    public override int height
    {
        get
        {
            ThrowIfDestroyed();
            return m_height;
        }
    }

    /// <summary>The format the texture stands for; its pixels are held as RGBA32 all the same.</summary>
    public TextureFormat format
    {
        get
        {
            ThrowIfDestroyed();
            return m_format;
        }
    }

    /// <summary>The levels a renderer draws from: 1 without a mipmap chain, else 1 + log2 of the larger side, rounded down.</summary>
    public int mipmapCount
    {
        get
        {
            ThrowIfDestroyed();
            return m_mipChain ? 1 + BitOperations.Log2((uint)Math.Max(m_width, m_height)) : 1;
        }
    }

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="LoadImage"/>; a renderer uploads the pixels when it differs from what it uploaded.</summary>
    internal int UploadVersion => m_uploadVersion;

    /// <summary>The RGBA32 bytes themselves, rows from the bottom, for a renderer's upload.</summary>
    internal ReadOnlySpan<byte> Pixels => m_pixels;

    /// <summary>
    /// The pixel at (<paramref name="x"/>, <paramref name="y"/>), y = 0 being the bottom row. Coordinates outside
    /// the texture follow <see cref="Texture.wrapMode"/>: tiled, clamped to the edge or mirrored.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        ThrowIfDestroyed();
        var wrap = wrapMode;
        var i = Offset(Wrap(x, m_width, wrap), Wrap(y, m_height, wrap));
        return new Color32(m_pixels[i], m_pixels[i + 1], m_pixels[i + 2], m_pixels[i + 3]);
    }

    /// <summary>
    /// Sets one pixel, y = 0 being the bottom row; the colour is clamped to [0, 1] and rounded to bytes.
    /// A pixel outside the texture is ignored, so that shapes may be drawn across the edges.
    /// </summary>
    public void SetPixel(int x, int y, Color color)
    {
        ThrowIfDestroyed();
        if ((uint)x >= (uint)m_width || (uint)y >= (uint)m_height)
            return;
        Store(Offset(x, y), color);
    }

    /// <summary>Every pixel, row by row from the bottom, left to right.</summary>
    public Color[] GetPixels()
    {
        ThrowIfDestroyed();
        return GetPixels(0, 0, m_width, m_height);
    }

    /// <summary>
    /// The pixels of a block, row by row from its bottom, left to right.
    /// </summary>
    /// <exception cref="ArgumentException">The block is not wholly inside the texture.</exception>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        ThrowIfDestroyed();
        CheckBlock(x, y, blockWidth, blockHeight);
        var colors = new Color[blockWidth * blockHeight];
        var n = 0;
        for (var row = y; row < y + blockHeight; row++)
        {
            var i = Offset(x, row);
            for (var column = 0; column < blockWidth; column++, i += BytesPerPixel)
                colors[n++] = new Color32(m_pixels[i], m_pixels[i + 1], m_pixels[i + 2], m_pixels[i + 3]);
        }
        return colors;
    }

    /// <summary>Sets every pixel from colours laid out as <see cref="GetPixels()"/> answers them.</summary>
    /// <exception cref="ArgumentException">The array does not hold exactly width × height colours.</exception>
    public void SetPixels(Color[] colors)
    {
        ThrowIfDestroyed();
        SetPixels(0, 0, m_width, m_height, colors);
    }

    /// <summary>Sets the pixels of a block from colours row by row from its bottom.</summary>
    /// <exception cref="ArgumentException">The block is not wholly inside the texture, or the array does not hold exactly one colour per pixel of it.</exception>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException(
                $"{colors.Length} colours were given for a {blockWidth}x{blockHeight} block of {blockWidth * blockHeight} pixels.", nameof(colors));
        var n = 0;
        for (var row = y; row < y + blockHeight; row++)
        {
            var i = Offset(x, row);
            for (var column = 0; column < blockWidth; column++, i += BytesPerPixel)
                Store(i, colors[n++]);
        }
    }

    /// <summary>Every pixel as bytes, row by row from the bottom.</summary>
    public Color32[] GetPixels32()
    {
        ThrowIfDestroyed();
        return MemoryMarshal.Cast<byte, Color32>(m_pixels).ToArray();
    }

    /// <summary>Sets every pixel from bytes laid out as <see cref="GetPixels32"/> answers them.</summary>
    /// <exception cref="ArgumentException">The array does not hold exactly width × height colours.</exception>
    public void SetPixels32(Color32[] colors)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != m_width * m_height)
            throw new ArgumentException(
                $"{colors.Length} colours were given for the {m_width}x{m_height} {Label} of {m_width * m_height} pixels.", nameof(colors));
        MemoryMarshal.AsBytes(colors.AsSpan()).CopyTo(m_pixels);
        Conform(m_pixels);
    }

    /// <summary>
    /// Sets the pixels of a block from bytes row by row from its bottom, as <see cref="SetPixels(int, int, int, int, Color[])"/>
    /// does from colours; rows are copied whole, which makes it the fast way to stamp blocks such as tiles.
    /// </summary>
    /// <exception cref="ArgumentException">The block is not wholly inside the texture, or the array does not hold exactly one colour per pixel of it.</exception>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException(
                $"{colors.Length} colours were given for a {blockWidth}x{blockHeight} block of {blockWidth * blockHeight} pixels.", nameof(colors));
        var source = MemoryMarshal.AsBytes(colors.AsSpan());
        var rowBytes = blockWidth * BytesPerPixel;
        for (var row = 0; row < blockHeight; row++)
        {
            var target = m_pixels.AsSpan(Offset(x, y + row), rowBytes);
            source.Slice(row * rowBytes, rowBytes).CopyTo(target);
            Conform(target);
        }
    }

    /// <summary>A copy of the pixels: 4 bytes a pixel (R, G, B, A) whatever the format, rows from the bottom.</summary>
    public byte[] GetRawTextureData()
    {
        ThrowIfDestroyed();
        return m_pixels.ToArray();
    }

    /// <summary>Sets every pixel from bytes laid out as <see cref="GetRawTextureData"/> answers them.</summary>
    /// <exception cref="ArgumentException">The array does not hold exactly width × height × 4 bytes.</exception>
    public void LoadRawTextureData(byte[] data)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != m_pixels.Length)
            throw new ArgumentException(
                $"{data.Length} bytes were given for the {m_width}x{m_height} {Label}, which takes {m_pixels.Length} (RGBA, 4 bytes a pixel, rows from the bottom).",
                nameof(data));
        data.CopyTo(m_pixels, 0);
        Conform(m_pixels);
    }

    /// <summary>Marks the pixels as changed, so that the renderer uploads them before it next draws the texture.</summary>
    public void Apply()
    {
        ThrowIfDestroyed();
        m_uploadVersion++;
    }

    /// <summary>Resizes the texture, keeping its format; every pixel becomes transparent black. Always true; call <see cref="Apply"/> afterwards.</summary>
    public bool Reinitialize(int width, int height)
    {
        ThrowIfDestroyed();
        return Reinitialize(width, height, m_format, m_mipChain);
    }

    /// <summary>Resizes the texture and changes its format; every pixel becomes transparent black. Always true; call <see cref="Apply"/> afterwards.</summary>
    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        ThrowIfDestroyed();
        m_pixels = Allocate(width, height, format);
        m_width = width;
        m_height = height;
        m_format = format;
        m_mipChain = hasMipMap;
        Conform(m_pixels);
        return true;
    }

    /// <summary>
    /// Replaces the texture with a PNG or JPEG image, taking its size; the format becomes
    /// <see cref="TextureFormat.ARGB32"/> for a PNG and <see cref="TextureFormat.RGB24"/> for a JPEG.
    /// The image's top row becomes the top row here (y = height - 1). The pixels are marked for upload,
    /// so no <see cref="Apply"/> is needed.
    /// </summary>
    /// <returns>False, with the texture unchanged, when the bytes are not a PNG or JPEG image this can decode
    /// or the image is larger than <see cref="MaxSize"/>.</returns>
    public bool LoadImage(byte[] data)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(data);
        var isPng = data.AsSpan().StartsWith(PngSignature);
        if (!isPng && !JpegSegments.AreWhole(data))
            return false;
        ImageResult image;
        try
        {
            // The size comes from the header alone, so an oversized image is refused before any allocation.
            if (ImageInfo.FromStream(new MemoryStream(data, writable: false)) is not { } info || !FitsMaxSize(info.Width, info.Height))
                return false;
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder is a port of C code: damaged input surfaces as any of several exception types.
            return false;
        }
        if (!FitsMaxSize(image.Width, image.Height))
            return false;
        m_width = image.Width;
        m_height = image.Height;
        m_format = isPng ? TextureFormat.ARGB32 : TextureFormat.RGB24;
        m_pixels = FlipRows(image.Data, m_width * BytesPerPixel, m_height);
        Conform(m_pixels);
        m_uploadVersion++;
        return true;
    }

    /// <summary>The texture as a PNG file (top row first, as image files store it): RGB for an RGB24 texture, RGBA otherwise.</summary>
    public byte[] EncodeToPNG()
    {
        ThrowIfDestroyed();
        var rgb = m_format == TextureFormat.RGB24;
        var rows = FlipRows(m_pixels, m_width * BytesPerPixel, m_height);
        if (rgb)
        {
            var packed = new byte[m_width * m_height * 3];
            for (int from = 0, to = 0; from < rows.Length; from += BytesPerPixel, to += 3)
            {
                packed[to] = rows[from];
                packed[to + 1] = rows[from + 1];
                packed[to + 2] = rows[from + 2];
            }
            rows = packed;
        }
        using var file = new MemoryStream();
        new ImageWriter().WritePng(rows, m_width, m_height,
            rgb ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    internal override Object CopyAsset()
    {
        var copy = new Texture2D(m_width, m_height, m_format, m_mipChain) { filterMode = filterMode, wrapMode = wrapMode };
        copy.LoadRawTextureData(m_pixels);
        copy.Apply();
        return copy;
    }

    internal override void DestroyCore()
    {
        m_pixels = [];
        base.DestroyCore();
    }

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    string Label => RawName.Length > 0 ? $"texture '{RawName}'" : "texture";

    static byte[] Allocate(int width, int height, TextureFormat format)
    {
        if (width < 1 || width > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), width, $"A texture is 1 to {MaxSize} pixels wide.");
        if (height < 1 || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A texture is 1 to {MaxSize} pixels high.");
        if (!Enum.IsDefined(format))
            throw new ArgumentException($"{(int)format} is not a texture format this engine has.", nameof(format));
        return new byte[width * height * BytesPerPixel];
    }

    static bool FitsMaxSize(int width, int height) => width >= 1 && height >= 1 && width <= MaxSize && height <= MaxSize;

    static byte[] FlipRows(byte[] source, int stride, int rows)
    {
        var flipped = new byte[source.Length];
        for (var row = 0; row < rows; row++)
            Array.Copy(source, row * stride, flipped, (rows - 1 - row) * stride, stride);
        return flipped;
    }

    static int Wrap(int i, int size, TextureWrapMode mode)
    {
        if ((uint)i < (uint)size)
            return i;
        switch (mode)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(i, 0, size - 1);
            case TextureWrapMode.MirrorOnce:
                return Math.Clamp(i < 0 ? -(i + 1) : i, 0, size - 1);
            case TextureWrapMode.Mirror:
                var period = 2 * size;
                var m = (i % period + period) % period;
                return m < size ? m : period - 1 - m;
            default:
                return (i % size + size) % size;
        }
    }

    void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x > m_width - blockWidth || y > m_height - blockHeight)
            throw new ArgumentException(
                $"The block (x:{x}, y:{y}, width:{blockWidth}, height:{blockHeight}) is not inside the {m_width}x{m_height} {Label}.");
    }

    int Offset(int x, int y) => (y * m_width + x) * BytesPerPixel;

    void Store(int i, Color32 color)
    {
        m_pixels[i] = color.r;
        m_pixels[i + 1] = color.g;
        m_pixels[i + 2] = color.b;
        m_pixels[i + 3] = color.a;
        Conform(m_pixels.AsSpan(i, BytesPerPixel));
    }

    /// <summary>Drops what the format does not keep: alpha for RGB24, colour for Alpha8.</summary>
    void Conform(Span<byte> pixels)
    {
        switch (m_format)
        {
            case TextureFormat.RGB24:
                for (var i = 3; i < pixels.Length; i += BytesPerPixel)
                    pixels[i] = 255;
                break;
            case TextureFormat.Alpha8:
                for (var i = 0; i < pixels.Length; i += BytesPerPixel)
                {
                    pixels[i] = 255;
                    pixels[i + 1] = 255;
                    pixels[i + 2] = 255;
                }
                break;
        }
    }
}
