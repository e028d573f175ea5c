using System.Runtime.InteropServices;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Raylib_cs;

namespace Ky.Desktop.Audio;

/// <summary>
/// A voice that streams a long clip from its file, decoding as it plays: raylib's music stream, refilled once a
/// frame. raylib reads the file while it streams, so the bytes live in native memory until the stream is unloaded.
/// </summary>
internal sealed unsafe class RaylibMusicVoice : RaylibVoice
{
    readonly byte* m_file;
    Music m_music;

    public RaylibMusicVoice(AudioClip clip)
        : base(clip.length)
    {
        var encoded = clip.EncodedData.Span;
        m_file = (byte*)NativeMemory.Alloc((nuint)encoded.Length);
        encoded.CopyTo(new Span<byte>(m_file, encoded.Length));
        var fileType = clip.Encoding == AudioClipEncoding.Wav ? ".wav\0"u8 : ".ogg\0"u8;
        fixed (byte* type = fileType)
            m_music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, m_file, encoded.Length);
        // Without a device raylib answers a "valid" stream that has no buffer; seeking it would crash.
        IsValid = Raylib.IsMusicValid(m_music) && m_music.Stream.Buffer != IntPtr.Zero;
        if (!IsValid)
            Log.Warning($"The audio clip '{clip.name}' cannot be streamed; it stays silent.", clip);
        m_music.Looping = false;
    }

    bool IsValid { get; }

    public override void Dispose()
    {
        if (IsValid)
        {
            Raylib.StopMusicStream(m_music);
            Raylib.UnloadMusicStream(m_music);
        }
        NativeMemory.Free(m_file);
    }

    protected override void StartNative(float seconds)
    {
        if (!IsValid)
            return;
        Raylib.StopMusicStream(m_music);
        ApplyNative();
        Raylib.PlayMusicStream(m_music);
        if (seconds > 0f)
            Raylib.SeekMusicStream(m_music, seconds);
        // Fill the stream now rather than at the next frame's update, so that it starts without a gap.
        Raylib.UpdateMusicStream(m_music);
    }

    protected override void PauseNative()
    {
        if (IsValid)
            Raylib.PauseMusicStream(m_music);
    }

    protected override void ResumeNative()
    {
        if (IsValid)
            Raylib.ResumeMusicStream(m_music);
    }

    protected override void StopNative()
    {
        if (IsValid)
            Raylib.StopMusicStream(m_music);
    }

    protected override void ApplyNative()
    {
        // raylib reads the loop flag from the stream handed to each update.
        m_music.Looping = Settings.Loop;
        if (!IsValid)
            return;
        Raylib.SetMusicVolume(m_music, Settings.Mute ? 0f : Settings.Volume);
        if (Settings.Pitch > 0f)
            Raylib.SetMusicPitch(m_music, Settings.Pitch);
        Raylib.SetMusicPan(m_music, RaylibPan.Of(Settings.Pan));
    }

    protected override float ReadTime() => IsValid ? Raylib.GetMusicTimePlayed(m_music) : 0f;

    protected override bool Advance(float deltaSeconds)
    {
        if (!IsValid)
            return false;
        Raylib.UpdateMusicStream(m_music);
        return Raylib.IsMusicStreamPlaying(m_music);
    }
}
