using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ky.Engine.Tests.Assets;

/// <summary>
/// Writes minimal PNG files for tests, independently of the engine's encoder, so that decoding is checked
/// against bytes laid out by hand.
/// </summary>
static class PngFile
{
    /// <summary>A PNG of 8-bit RGBA (colour type 6) or RGB (colour type 2) pixels given top row first.</summary>
    public static byte[] Encode(int width, int height, byte[] pixelsTopRowFirst, bool alpha)
    {
        var channels = alpha ? 4 : 3;
        var raw = new MemoryStream();
        for (var row = 0; row < height; row++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(pixelsTopRowFirst, row * width * channels, width * channels);
        }
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            raw.WriteTo(zlib);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(alpha ? 6 : 2);

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeAndData));
        file.Write(number);
    }

    static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
