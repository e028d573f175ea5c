using Ky.Engine.Core;

namespace Ky.Engine.Assets;

/// <summary>
/// A sound: a WAV or Ogg Vorbis file whose header gives its shape at once and whose samples are decoded on
/// demand, or samples made in code. Samples are floats in [-1, 1], interleaved by channel; a "sample"
/// in counts and offsets is one per channel (a frame). Main thread only.
/// </summary>
public sealed class AudioClip : Object
{
    readonly AudioClipEncoding m_encoding;
    readonly int m_channels;
    readonly int m_frequency;
    readonly int m_samples;
    readonly bool m_preloadAudioData;
    byte[] m_encoded;
    float[]? m_data;
    AudioDataLoadState m_loadState;

    AudioClip(string name, AudioClipEncoding encoding, byte[] encoded, int channels, int frequency, int samples, bool preloadAudioData)
    {
        RawName = name;
        m_encoding = encoding;
        m_encoded = encoded;
        m_channels = channels;
        m_frequency = frequency;
        m_samples = samples;
        m_preloadAudioData = preloadAudioData;
    }

    /// <summary>
    /// A clip of a WAV (PCM of 8, 16, 24 or 32 bits, or IEEE float of 32 bits) or Ogg Vorbis file. Only the header
    /// is read to know the clip's shape; with <paramref name="preloadAudioData"/> the samples are decoded before this
    /// returns (a failure to decode leaves the clip <see cref="AudioDataLoadState.Failed"/>, as
    /// <see cref="LoadAudioData"/> does), otherwise they wait for <see cref="LoadAudioData"/>. The bytes are kept as
    /// given, not copied: do not change them afterwards.
    /// </summary>
    /// <exception cref="InvalidDataException">The header is not one of a WAV or Ogg Vorbis file this reads, or is damaged;
    /// the message names the clip and the cause.</exception>
    public static AudioClip FromEncoded(string name, byte[] data, bool preloadAudioData = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var header = EncodedAudio.ReadHeader(name, data);
        var clip = new AudioClip(name, header.Encoding, data, header.Channels, header.Frequency, header.Samples, preloadAudioData);
        if (preloadAudioData)
            clip.LoadAudioData();
        return clip;
    }

