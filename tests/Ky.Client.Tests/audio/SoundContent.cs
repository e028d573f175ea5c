using Ky.ContentBuilder;

namespace Ky.Client.Tests.Audio;

/// <summary>
/// A package built by the content builder with the sounds and music the sound manager tests play: the two clips the
/// manager preloads, a few effects of set lengths, two music tracks, and the settings data object (1 s fades).
/// </summary>
public sealed class SoundContent : IDisposable
{
    /// <summary>The settings object's fade time, as its file writes it.</summary>
    public const float FadeTime = 1f;

    /// <summary>Seconds of each effect, by name; each is in bundle "sounds/" + lower-case name + ".u3d".</summary>
    public static readonly IReadOnlyDictionary<string, float> Effects = new Dictionary<string, float>
    {
        ["se_ok"] = 0.25f,
        ["click"] = 0.1f,
        ["Hit"] = 0.5f,
        ["Boom"] = 1f,
        ["Long"] = 30f,
    };

    /// <summary>The music tracks, each in bundle "music/" + name + ".u3d", 4 s long.</summary>
    public static readonly IReadOnlyList<string> Tracks = ["calm", "storm"];

    readonly string m_root = Directory.CreateTempSubdirectory("ky-sound-content-").FullName;

    public SoundContent()
    {
        var source = Path.Combine(m_root, "source");
        foreach (var (name, seconds) in Effects)
            Write(source, $"bundles/sounds/{name.ToLowerInvariant()}.u3d/{name}.wav", Wav(seconds));
        foreach (var track in Tracks)
            Write(source, $"bundles/music/{track}.u3d/{track}.wav", Wav(4f));
        Write(source, "scenes/empty.scene.json", "[]"u8.ToArray());
        PackageWithoutSettings = Build(source, "without-settings");
        Write(source, "resources/SoundManagerSettings.asset.json",
            """{ "type": "SoundManagerSettings", "fields": { "AutoPause": true, "MusicFadeTime": 1, "MusicVolumeCorrection": 1, "SoundVolumeCorrection": 1 } }"""u8.ToArray());
        PackageFolder = Build(source, "out");
    }

    /// <summary>The built package content folder; sessions copy it.</summary>
    public string PackageFolder { get; }

    /// <summary>The same package without the settings data object.</summary>
    public string PackageWithoutSettings { get; }

    /// <summary>A silent mono WAV of 16-bit samples at 8000 Hz.</summary>
    public static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        var samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        writer.Flush();
        return stream.ToArray();
    }

    string Build(string source, string output) =>
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, output) }).Build().PackageFolder;

    static void Write(string root, string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
