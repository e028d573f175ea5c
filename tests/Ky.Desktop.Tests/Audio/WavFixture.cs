using System.Buffers.Binary;

namespace Ky.Desktop.Tests.Audio;

/// <summary>WAV files made in the test: tones of 16-bit PCM.</summary>
static class WavFixture
{
    /// <summary>A WAV file of <paramref name="seconds"/> of a tone of <paramref name="pitch"/> Hz peaking at <paramref name="amplitude"/> out of 32767, at <paramref name="frequency"/> samples per second.</summary>
    public static byte[] Tone(float seconds, int channels, int frequency, float pitch = 440f, float amplitude = 3000f)
    {
        var frames = (int)(seconds * frequency);
        var data = new byte[frames * channels * 2];
        for (var i = 0; i < frames; i++)
        {
            var sample = (short)(MathF.Sin(2f * MathF.PI * pitch * i / frequency) * amplitude);
            for (var c = 0; c < channels; c++)
                BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan((i * channels + c) * 2), sample);
        }
        var file = new byte[44 + data.Length];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data.Length);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data.Length);
        data.CopyTo(span[44..]);
        return file;
    }
}
