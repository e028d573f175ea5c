/*
 * Checks how an AudioClip is made from WAV or Ogg bytes or generated empty, and how its samples
 * are loaded, read, written and dropped. FromEncoded reads the header at once and throws if it is
 * unusable, while decoding happens on preload or LoadAudioData and reports failure through the
 * load state and the log. WAV inputs are built in memory by WavFile, and Ogg inputs come from one
 * fixture file, cut or altered where a test needs damage. Offsets and sample counts are per
 * channel, while the arrays passed in and out are interleaved.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Assets;

public sealed class AudioClipTests : EngineFixture
{
    // The committed fixture: 0.25 s of stereo at 22050 Hz, 440 Hz on the left and 660 Hz on the right at half volume.
    const string Tone = "tone-stereo.ogg";
    /// <summary>
    /// A quarter of 22050 is 5512.5, and the clip holds 5512 whole samples per channel.
    /// </summary>
    const int ToneSamples = 5512;

    /// <summary>
    /// Integer samples are scaled by half their range. 8-bit values are unsigned around 128, so 64
    /// gives (64 - 128) / 128 = -0.5. Wider ones are signed: 4194304 / 8388608 = 0.5 at 24 bits.
    /// The largest 32-bit value rounds to 1 as a float, and float samples pass through unchanged.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Formats => new()
    {
        { "PCM 8-bit stereo", WavFile.Build(WavFile.Pcm, 2, 8000, 8, WavFile.Pcm8(0, 64, 128, 255)), 2, [-1f, -0.5f, 0f, 127f / 128f] },
        { "PCM 16-bit mono", WavFile.Build(WavFile.Pcm, 1, 44100, 16, WavFile.Pcm16(-32768, -16384, 0, 32767)), 1, [-1f, -0.5f, 0f, 32767f / 32768f] },
        { "PCM 24-bit stereo", WavFile.Build(WavFile.Pcm, 2, 48000, 24, WavFile.Pcm24(-8388608, 4194304, 0, 8388607)), 2, [-1f, 0.5f, 0f, 8388607f / 8388608f] },
        { "PCM 32-bit mono", WavFile.Build(WavFile.Pcm, 1, 22050, 32, WavFile.Pcm32(int.MinValue, 1 << 30, 0, int.MaxValue)), 1, [-1f, 0.5f, 0f, 1f] },
        { "IEEE float 32-bit stereo", WavFile.Build(WavFile.IeeeFloat, 2, 44100, 32, WavFile.Float32(0.5f, -0.25f, 1f, -1f)), 2, [0.5f, -0.25f, 1f, -1f] },
        { "extensible PCM 24-bit stereo", WavFile.Build(WavFile.Pcm, 2, 48000, 24, WavFile.Pcm24(-8388608, 4194304, 0, 8388607), extensible: true), 2, [-1f, 0.5f, 0f, 8388607f / 8388608f] },
        { "extensible float mono", WavFile.Build(WavFile.IeeeFloat, 1, 8000, 32, WavFile.Float32(0.5f, -0.25f, 1f, -1f), extensible: true), 1, [0.5f, -0.25f, 1f, -1f] },
        { "PCM 16-bit after a LIST chunk", WavFile.Build(WavFile.Pcm, 2, 8000, 16, WavFile.Pcm16(-16384, 16384, 0, 0), listChunk: true), 2, [-0.5f, 0.5f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void AWavHeaderGivesTheShapeAndTheSamplesDecodeOnDemand(string what, byte[] file, int channels, float[] expected)
    {
        // Without preloading, the header's results can be checked before a sample has been
        // decoded.
        var clip = AudioClip.FromEncoded(what, file, preloadAudioData: false);

        Assert.Equal(what, clip.name);
        Assert.Equal(channels, clip.channels);
        // Samples are counted per channel: four values in stereo make two.
        Assert.Equal(expected.Length / channels, clip.samples);
        Assert.Equal(clip.samples / (float)clip.frequency, clip.length, 1e-6f);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.False(clip.preloadAudioData);
        Assert.Equal(AudioClipEncoding.Wav, clip.Encoding);
        // Comparing spans with == tests for the same memory and length, not equal contents. The
        // clip keeps the caller's array, so changing that array later would change what gets
        // decoded.
        Assert.True(clip.EncodedData.Span == file.AsSpan(), "the encoded bytes are the caller's, not a copy");
        // Reading an unloaded clip returns false and does not trigger a load.
        Assert.False(clip.GetData(new float[1], 0));

        Assert.True(clip.LoadAudioData());

        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        var samples = new float[expected.Length];
        Assert.True(clip.GetData(samples, 0));
        Assert.Equal(expected, samples, (a, b) => Math.Abs(a - b) < 1e-6f);
    }

    [Fact]
    public void TheSampleRateComesFromTheHeader()
    {
        // 11025 × 2 bytes of 16-bit mono are 11025 samples, which is one second at this rate.
        var clip = AudioClip.FromEncoded("blip", WavFile.Build(WavFile.Pcm, 1, 11025, 16, new byte[11025 * 2]), preloadAudioData: false);

        Assert.Equal(11025, clip.frequency);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void PreloadingDecodesAtOnce()
    {
        // Leaving out the argument preloads, so the samples are ready without a call to
        // LoadAudioData.
        var clip = AudioClip.FromEncoded("click", WavFile.Build(WavFile.Pcm, 1, 8000, 16, WavFile.Pcm16(16384, -16384)));

        Assert.True(clip.preloadAudioData);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        var samples = new float[2];
        Assert.True(clip.GetData(samples, 0));
        Assert.Equal([0.5f, -0.5f], samples);
    }

    [Fact]
    public void AWavCutShortHoldsTheSamplesThatAreThere()
    {
        // The header declares 200 bytes, or 100 samples, but only 6 bytes follow. The count comes
        // from what is present, and the short file is not an error.
        var file = WavFile.Build(WavFile.Pcm, 1, 8000, 16, WavFile.Pcm16(1, 2, 3), declaredDataBytes: 200);

        var clip = AudioClip.FromEncoded("cut", file);

        Assert.Equal(3, clip.samples);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
    }

    /// <summary>
    /// Each row is meant to fail for its own cause. Where a block size is given, it mostly keeps
    /// that check from hiding the intended one, as for 12-bit PCM. In the row for a wrong block
    /// size it is the fault itself: two 16-bit channels need 4 bytes, not 2.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenHeaders => new()
    {
        { "empty", [], "neither a WAV (RIFF/WAVE) nor an Ogg file" },
        { "text", "ID3 this is an mp3, honest"u8.ToArray(), "neither a WAV (RIFF/WAVE) nor an Ogg file" },
        { "riff of another kind", "RIFF\x04\0\0\0AVI "u8.ToArray(), "neither a WAV" },
        { "no format chunk", "RIFF\x0C\0\0\0WAVEjunk\0\0\0\0"u8.ToArray(), "WAV header cannot be read" },
        { "cut inside the format", WavFile.Build(WavFile.Pcm, 1, 8000, 16, new byte[4])[..24], "WAV header cannot be read" },
        { "ADPCM", WavFile.Build(2, 1, 8000, 4, new byte[4], blockAlign: 1), "of WAV format 2 of 4 bits" },
        { "PCM 12-bit", WavFile.Build(WavFile.Pcm, 1, 8000, 12, new byte[4], blockAlign: 2), "PCM of 12 bits" },
        { "float 64-bit", WavFile.Build(WavFile.IeeeFloat, 1, 8000, 64, new byte[16]), "IEEE float of 64 bits" },
        { "extensible ADPCM", WavFile.Build(2, 1, 8000, 16, new byte[4], extensible: true), "of WAV format 2" },
        { "no channels", WavFile.Build(WavFile.Pcm, 0, 8000, 16, new byte[4], blockAlign: 2), "does not fit 0 channels" },
        { "a wrong block size", WavFile.Build(WavFile.Pcm, 2, 8000, 16, new byte[8], blockAlign: 2), "block size of 2 bytes does not fit 2 channels of 16 bits" },
        { "no sample rate", WavFile.Build(WavFile.Pcm, 1, 0, 16, new byte[4]), "sample rate of 0 Hz" },
        { "no samples", WavFile.Build(WavFile.Pcm, 1, 8000, 16, []), "holds no samples" },
        { "an Ogg page of nothing", "OggS\0\x02\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray(), "Ogg stream holds no Vorbis audio" },
        { "an Ogg file cut inside its headers", Fixture.Read(Tone)[..200], "Ogg stream holds no Vorbis audio" },
    };

    [Theory]
    [MemberData(nameof(BrokenHeaders))]
    public void ABrokenOrUnknownHeaderIsRefusedNamingTheClipAndTheCause(string what, byte[] data, string cause)
    {
        // Refusal happens while the header is read, so the caller gets an exception and no clip.
        // The message must give the clip's full name, path included, because the caller may be
        // loading many.
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromEncoded("sfx/" + what, data));

        Assert.StartsWith($"The audio clip 'sfx/{what}' cannot be read: ", error.Message);
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void AnOggHeaderGivesTheShapeWithoutDecoding()
    {
        var file = Fixture.Read(Tone);

        var clip = AudioClip.FromEncoded("music/theme", file, preloadAudioData: false);

        // The sample count is known although nothing has been decoded, as the load state below
        // confirms.
        Assert.Equal((2, 22050, ToneSamples), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(ToneSamples / 22050f, clip.length, 1e-6f);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.Equal(AudioClipEncoding.OggVorbis, clip.Encoding);
        Assert.True(clip.EncodedData.Span == file.AsSpan(), "the encoded bytes are the caller's, not a copy");
    }

    [Fact]
    public void AnOggClipDecodesToItsTwoTones()
    {
        var clip = AudioClip.FromEncoded("music/theme", Fixture.Read(Tone));
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        // The array holds both channels interleaved, hence twice the per-channel count.
        var samples = new float[ToneSamples * 2];

        Assert.True(clip.GetData(samples, 0));

        // A sine of f Hz crosses zero 2 f times a second: 220 times on the left, 330 on the right, in 0.25 s.
        Assert.InRange(ZeroCrossings(samples, 0), 215, 225);
        Assert.InRange(ZeroCrossings(samples, 1), 325, 335);
        // The tones were made at half volume and Vorbis is lossy, so the peak is only near 0.5.
        Assert.InRange(samples.Max(Math.Abs), 0.45f, 0.56f);
    }

    [Fact]
    public void AnOggClipWhoseSamplesEndEarlyFailsToLoadAndSaysWhy()
    {
        // The last page claims 10000 samples, but the packets hold only about 5512.
        var clip = AudioClip.FromEncoded("music/cut", OggFile.WithLastGranule(Fixture.Read(Tone), 10000), preloadAudioData: false);
        // The count is taken from the last page's position without checking the packets, so the
        // false claim is accepted until decoding.
        Assert.Equal(10000, clip.samples);

        Assert.False(clip.LoadAudioData());

        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        // A failed clip gives no samples, not even those decoded before the stream ran out.
        Assert.False(clip.GetData(new float[4], 0));
        // Exactly one error may be logged, and it must give both the clip's name and the declared
        // count.
        var error = Assert.Single(Logged, m => m.StartsWith("Error: ", StringComparison.Ordinal));
        Assert.Contains("The audio clip 'music/cut' could not be decoded: the samples end after", error);
        Assert.Contains("of the 10000 the header declares", error);
    }

    [Fact]
    public void PreloadingAClipThatFailsToDecodeLeavesItFailed()
    {
        // Unlike a broken header, a decoding failure during preload does not throw. The caller
        // still gets a clip and has to look at its load state.
        var clip = AudioClip.FromEncoded("music/cut", OggFile.WithLastGranule(Fixture.Read(Tone), 10000));

        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.Single(Logged, m => m.Contains("'music/cut' could not be decoded"));
    }

    [Fact]
    public void UnloadingDropsTheSamplesUntilTheyAreLoadedAgain()
    {
        var clip = AudioClip.FromEncoded("step", WavFile.Build(WavFile.Pcm, 1, 8000, 16, WavFile.Pcm16(16384, 0)));
        // This overwrites the second sample, which is 0 in the file. After unloading and loading
        // it reads 0 again, because the samples are decoded afresh and the edit is lost.
        clip.SetData([0.25f], 1);

        Assert.True(clip.UnloadAudioData());

        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.False(clip.GetData(new float[2], 0));
        // Writing is refused as well while no samples are in memory.
        Assert.False(clip.SetData([1f], 0));
        Assert.True(clip.LoadAudioData());
        var samples = new float[2];
        clip.GetData(samples, 0);
        Assert.Equal([0.5f, 0f], samples);
    }

    [Fact]
    public void ReadingPastTheEndGoesOnFromTheStart()
    {
        var clip = AudioClip.Create("ramp", 4, 1, 8000);
        clip.SetData([0.1f, 0.2f, 0.3f, 0.4f], 0);
        var samples = new float[7];

        // Seven values from offset 2 of a four-sample clip read positions 2, 3, 0, 1, 2, 3, 0, so
        // the request may be longer than the clip.
        Assert.True(clip.GetData(samples, 2));

        Assert.Equal([0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f, 0.1f], samples);
    }

    [Fact]
    public void OffsetsCountSamplesPerChannel()
    {
        var clip = AudioClip.Create("stereo", 3, 2, 8000);
        clip.SetData([1f, -1f, 2f, -2f, 3f, -3f], 0);
        var samples = new float[2];

        // Offset 2 in stereo skips two pairs, so reading starts at the fifth value of the array.
        clip.GetData(samples, 2);
        Assert.Equal([3f, -3f], samples);

        // Two pairs written from the last position wrap as reading does: the first replaces pair 2
        // and the second lands on pair 0. Pair 1 keeps its values.
        clip.SetData([9f, -9f, 8f, -8f], 2);
        var all = new float[6];
        clip.GetData(all, 0);
        Assert.Equal([8f, -8f, 2f, -2f, 9f, -9f], all);
    }

    /// <summary>
    /// Valid offsets are 0 to 3 for four samples. The data may wrap round the end, but the starting
    /// point may not.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void AnOffsetOutsideTheClipIsRefused(int offset)
    {
        var clip = AudioClip.Create("short", 4, 2, 8000);

        // Offset 4 would still fall inside the 8 stored values, so the limit has to be the
        // per-channel count.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.GetData(new float[1], offset));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetData(new float[1], offset));
    }

    [Fact]
    public void SetDataRefusesMoreValuesThanTheClipHolds()
    {
        var clip = AudioClip.Create("short", 4, 2, 8000);

        // The clip holds 4 × 2 = 8 values. A ninth would wrap round and overwrite the first one
        // written.
        var error = Assert.Throws<ArgumentException>(() => clip.SetData(new float[9], 0));

        Assert.Contains("'short'", error.Message);
    }

    [Fact]
    public void AGeneratedClipIsSilentLoadedAndKeepsItsSamples()
    {
        var clip = AudioClip.Create("beep", 22050, 2, 44100);

        // The length is 22050 / 44100 = 0.5 s. The channels do not enter into it.
        Assert.Equal(("beep", 22050, 2, 44100, 0.5f), (clip.name, clip.samples, clip.channels, clip.frequency, clip.length));
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(AudioClipEncoding.Pcm, clip.Encoding);
        Assert.True(clip.EncodedData.IsEmpty);
        // Loading a clip that is already loaded succeeds and has nothing to do.
        Assert.True(clip.LoadAudioData());
        clip.SetData([0.75f], 0);

        // A generated clip has no encoded bytes to decode again, so unloading would lose its
        // samples for good. The call returns false and keeps them.
        Assert.False(clip.UnloadAudioData());

        var first = new float[1];
        Assert.True(clip.GetData(first, 0));
        Assert.Equal(0.75f, first[0]);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
    }

    /// <summary>
    /// The last row has valid single values, but int.MaxValue × 2 is more than an int can hold, so
    /// the total size has to be checked too.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 8000)]
    [InlineData(10, 0, 8000)]
    [InlineData(10, 1, 0)]
    [InlineData(int.MaxValue, 2, 8000)]
    public void AGeneratedClipNeedsSamplesChannelsAndARate(int lengthSamples, int channels, int frequency) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", lengthSamples, channels, frequency));

    [Fact]
    public void ADestroyedClipDropsItsSamplesAndBytes()
    {
        var clip = AudioClip.FromEncoded("music/theme", Fixture.Read(Tone));

        Object.DestroyImmediate(clip);

        Assert.False(Object.IsAlive(clip));
        // EncodedData can still be read after destruction and is empty, while the members below
        // throw.
        Assert.True(clip.EncodedData.IsEmpty);
        Assert.Throws<ObjectDestroyedException>(() => clip.samples);
        Assert.Throws<ObjectDestroyedException>(() => clip.LoadAudioData());
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples of one channel. The stride of 2 fits stereo
    /// only, and the loop starts at the channel's second sample so that i - 2 stays in range. Zero
    /// counts as positive, so 0.1, 0, -0.1 is one crossing and not two.
    /// </summary>
    static int ZeroCrossings(float[] interleaved, int channel)
    {
        var crossings = 0;
        for (var i = channel + 2; i < interleaved.Length; i += 2)
        {
            if (interleaved[i] >= 0f != interleaved[i - 2] >= 0f)
                crossings++;
        }
        return crossings;
    }
}
