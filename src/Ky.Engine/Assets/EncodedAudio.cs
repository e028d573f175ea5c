using NAudio.Wave;
using NVorbis;

namespace Ky.Engine.Assets;

/// <summary>Reads the header of WAV and Ogg Vorbis files, and decodes them to interleaved float samples.</summary>
internal static class EncodedAudio
{
    // The sub-format of an extensible WAV starts 6 bytes into its extra format bytes (after the valid bits and channel mask).
    const int SubFormatOffset = 6;
    const int PcmTag = 1;
    const int IeeeFloatTag = 3;

    internal readonly record struct Header(AudioClipEncoding Encoding, int Channels, int Frequency, int Samples);

    /// <summary>The clip's shape from its header alone, without decoding.</summary>
    /// <exception cref="InvalidDataException">The bytes are no WAV or Ogg Vorbis file this reads; the message names the clip and the cause.</exception>
    internal static Header ReadHeader(string clipName, byte[] data)
    {
        var span = data.AsSpan();
        AudioClipEncoding encoding;
        if (span.Length >= 12 && span.StartsWith("RIFF"u8) && span[8..].StartsWith("WAVE"u8))
            encoding = AudioClipEncoding.Wav;
        else if (span.StartsWith("OggS"u8))
            encoding = AudioClipEncoding.OggVorbis;
        else
            throw Broken(clipName, "it is neither a WAV (RIFF/WAVE) nor an Ogg file");

        var header = encoding == AudioClipEncoding.Wav ? ReadWavHeader(clipName, data) : ReadOggHeader(clipName, data);
        if (header.Channels < 1)
            throw Broken(clipName, $"it declares {header.Channels} channels");
        if (header.Frequency < 1)
            throw Broken(clipName, $"it declares a sample rate of {header.Frequency} Hz");
        if (header.Samples < 1)
            throw Broken(clipName, "it holds no samples");
        return header;
    }

    /// <summary>Every sample, interleaved by channel, as the header described them.</summary>
    /// <exception cref="InvalidDataException">The samples end before the header said, or cannot be decoded.</exception>
    internal static float[] Decode(Header header, byte[] data)
    {
        var samples = new float[header.Samples * header.Channels];
        var read = 0;
        if (header.Encoding == AudioClipEncoding.Wav)
        {
            using var reader = new WaveFileReader(new MemoryStream(data, writable: false));
            var provider = reader.ToSampleProvider();
            for (int n; read < samples.Length && (n = provider.Read(samples.AsSpan(read))) > 0;)
                read += n;
        }
        else
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            for (int n; read < samples.Length && (n = reader.ReadSamples(samples.AsSpan(read))) > 0;)
                read += n;
        }
        if (read < samples.Length)
            throw new InvalidDataException($"the samples end after {read / header.Channels} of the {header.Samples} the header declares");
        return samples;
    }

    static Header ReadWavHeader(string clipName, byte[] data)
    {
        WaveFormat format;
        long dataBytes;
        try
        {
            using var reader = new WaveFileReader(new MemoryStream(data, writable: false));
            format = reader.WaveFormat;
            dataBytes = reader.Length;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader reports a damaged file through several exception types (format, end of stream, argument).
            throw Broken(clipName, $"its WAV header cannot be read ({e.Message})");
        }
        var tag = format.Encoding switch
        {
            WaveFormatEncoding.Pcm => PcmTag,
            WaveFormatEncoding.IeeeFloat => IeeeFloatTag,
            WaveFormatEncoding.Extensible when format is WaveFormatExtraData { ExtraData.Length: >= SubFormatOffset + 2 } extensible =>
                BitConverter.ToUInt16(extensible.ExtraData, SubFormatOffset),
            _ => (int)format.Encoding,
        };
        var supported = tag switch
        {
            PcmTag => format.BitsPerSample is 8 or 16 or 24 or 32,
            IeeeFloatTag => format.BitsPerSample == 32,
            _ => false,
        };
        if (!supported)
            throw Broken(clipName,
                $"its samples are {(tag == PcmTag ? "PCM" : tag == IeeeFloatTag ? "IEEE float" : $"of WAV format {tag}")} of {format.BitsPerSample} bits; "
                + "only PCM of 8, 16, 24 or 32 bits and IEEE float of 32 bits are read");
        if (format.Channels < 1 || format.BlockAlign != format.Channels * format.BitsPerSample / 8)
            throw Broken(clipName, $"its block size of {format.BlockAlign} bytes does not fit {format.Channels} channels of {format.BitsPerSample} bits");
        return new Header(AudioClipEncoding.Wav, format.Channels, format.SampleRate, SampleCount(clipName, dataBytes / format.BlockAlign, format.Channels));
    }

    static Header ReadOggHeader(string clipName, byte[] data)
    {
        int channels, frequency;
        long samples;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            frequency = reader.SampleRate;
            samples = reader.TotalSamples;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // As for WAV: a damaged or non-Vorbis stream surfaces as several exception types.
            throw Broken(clipName, $"its Ogg stream holds no Vorbis audio this can read ({e.Message})");
        }
        return new Header(AudioClipEncoding.OggVorbis, channels, frequency, SampleCount(clipName, samples, channels));
    }

    static int SampleCount(string clipName, long samples, int channels)
    {
        if (channels > 0 && samples > Array.MaxLength / channels)
            throw Broken(clipName, $"its {samples} samples of {channels} channels are more than a clip holds");
        return (int)Math.Max(samples, 0);
    }

    static InvalidDataException Broken(string clipName, string cause) =>
        new($"The audio clip '{clipName}' cannot be read: {cause}.");
}
