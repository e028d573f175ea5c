using Ky.Engine.Assets;
using Raylib_cs;

namespace Ky.Desktop.Audio;

/// <summary>
/// The raylib sound of one clip, shared by the voices that play it through aliases, and the clip's samples, from
/// which a voice that starts part-way makes a sound of the rest (raylib cannot seek a sound).
/// </summary>
internal sealed unsafe class RaylibClipSound : IDisposable
{
    readonly float[] m_samples;
    readonly int m_channels;
    readonly int m_frequency;

    public RaylibClipSound(AudioClip clip)
    {
        Clip = clip;
        Length = clip.length;
        m_channels = clip.channels;
        m_frequency = clip.frequency;
        m_samples = clip.LoadAudioData() ? new float[clip.samples * clip.channels] : [];
        if (m_samples.Length > 0)
        {
            clip.GetData(m_samples, 0);
            Sound = Load(0);
        }
    }

    /// <summary>The clip, which may have been destroyed since.</summary>
    public AudioClip Clip { get; }

    public float Length { get; }

    /// <summary>The shared sound; an empty one (which raylib plays as nothing) when the clip could not be decoded.</summary>
    public Sound Sound { get; }

    public bool IsValid => Sound.Stream.Buffer != IntPtr.Zero && Raylib.IsSoundValid(Sound);

    /// <summary>Voices that play through this sound.</summary>
    public int Users { get; set; }

    /// <summary>A new sound of the clip from <paramref name="seconds"/> on; the caller unloads it.</summary>
    public Sound LoadFrom(float seconds)
    {
        var frames = m_samples.Length / m_channels;
        return Load(Math.Clamp((int)(seconds * m_frequency), 0, Math.Max(frames - 1, 0)));
    }

    public void Dispose()
    {
        if (IsValid)
            Raylib.UnloadSound(Sound);
    }

    Sound Load(int fromFrame)
    {
        if (m_samples.Length == 0)
            return default;
        fixed (float* samples = m_samples)
        {
            var wave = new Wave
            {
                // raylib counts frames here: one sample per channel.
                SampleCount = (uint)(m_samples.Length / m_channels - fromFrame),
                SampleRate = (uint)m_frequency,
                SampleSize = 32,
                Channels = (uint)m_channels,
                Data = samples + (long)fromFrame * m_channels,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
