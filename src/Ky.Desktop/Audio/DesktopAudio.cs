using Ky.Engine.Audio;
using Ky.Engine.Core;
using Raylib_cs;

namespace Ky.Desktop.Audio;

/// <summary>Opens the desktop's audio output. raylib's audio needs no window.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// A <see cref="RaylibAudioDevice"/> when raylib finds a working output; otherwise one warning in the engine log
    /// and a <see cref="HeadlessAudioDevice"/>, so that the game runs silent with its audio timing intact; the
    /// sound system's own complaints while it looks for an output stay off standard error.
    /// Main thread only; the caller disposes the device (which closes raylib's audio).
    /// </summary>
    /// <exception cref="InvalidOperationException">raylib's audio is open already: dispose that device first.</exception>
    public static IAudioDevice Open()
    {
        if (Raylib.IsAudioDeviceReady())
            throw new InvalidOperationException($"The audio device is open already; dispose the device that {nameof(Open)} gave before opening another.");
        // raylib's own line about the failed search would come before ours; Ky keeps raylib's log at warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            QuietAlsa.Run(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioDevice();
        Log.Warning("No audio output device could be opened: the game runs without sound (audio sources still keep their time).");
        return new HeadlessAudioDevice();
    }
}
