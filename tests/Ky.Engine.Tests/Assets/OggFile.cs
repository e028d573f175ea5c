using System.Buffers.Binary;

namespace Ky.Engine.Tests.Assets;

/// <summary>Edits Ogg pages for tests, keeping each page's checksum right so that the damage is in the content only.</summary>
static class OggFile
{
    /// <summary>A copy of the file whose last page claims <paramref name="granulePosition"/> samples in all.</summary>
    public static byte[] WithLastGranule(byte[] file, long granulePosition)
    {
        var copy = (byte[])file.Clone();
        var last = file.AsSpan().LastIndexOf("OggS"u8);
        BinaryPrimitives.WriteInt64LittleEndian(copy.AsSpan(last + 6), granulePosition);
        var segments = copy[last + 26];
        var length = 27 + segments;
        for (var i = 0; i < segments; i++)
            length += copy[last + 27 + i];
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(last + 22), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(last + 22), Crc(copy.AsSpan(last, length)));
        return copy;
    }

    // Ogg's CRC-32: polynomial 0x04C11DB7, most significant bit first, no reflection, starting at zero.
    static uint Crc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 0x80000000u) != 0 ? (crc << 1) ^ 0x04C11DB7u : crc << 1;
        }
        return crc;
    }
}