    /// <summary>
    /// A clip for sound made in code: <paramref name="lengthSamples"/> samples per channel at <paramref name="frequency"/>
    /// samples per second, all silent, loaded.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (lengthSamples > Array.MaxLength / channels)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"{lengthSamples} samples of {channels} channels are more than a clip holds.");
        return new AudioClip(name, AudioClipEncoding.Pcm, [], channels, frequency, lengthSamples, true)
        {
            m_data = new float[lengthSamples * channels],
            m_loadState = AudioDataLoadState.Loaded,
        };
    }

    /// <summary>The duration in seconds.</summary>
    public float length
    {
        get
        {
            ThrowIfDestroyed();
            return (float)((double)m_samples / m_frequency);
        }
    }

    /// <summary>Samples per channel.</summary>
    public int samples
    {
        get
        {
            ThrowIfDestroyed();
            return m_samples;
        }
    }

    public int channels
    {
        get
        {
            ThrowIfDestroyed();
            return m_channels;
        }
    }

    /// <summary>The sample rate, in samples per second.</summary>
    public int frequency
    {
        get
        {
            ThrowIfDestroyed();
            return m_frequency;
        }
    }

    public AudioDataLoadState loadState
    {
        get
        {
            ThrowIfDestroyed();
            return m_loadState;
        }
    }

    /// <summary>Whether the samples were to be decoded as the clip was made.</summary>
    public bool preloadAudioData
    {
        get
        {
            ThrowIfDestroyed();
            return m_preloadAudioData;
        }
    }

    /// <summary>The file the clip was made from, empty for a clip made with <see cref="Create"/>; for a backend that decodes music itself.</summary>
    internal ReadOnlyMemory<byte> EncodedData => m_encoded;

    internal AudioClipEncoding Encoding => m_encoding;

    /// <summary>
    /// Decodes the samples into memory, unless they are there already. On failure the clip is
    /// <see cref="AudioDataLoadState.Failed"/> and the cause goes to the engine log as an error naming the clip.
    /// </summary>
    /// <returns>True when the samples are loaded.</returns>
    public bool LoadAudioData()
    {
        ThrowIfDestroyed();
        if (m_data is not null)
            return true;
        try
        {
            m_data = EncodedAudio.Decode(new EncodedAudio.Header(m_encoding, m_channels, m_frequency, m_samples), m_encoded);
            m_loadState = AudioDataLoadState.Loaded;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any decoding failure (damaged packets, samples cut short) leaves the clip failed, not the caller broken.
            m_loadState = AudioDataLoadState.Failed;
            Log.Error($"The audio clip '{RawName}' could not be decoded: {e.Message}", this);
            return false;
        }
    }

    /// <summary>
    /// Drops the decoded samples, leaving the clip <see cref="AudioDataLoadState.Unloaded"/>; <see cref="LoadAudioData"/>
    /// decodes them again, without changes made by <see cref="SetData"/>. A clip made with <see cref="Create"/> has nothing
    /// to decode from, so it keeps its samples and this answers false.
    /// </summary>
    public bool UnloadAudioData()
    {
        ThrowIfDestroyed();
        if (m_encoding == AudioClipEncoding.Pcm)
            return false;
        m_data = null;
        m_loadState = AudioDataLoadState.Unloaded;
        return true;
    }

    /// <summary>
    /// Copies decoded samples into <paramref name="data"/>, interleaved, starting at sample <paramref name="offsetSamples"/>
    /// (per channel) and going on from the start of the clip past its end, until the array is full.
    /// </summary>
    /// <returns>False, leaving the array alone, when the samples are not loaded.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The offset is not a sample of the clip.</exception>
    public bool GetData(float[] data, int offsetSamples)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(data);
        CheckOffset(offsetSamples);
        if (m_data is null)
            return false;
        var from = offsetSamples * m_channels;
        for (var done = 0; done < data.Length; from = 0)
        {
            var count = Math.Min(data.Length - done, m_data.Length - from);
            Array.Copy(m_data, from, data, done, count);
            done += count;
        }
        return true;
    }

    /// <summary>
    /// Overwrites samples from <paramref name="data"/>, interleaved, starting at sample <paramref name="offsetSamples"/>
    /// (per channel) and going on from the start of the clip past its end.
    /// </summary>
    /// <returns>False, changing nothing, when the samples are not loaded.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The offset is not a sample of the clip.</exception>
    /// <exception cref="ArgumentException">The array holds more values than the clip.</exception>
    public bool SetData(float[] data, int offsetSamples)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(data);
        CheckOffset(offsetSamples);
        if (data.Length > m_samples * m_channels)
            throw new ArgumentException(
                $"{data.Length} values are more than the {m_samples * m_channels} of the audio clip '{RawName}' ({m_samples} samples of {m_channels} channels).",
                nameof(data));
        if (m_data is null)
            return false;
        var to = offsetSamples * m_channels;
        var first = Math.Min(data.Length, m_data.Length - to);
        Array.Copy(data, 0, m_data, to, first);
        Array.Copy(data, first, m_data, 0, data.Length - first);
        return true;
    }

    internal override Object CopyAsset()
    {
        if (m_encoding != AudioClipEncoding.Pcm)
            return FromEncoded(RawName, m_encoded, m_preloadAudioData && m_loadState == AudioDataLoadState.Loaded);
        var copy = Create(RawName, m_samples, m_channels, m_frequency);
        copy.SetData(m_data!, 0);
        return copy;
    }

    internal override void DestroyCore()
    {
        m_data = null;
        m_encoded = [];
        base.DestroyCore();
    }

    void CheckOffset(int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= m_samples)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples,
                $"The audio clip '{RawName}' has samples 0 to {m_samples - 1}.");
    }
}
