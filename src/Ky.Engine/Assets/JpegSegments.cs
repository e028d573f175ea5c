namespace Ky.Engine.Assets;

/// <summary>
/// Checks the marker structure of a JPEG file before it reaches the decoder, which loops for ever on a
/// segment whose length runs past the end of the bytes.
/// </summary>
internal static class JpegSegments
{
    const byte StartOfImage = 0xD8;
    const byte EndOfImage = 0xD9;
    const byte StartOfScan = 0xDA;

    /// <summary>
    /// True when the bytes start a JPEG and every marker segment lies wholly inside them, through at least
    /// one scan. Scan data may be cut short: the decoder fills what is missing.
    /// </summary>
    internal static bool AreWhole(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 || data[0] != 0xFF || data[1] != StartOfImage)
            return false;
        var scanned = false;
        var i = 2;
        while (i < data.Length)
        {
            if (data[i] != 0xFF)
            {
                // Only scan data may stand between segments.
                if (!scanned)
                    return false;
                i++;
                continue;
            }
            while (i < data.Length && data[i] == 0xFF)
                i++;
            if (i == data.Length)
                return scanned;
            var marker = data[i++];
            // A stuffed zero byte or a restart marker inside scan data, or the marker that has no segment.
            if (marker == 0x00 || marker is >= 0xD0 and <= 0xD7)
            {
                if (!scanned)
                    return false;
                continue;
            }
            if (marker == 0x01)
                continue;
            if (marker == EndOfImage)
                return scanned;
            if (i + 2 > data.Length)
                return false;
            var length = (data[i] << 8) | data[i + 1];
            if (length < 2 || length > data.Length - i)
                return false;
            i += length;
            if (marker == StartOfScan)
                scanned = true;
        }
        return scanned;
    }
}
