/*
 * Checks Texture2D from construction to destruction: sizes and formats, pixel and block access,
 * wrap modes, raw bytes, upload marking, and reading and writing image files. One rule runs
 * through these tests: a texture's rows start at the bottom, while image files start at the top,
 * so loading and encoding have to swap them. ThreeByTwo and TopRowFirst hold the same picture in
 * those two orders, and tests compare one with the other. Where an operation is to be refused, the
 * raw bytes are taken before it and compared afterwards, because a refusal must leave no partial
 * change.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using StbImageSharp;
using StbImageWriteSharp;

namespace Ky.Engine.Tests.Assets;

public sealed class Texture2DTests
{
    /// <summary>
    /// These six colours all differ, so comparing a whole 3×2 array pins down the place of each
    /// pixel. HalfGray is the one with an alpha below 255 and therefore shows whether a format or a
    /// file kept its alpha.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255);
    static readonly Color32 Green = new(0, 255, 0, 255);
    static readonly Color32 Blue = new(0, 0, 255, 255);
    static readonly Color32 White = new(255, 255, 255, 255);
    static readonly Color32 HalfGray = new(128, 128, 128, 128);
    static readonly Color32 Black = new(0, 0, 0, 255);

    // A 3×2 image as files store it, top row first: red, green, blue over white, half-transparent gray, black.
    static readonly Color32[] TopRowFirst = [Red, Green, Blue, White, HalfGray, Black];

    /// <summary>
    /// SetPixels32 takes the bottom row first, so the array is TopRowFirst with its two rows
    /// exchanged. A pixel sits at index y * 3 + x: Red, at the left of the top row, is (0, 1) and
    /// thus index 3.
    /// </summary>
    static Texture2D ThreeByTwo()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixels32([White, HalfGray, Black, Red, Green, Blue]);
        return texture;
    }

    /// <summary>
    /// Flattens colours to the bytes of an image file, four a pixel with alpha and three without,
    /// so six pixels give 24 or 18 bytes.
    /// </summary>
    static byte[] Bytes(IEnumerable<Color32> colors, bool alpha) =>
        colors.SelectMany(c => alpha ? new[] { c.r, c.g, c.b, c.a } : new[] { c.r, c.g, c.b }).ToArray();

    /// <summary>
    /// The two mipmap levels come from the default chain: the larger side, 3, halves once to 1.
    /// </summary>
    [Fact]
    public void ANewTextureIsTransparentBlackRgba32WithBilinearRepeatSampling()
    {
        var texture = new Texture2D(3, 2);

        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(TextureFormat.RGBA32, texture.format);
        Assert.Equal(FilterMode.Bilinear, texture.filterMode);
        Assert.Equal(TextureWrapMode.Repeat, texture.wrapMode);
        Assert.Equal(2, texture.mipmapCount);
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 0), p));
    }

    /// <summary>
    /// Levels count the full size plus one per halving, rounded down, until the larger side is 1.
    /// For 300×700 the sides run 700, 350, 175, 87, 43, 21, 10, 5, 2, 1, which makes 10; the
    /// smaller side plays no part. Without a chain the count stays 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 1)]
    [InlineData(256, 16, true, 9)]
    [InlineData(300, 700, true, 10)]
    [InlineData(256, 256, false, 1)]
    public void TheMipmapChainHasALevelPerHalvingOfTheLargerSide(int width, int height, bool mipChain, int levels) =>
        Assert.Equal(levels, new Texture2D(width, height, TextureFormat.RGBA32, mipChain).mipmapCount);

    /// <summary>
    /// The constructor and Reinitialize must hold to the same limits, so a bad size can't get in by
    /// resizing. The last row steps just one past MaxSize.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-4, 8)]
    [InlineData(Texture2D.MaxSize + 1, 1)]
    public void SizesOutsideOneToTheMaximumAreRefused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(2, 2).Reinitialize(width, height));
    }

    /// <summary>
    /// A cast can put any number into an enum, so the constructor has to check the value itself; 2
    /// must stay a number that it does not accept.
    /// </summary>
    [Fact]
    public void AnUnknownFormatIsRefused() =>
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, (TextureFormat)2, false));

    /// <summary>
    /// Channels that a format lacks read back as 255: RGB24 loses the alpha of 26, and Alpha8 turns
    /// the colour white but keeps the alpha.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, 51, 102, 153, 26)]
    [InlineData(TextureFormat.ARGB32, 51, 102, 153, 26)]
    [InlineData(TextureFormat.RGB24, 51, 102, 153, 255)]
    [InlineData(TextureFormat.Alpha8, 255, 255, 255, 26)]
    public void ThePixelKeepsWhatItsFormatHolds(TextureFormat format, byte r, byte g, byte b, byte a)
    {
        var texture = new Texture2D(2, 2, format, false);

        // The same colour goes in twice, as bytes at index 0 and as floats at (1, 1), so both
        // routes must convert alike. 0.2, 0.4 and 0.6 times 255 give 51, 102 and 153, while 0.1
        // gives 25.5 and has to round up to 26.
        texture.SetPixels32([new(51, 102, 153, 26), default, default, default]);
        texture.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 0.1f));

        Assert.Equal(new Color32(r, g, b, a), (Color32)texture.GetPixel(1, 1));
        Assert.Equal(new Color32(r, g, b, a), texture.GetPixels32()[0]);
        Assert.Equal(format, texture.format);
    }

    [Fact]
    public void RowsRunFromTheBottomInEveryAccessor()
    {
        var texture = new Texture2D(3, 2);

        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(2, 1, Color.blue);

        // Pixel (2, 1) has index 1 * 3 + 2 = 5 and so starts at byte 20. That exactly four bytes
        // follow also shows that the raw data holds the full-size level alone, although this
        // texture counts two mipmap levels.
        var raw = texture.GetRawTextureData();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, raw[..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, raw[20..]);
        Assert.Equal(Color.red, texture.GetPixels()[0]);
        Assert.Equal(Color.blue, texture.GetPixels()[5]);
        Assert.Equal((Color32)Color.blue, texture.GetPixels32()[5]);
    }

    /// <summary>
    /// With a width of 3, Repeat takes x modulo 3 and keeps it positive, so -1 gives 2. Mirror runs
    /// through 0 1 2 2 1 0 with a period of 6: 3 gives 2, 5 gives 0, and -4 is the same as 2.
    /// MirrorOnce reflects about the left edge, so -1 gives 0 and -3 gives 2, and then holds the
    /// last column, as -9 and 4 show.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 2)]
    [InlineData(TextureWrapMode.Repeat, 3, 0)]
    [InlineData(TextureWrapMode.Repeat, 7, 1)]
    [InlineData(TextureWrapMode.Repeat, -6, 0)]
    [InlineData(TextureWrapMode.Clamp, -5, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 2)]
    [InlineData(TextureWrapMode.Mirror, -1, 0)]
    [InlineData(TextureWrapMode.Mirror, -4, 2)]
    [InlineData(TextureWrapMode.Mirror, 3, 2)]
    [InlineData(TextureWrapMode.Mirror, 5, 0)]
    [InlineData(TextureWrapMode.Mirror, 6, 0)]
    [InlineData(TextureWrapMode.MirrorOnce, -1, 0)]
    [InlineData(TextureWrapMode.MirrorOnce, -3, 2)]
    [InlineData(TextureWrapMode.MirrorOnce, -9, 2)]
    [InlineData(TextureWrapMode.MirrorOnce, 4, 2)]
    [InlineData(TextureWrapMode.Clamp, 1, 1)]
    public void PixelsOutsideTheTextureFollowTheWrapMode(TextureWrapMode mode, int x, int column)
    {
        var texture = new Texture2D(3, 1) { wrapMode = mode };
        texture.SetPixels32([Red, Green, Blue]);

        Assert.Equal(texture.GetPixel(column, 0), texture.GetPixel(x, 0));
        // The texture is one row high, so whatever y is, it must land on row 0. Passing x as y
        // sends the same out-of-range values through the vertical axis.
        Assert.Equal(texture.GetPixel(column, 0), texture.GetPixel(x, x));
    }

    /// <summary>
    /// Reads outside the texture wrap, but writes outside are dropped, even under the default
    /// Repeat mode. The extreme integers make sure that working out an index from them neither
    /// throws nor hits a real pixel.
    /// </summary>
    [Fact]
    public void SettingAPixelOutsideTheTextureChangesNothing()
    {
        var texture = ThreeByTwo();
        var before = texture.GetRawTextureData();

        texture.SetPixel(3, 0, Color.magenta);
        texture.SetPixel(0, -1, Color.magenta);
        texture.SetPixel(int.MinValue, int.MaxValue, Color.magenta);

        Assert.Equal(before, texture.GetRawTextureData());
    }

    [Fact]
    public void ABlockIsReadAndWrittenRowByRowFromItsBottom()
    {
        var texture = ThreeByTwo();

        // The block starts at column 1 of the bottom row and is two wide and two high: HalfGray
        // and Black come from row 0, then Green and Blue from row 1.
        Assert.Equal(new Color[] { HalfGray, Black, Green, Blue }, texture.GetPixels(1, 0, 2, 2));
        Assert.Equal(new Color[] { Red, Green, Blue }, texture.GetPixels(0, 1, 3, 1));
        // An empty block is allowed even at the far corner, where x equals the width and y the
        // height.
        Assert.Empty(texture.GetPixels(3, 2, 0, 0));

        texture.SetPixels(0, 0, 2, 1, [Color.blue, Color.red]);
        Assert.Equal(new Color32[] { Blue, Red, Black, Red, Green, Blue }, texture.GetPixels32());

        // The four colours fill columns 1 and 2, White and HalfGray in the bottom row, Black and
        // Red in the top one. Column 0 keeps its Blue and Red.
        texture.SetPixels32(1, 0, 2, 2, [White, HalfGray, Black, Red]);
        Assert.Equal(new Color32[] { Blue, White, HalfGray, Red, Black, Red }, texture.GetPixels32());
    }

    /// <summary>
    /// The block overload has to conform pixels to the format just as the whole-texture one does:
    /// RGB24 drops the alpha of 40 and reads back 255.
    /// </summary>
    [Fact]
    public void ABlockOfBytesKeepsWhatTheFormatHolds()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGB24, false);

        texture.SetPixels32(1, 1, 1, 1, [new(10, 20, 30, 40)]);

        Assert.Equal(new Color32(10, 20, 30, 255), (Color32)texture.GetPixel(1, 1));
    }

    /// <summary>
    /// A block must lie wholly inside 3×2: at x 2 a width of 2 would end at 4. In the last row x +
    /// width overflows to a negative number, so a plain comparison of that sum with the texture's
    /// width would let the block through.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, 1)]
    [InlineData(0, 1, 1, 2)]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, -1, 1, 1)]
    [InlineData(0, 0, -1, 1)]
    [InlineData(0, 0, 4, 2)]
    [InlineData(1, 1, int.MaxValue, 1)]
    public void ABlockNotInsideTheTextureIsRefusedByName(int x, int y, int blockWidth, int blockHeight)
    {
        var texture = ThreeByTwo();
        texture.name = "atlas";
        var block = $"(x:{x}, y:{y}, width:{blockWidth}, height:{blockHeight})";

        var read = Assert.Throws<ArgumentException>(() => texture.GetPixels(x, y, blockWidth, blockHeight));
        // The one-element arrays don't fit most of these blocks, and a wrong length throws the
        // same exception type. The checks on the message therefore look for the block itself.
        var write = Assert.Throws<ArgumentException>(() => texture.SetPixels(x, y, blockWidth, blockHeight, new Color[1]));
        var bytes = Assert.Throws<ArgumentException>(() => texture.SetPixels32(x, y, blockWidth, blockHeight, new Color32[1]));

        Assert.Contains(block, read.Message);
        Assert.Contains("3x2 texture 'atlas'", read.Message);
        Assert.Contains(block, write.Message);
        Assert.Contains(block, bytes.Message);
    }

    /// <summary>
    /// Lengths must match exactly, so arrays that are too long are refused like those too short.
    /// Assert.Throws accepts only the exact exception type, which keeps null apart from a wrong
    /// length.
    /// </summary>
    [Fact]
    public void ArraysOfTheWrongLengthAreRefusedAndChangeNothing()
    {
        var texture = ThreeByTwo();
        var before = texture.GetRawTextureData();

        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[5]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(0, 0, 2, 2, new Color[3]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[7]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(0, 0, 2, 2, new Color32[5]));
        Assert.Throws<ArgumentNullException>(() => texture.SetPixels32(0, 0, 1, 1, null!));
        // 18 bytes would be three a pixel, but the raw data of this texture takes four, 24 in all.
        Assert.Throws<ArgumentException>(() => texture.LoadRawTextureData(new byte[6 * 3]));
        Assert.Throws<ArgumentNullException>(() => texture.SetPixels(null!));

        Assert.Equal(before, texture.GetRawTextureData());
    }

    [Fact]
    public void RawDataIsACopyAndLoadsBackConformedToTheFormat()
    {
        var texture = new Texture2D(2, 1, TextureFormat.RGB24, false);
        var raw = texture.GetRawTextureData();
        // Writing to the returned array must not reach the texture. The comparisons of raw bytes
        // before and after in other tests rest on this, since a shared array would always equal
        // itself.
        raw[0] = 99;
        Assert.Equal(0, texture.GetPixels32()[0].r);

        // Raw data has four bytes a pixel even for RGB24, so two pixels take eight bytes. The
        // alpha bytes 40 and 80 are replaced by 255 on loading.
        texture.LoadRawTextureData([10, 20, 30, 40, 50, 60, 70, 80]);

        Assert.Equal(new Color32[] { new(10, 20, 30, 255), new(50, 60, 70, 255) }, texture.GetPixels32());
    }

    /// <summary>
    /// UploadVersion tells when pixels are ready to be uploaded. Writing pixels or changing the
    /// filter leaves it alone, and Apply raises it by one, so several edits can share one upload.
    /// The count is compared with its value at the start, as building the texture may have moved
    /// it.
    /// </summary>
    [Fact]
    public void OnlyApplyMarksThePixelsForUpload()
    {
        var texture = ThreeByTwo();
        var version = texture.UploadVersion;

        texture.SetPixel(0, 0, Color.red);
        texture.SetPixels(new Color[6]);
        texture.LoadRawTextureData(new byte[24]);
        texture.filterMode = FilterMode.Point;
        Assert.Equal(version, texture.UploadVersion);

        texture.Apply();
        Assert.Equal(version + 1, texture.UploadVersion);
        Assert.Equal(texture.GetRawTextureData(), texture.Pixels.ToArray());
    }

    [Fact]
    public void ReinitializeResizesAndClears()
    {
        var texture = new Texture2D(3, 2, TextureFormat.RGB24, true);
        texture.SetPixel(0, 0, Color.red);

        // Without a format argument the RGB24 format and the mipmap chain are kept, and the levels
        // are counted anew: 5, 2, 1 makes three.
        Assert.True(texture.Reinitialize(5, 4));

        Assert.Equal((5, 4, TextureFormat.RGB24, 3), (texture.width, texture.height, texture.format, texture.mipmapCount));
        // A cleared pixel reads back through its format: opaque black in RGB24, and white with
        // zero alpha in Alpha8.
        Assert.All(texture.GetPixels32(), p => Assert.Equal(Black, p));

        Assert.True(texture.Reinitialize(2, 2, TextureFormat.Alpha8, false));
        Assert.Equal((TextureFormat.Alpha8, 1), (texture.format, texture.mipmapCount));
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(255, 255, 255, 0), p));
    }

    /// <summary>
    /// Loading replaces the size and the format, so the 1×1 RGB24 texture becomes 3×2 ARGB32
    /// whether or not the file has alpha. It also marks the pixels for upload by itself, once and
    /// without a call to Apply.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APngLoadsWithItsTopRowAtTheTop(bool alpha)
    {
        var texture = new Texture2D(1, 1, TextureFormat.RGB24, false);
        var version = texture.UploadVersion;
        var file = PngFile.Encode(3, 2, Bytes(TopRowFirst, alpha), alpha);

        Assert.True(texture.LoadImage(file));

        Assert.Equal((3, 2, TextureFormat.ARGB32), (texture.width, texture.height, texture.format));
        var opaqueGray = new Color32(128, 128, 128, 255);
        Assert.Equal(new Color32[] { White, alpha ? HalfGray : opaqueGray, Black, Red, Green, Blue }, texture.GetPixels32());
        Assert.Equal(Red, (Color32)texture.GetPixel(0, 1));
        Assert.Equal(version + 1, texture.UploadVersion);
    }

    [Fact]
    public void AJpegLoadsAsRgb24WithItsTopRowAtTheTop()
    {
        // 16×16: the top half red and the bottom half blue, at the best quality so colours survive nearly whole.
        var pixels = new byte[16 * 16 * 3];
        // The first 128 pixels, eight rows of 16, get their red byte set, and the others their
        // blue byte two places on. Pixel 128, the first blue one, sets byte 386.
        for (var i = 0; i < 16 * 16; i++)
            pixels[i * 3 + (i < 16 * 8 ? 0 : 2)] = 255;
        var file = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlue, file, 100);
        var texture = new Texture2D(2, 2);

        Assert.True(texture.LoadImage(file.ToArray()));

        Assert.Equal((16, 16, TextureFormat.RGB24), (texture.width, texture.height, texture.format));
        // Row 2 from the bottom is row 13 of the file and so blue; row 13 is file row 2 and red.
        // Both keep away from the border between the halves, where compression may mix the
        // colours.
        AssertNear(Blue, texture.GetPixel(8, 2));
        AssertNear(Red, texture.GetPixel(8, 13));
        Assert.All(texture.GetPixels32(), p => Assert.Equal(255, p.a));
    }

    [Fact]
    public void AProgressiveJpegLoads()
    {
        // 32×24, red at the top fading to blue at the bottom (see Fixtures/README.md).
        var texture = new Texture2D(1, 1);

        Assert.True(texture.LoadImage(Fixture.Read("gradient-progressive.jpg")));

        Assert.Equal((32, 24), (texture.width, texture.height));
        AssertNear(Red, texture.GetPixel(16, 23), 16);
        AssertNear(Blue, texture.GetPixel(16, 0), 16);
    }

    [Fact]
    public void AJpegWhoseScanDataIsCutShortStillLoads()
    {
        // Noise keeps the scan data long, so cutting off the last quarter lands inside it.
        var pixels = new byte[64 * 64 * 3];
        // The fixed seed gives the same noise, and so the same cut, on each run.
        new System.Random(7).NextBytes(pixels);
        var file = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 64, 64, StbImageWriteSharp.ColorComponents.RedGreenBlue, file, 90);
        var bytes = file.ToArray();
        var texture = new Texture2D(1, 1);

        Assert.True(texture.LoadImage(bytes[..(bytes.Length * 3 / 4)]));

        // Only the size is checked, because the rows after the cut have no data behind them.
        Assert.Equal((64, 64), (texture.width, texture.height));
    }

    /// <summary>
    /// The cases fail at different depths. The PNG cut at 40 bytes still has its signature and
    /// header chunk, 33 bytes together. The overlong JPEG segment claims 0x0102 = 258 bytes in a
    /// file of 12. The JPEG without a scan is well formed but goes straight to its end marker. The
    /// oversized PNG is a whole image and is refused for its width alone.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "nothing", [] },
        { "text", "hello, this is not an image"u8.ToArray() },
        { "a PNG signature alone", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a PNG cut short", PngFile.Encode(3, 2, new byte[24], true)[..40] },
        { "a JPEG segment longer than the file", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "a JPEG cut inside its header", Fixture.Read("gradient-progressive.jpg")[..11] },
        { "a JPEG without a scan", [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xD9] },
        { "a PNG wider than the largest texture", PngFile.Encode(Texture2D.MaxSize + 1, 1, new byte[(Texture2D.MaxSize + 1) * 4], true) },
        { "a BMP", Bmp() },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void BytesThatAreNotAPngOrJpegChangeNothing(string what, byte[] data)
    {
        var texture = ThreeByTwo();
        var before = texture.GetRawTextureData();
        var version = texture.UploadVersion;

        // Failure is reported by the return value and not by an exception. Size, format, pixels
        // and upload version must all survive, so nothing may be changed before the data has
        // proved readable.
        Assert.False(texture.LoadImage(data), what);

        Assert.Equal((3, 2, TextureFormat.RGBA32), (texture.width, texture.height, texture.format));
        Assert.Equal(before, texture.GetRawTextureData());
        Assert.Equal(version, texture.UploadVersion);
    }

    [Fact]
    public void EncodeToPngWritesTheTopRowFirst()
    {
        var file = ThreeByTwo().EncodeToPNG();

        // The file is decoded by the library directly and not by LoadImage, where a row order
        // wrong in both directions would cancel out. SourceComp gives the channels stored in the
        // file, whatever layout was asked for.
        var image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((3, 2, StbImageSharp.ColorComponents.RedGreenBlueAlpha), (image.Width, image.Height, image.SourceComp));
        Assert.Equal(Bytes(TopRowFirst, alpha: true), image.Data);
    }

    /// <summary>
    /// HalfGray loses its alpha as soon as it enters the RGB24 texture, so nothing is lost in the
    /// file. The copy changes to another format on loading, yet its pixels read the same because
    /// the missing alpha comes back as 255.
    /// </summary>
    [Fact]
    public void AnRgb24TextureEncodesWithoutAlphaAndLoadsBackTheSame()
    {
        var texture = new Texture2D(3, 2, TextureFormat.RGB24, false);
        texture.SetPixels32([White, HalfGray, Black, Red, Green, Blue]);
        var file = texture.EncodeToPNG();

        Assert.Equal(StbImageSharp.ColorComponents.RedGreenBlue, ImageResult.FromMemory(file).SourceComp);
        var copy = new Texture2D(1, 1);
        Assert.True(copy.LoadImage(file));
        Assert.Equal(texture.GetPixels32(), copy.GetPixels32());
    }

    /// <summary>
    /// The C# reference outlives the destroyed object. Pixels then gives an empty span without
    /// throwing, while properties and pixel access throw, setters included.
    /// </summary>
    [Fact]
    public void ADestroyedTextureDropsItsPixelsAndRefusesUse()
    {
        var texture = ThreeByTwo();

        Object.DestroyImmediate(texture);

        Assert.False(Object.IsAlive(texture));
        Assert.Equal(0, texture.Pixels.Length);
        Assert.Throws<ObjectDestroyedException>(() => texture.width);
        Assert.Throws<ObjectDestroyedException>(() => texture.GetPixel(0, 0));
        Assert.Throws<ObjectDestroyedException>(() => texture.filterMode = FilterMode.Point);
    }

    /// <summary>
    /// JPEG is lossy, so colours are compared channel by channel within an inclusive tolerance.
    /// Bytes are subtracted as ints and can't wrap around. Alpha is left out.
    /// </summary>
    static void AssertNear(Color32 expected, Color actual, int tolerance = 8)
    {
        var got = (Color32)actual;
        Assert.True(Math.Abs(expected.r - got.r) <= tolerance && Math.Abs(expected.g - got.g) <= tolerance && Math.Abs(expected.b - got.b) <= tolerance,
            $"expected about {expected}, got {got}");
    }

    // A 1×1 24-bit BMP: an image the decoder could read, but not one of the two kinds textures take.
    static byte[] Bmp()
    {
        var file = new MemoryStream();
        new ImageWriter().WriteBmp(new byte[] { 1, 2, 3 }, 1, 1, StbImageWriteSharp.ColorComponents.RedGreenBlue, file);
        return file.ToArray();
    }
}
