using System.Buffers.Binary;
using System.Text;
using Ky.Engine.Assets;

namespace Ky.Engine.Tests.UI;

/// <summary>
/// The committed faces (DejaVu Sans, the engine's built-in face, then the demo's Droid Sans Fallback for CJK), found
/// by walking up from the test assembly to the repository's folder, and a raw reader of their tables so that tests compute expected
/// values from the bytes themselves.
/// </summary>
internal static class TestFonts
{
    static readonly Lazy<byte[]> s_latinBytes = new(() => Read("src/Ky.Engine/Assets/BuiltIn/DejaVuSans.ttf"));
    static readonly Lazy<byte[]> s_cjkBytes = new(() => Read("samples/Demo/content/fonts/DroidSansFallbackFull.ttf"));
    static readonly Lazy<FontFace> s_latin = new(() => new FontFace("DejaVuSans.ttf", s_latinBytes.Value));
    static readonly Lazy<FontFace> s_cjk = new(() => new FontFace("DroidSansFallbackFull.ttf", s_cjkBytes.Value));

    public static byte[] LatinBytes => s_latinBytes.Value;

    public static byte[] CjkBytes => s_cjkBytes.Value;

    /// <summary>DejaVu Sans, one face object for the whole run, so its metrics are read once.</summary>
    public static FontFace Latin => s_latin.Value;

    /// <summary>Droid Sans Fallback, one face object for the whole run.</summary>
    public static FontFace Cjk => s_cjk.Value;

    /// <summary>The game font: the Latin face first, the CJK face as its fallback.</summary>
    public static Font Game() => new("Game", [Latin, Cjk]);

    /// <summary>The table's place in the face, from its directory.</summary>
    public static (int Offset, int Length) Table(byte[] face, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = face.AsSpan(12 + 16 * i, 16);
            if (Encoding.Latin1.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new KeyNotFoundException($"no '{tag}' table");
    }

    /// <summary>The byte offset of the directory record of the table.</summary>
    public static int DirectoryRecord(byte[] face, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (Encoding.Latin1.GetString(face.AsSpan(12 + 16 * i, 4)) == tag)
                return 12 + 16 * i;
        }
        throw new KeyNotFoundException($"no '{tag}' table");
    }

    public static int UInt16(byte[] face, int at) => BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(at));

    public static int Int16(byte[] face, int at) => BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(at));

    public static int UnitsPerEm(byte[] face) => UInt16(face, Table(face, "head").Offset + 18);

    /// <summary>The advance width of a glyph straight from 'hhea' and 'hmtx'.</summary>
    public static int Advance(byte[] face, int glyph)
    {
        var metrics = UInt16(face, Table(face, "hhea").Offset + 34);
        return UInt16(face, Table(face, "hmtx").Offset + 4 * Math.Min(glyph, metrics - 1));
    }

    /// <summary>A copy of the bytes changed by <paramref name="change"/>.</summary>
    public static byte[] Changed(byte[] face, Action<byte[]> change)
    {
        var copy = (byte[])face.Clone();
        change(copy);
        return copy;
    }

    public static void WriteUInt16(byte[] face, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(at), (ushort)value);

    public static void WriteInt16(byte[] face, int at, int value) => BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(at), (short)value);

    // A path below the repository's folder, the first folder above the tests that holds both src/ and samples/.
    static byte[] Read(string path)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (Directory.Exists(Path.Combine(folder.FullName, "src")) && Directory.Exists(Path.Combine(folder.FullName, "samples")))
                return File.ReadAllBytes(Path.Combine(folder.FullName, path));
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds src/ and samples/.");
    }
}
