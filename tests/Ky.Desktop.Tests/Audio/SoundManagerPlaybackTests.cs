using Ky.Audio;
using Ky.ContentBuilder;
using Ky.Resources;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// The sound manager's music through raylib into a PulseAudio null sink, recorded from the sink's monitor: what a
/// player hears, measured. Playback goes in real time, so these tests run the host's real loop.
/// </summary>
public sealed class SoundManagerPlaybackTests : AudioHostStage, IClassFixture<RaylibOutput>
{
    const float LowPitch = 440f;
    const float HighPitch = 660f;
    const float ToneAmplitude = 8000f;
    const double Window = 0.05;

    readonly RaylibOutput m_output;

    public SoundManagerPlaybackTests(RaylibOutput output) => m_output = output;

    [Fact]
    public void ACrossFadeFadesTheOldTrackOutWhileTheNewOneFadesInOverTheFadeTime()
    {
        Start(m_output.Device, owns: false, contentPath: BuildTracks());
        var manifest = AssetBundleManager.Initialize(PackageContent.ManifestName);
        RunUntil(manifest.IsDone, maxSeconds: 20);

        float[] recorded;
        using (var recorder = new NullSinkRecorder(m_output.Server))
        {
            RunFor(0.5);
            SoundManager.PlayMusic("low");
            RunFor(2.2);
            SoundManager.PlayMusic("high");
            RunFor(2.5);
            recorded = recorder.Stop();
        }

        var low = Levels(recorded, LowPitch);
        var high = Levels(recorded, HighPitch);
        // Music plays at the stored volume, 0.5 when never set, times the correction of 1; raylib's centred pan
        // gives each channel about 0.7 of it (-3 dB).
        var expected = ToneAmplitude / 32768f * 0.5f * MathF.Sqrt(0.5f);
        var lowSteady = low.Max();
        var highSteady = high.Max();
        Assert.InRange(lowSteady, expected * 0.9f, expected * 1.1f);
        Assert.InRange(highSteady / lowSteady, 0.8f, 1.25f);
        Assert.True(low.Take(4).All(level => level < 0.05f * lowSteady), "the recording does not begin silent");

        // Linear fades of 1 s take 0.8 s from a tenth of the level to nine tenths, and back. On a busy machine the
        // output may run late for a moment, which dips a window or two: so a fade-in is timed from the first window
        // above each mark, and a fade-out to the last one above it.
        var lowIn = First(low, level => level >= 0.1f * lowSteady);
        var lowFull = First(low, level => level >= 0.9f * lowSteady);
        var lowFalling = Last(low, level => level >= 0.9f * lowSteady);
        var lowGone = Last(low, level => level >= 0.1f * lowSteady);
        var highIn = First(high, level => level >= 0.1f * highSteady);
        var highFull = First(high, level => level >= 0.9f * highSteady);
        Assert.InRange((lowFull - lowIn) * Window, 0.65, 0.95);
        Assert.InRange((lowGone - lowFalling) * Window, 0.65, 0.95);
        Assert.InRange((highFull - highIn) * Window, 0.65, 0.95);
        Assert.True(Enumerable.Range(0, low.Length).Any(i => Between(low[i], lowSteady) && Between(high[i], highSteady)),
            "no moment has both tracks at half their level: the switch was a cut, not a cross-fade");
        Assert.True(high[^10..].Count(level => level > 0.9f * highSteady) >= 8, "the new track does not play on at its level");
        Assert.True(low[^10..].All(level => level < 0.05f * lowSteady), "the old track is still heard");
    }

    static bool Between(float level, float steady) => level > 0.3f * steady && level < 0.7f * steady;

    static int First(float[] levels, Func<float, bool> reached)
    {
        var index = Array.FindIndex(levels, level => reached(level));
        return index >= 0 ? index : throw new Xunit.Sdk.XunitException("The level never reached the mark.");
    }

    static int Last(float[] levels, Func<float, bool> reached)
    {
        var index = Array.FindLastIndex(levels, level => reached(level));
        return index >= 0 ? index : throw new Xunit.Sdk.XunitException("The level never reached the mark.");
    }

    /// <summary>The amplitude of <paramref name="pitch"/> in each window of the recording (Goertzel's filter).</summary>
    static float[] Levels(float[] samples, float pitch)
    {
        var size = (int)(Window * NullSinkRecorder.Rate);
        var levels = new float[samples.Length / size];
        var coefficient = 2.0 * Math.Cos(2.0 * Math.PI * pitch / NullSinkRecorder.Rate);
        for (var w = 0; w < levels.Length; w++)
        {
            double previous = 0, beforePrevious = 0;
            for (var i = w * size; i < (w + 1) * size; i++)
            {
                var current = samples[i] + coefficient * previous - beforePrevious;
                beforePrevious = previous;
                previous = current;
            }
            var power = previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
            levels[w] = (float)(2.0 * Math.Sqrt(Math.Max(0.0, power)) / size);
        }
        return levels;
    }

    /// <summary>Two 12-second tracks, "low" and "high", and fades of 1 s, built into a package.</summary>
    string BuildTracks()
    {
        var source = Path.Combine(Folder, "source");
        void Write(string path, byte[] bytes)
        {
            var full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        Write("bundles/music/low.u3d/low.wav", WavFixture.Tone(12f, 1, NullSinkRecorder.Rate, LowPitch, ToneAmplitude));
        Write("bundles/music/high.u3d/high.wav", WavFixture.Tone(12f, 1, NullSinkRecorder.Rate, HighPitch, ToneAmplitude));
        Write("resources/SoundManagerSettings.asset.json", """{ "type": "SoundManagerSettings", "fields": { "MusicFadeTime": 1 } }"""u8.ToArray());
        Write("scenes/empty.scene.json", "[]"u8.ToArray());
        return new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(Folder, "out") }).Build().PackageFolder;
    }
}
