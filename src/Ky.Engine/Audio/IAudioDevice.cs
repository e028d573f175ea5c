using Ky.Engine.Assets;

namespace Ky.Engine.Audio;

/// <summary>
/// What plays sound for the engine. The engine keeps the model (<see cref="AudioSource"/>, <see cref="AudioListener"/>)
/// and drives a device through voices: one voice per source that has played, made for one clip, identified by the
/// number <see cref="CreateVoice"/> answers. A voice is stopped, running or paused; a running voice that reaches the
/// end of its clip stops unless it loops, and then goes on from the start.
/// <para>The engine calls every member on the main thread. Playing state and time change only inside
/// <see cref="Update"/> (and by the calls that set them), so that everything the game reads holds for the whole frame.</para>
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>
    /// A stopped voice for <paramref name="clip"/>, with settings as <see cref="AudioVoiceSettings.Default"/>. A clip
    /// that the device cannot play still gets a voice: it ends as soon as it runs, and the device says why in the log.
    /// </summary>
    int CreateVoice(AudioClip clip);

    /// <summary>Stops the voice and frees what it holds; its number is not used again.</summary>
    void DestroyVoice(int voice);

    /// <summary>Volume, pitch, pan, loop and mute of the voice, applied at once, running or not.</summary>
    void SetVoice(int voice, in AudioVoiceSettings settings);

    /// <summary>Starts the voice, or starts it again, at <paramref name="seconds"/> into its clip.</summary>
    void Play(int voice, float seconds);

    /// <summary>Holds a running voice where it is; nothing for a stopped or paused one.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a paused voice; nothing for a stopped or running one.</summary>
    void Resume(int voice);

    /// <summary>Stops the voice and takes it back to the start of its clip.</summary>
    void Stop(int voice);

    /// <summary>Moves a running or paused voice to <paramref name="seconds"/> into its clip (0 to the clip's length).</summary>
    void SetTime(int voice, float seconds);

    /// <summary>Whether the voice runs: started, not paused, not ended.</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip of a running or paused voice; 0 for a stopped one.</summary>
    float GetTime(int voice);

    /// <summary>
    /// Once per frame, early in it: <paramref name="unscaledDeltaSeconds"/> of real time have passed since the last
    /// call. Voices advance (by their pitch), loop or end here.
    /// </summary>
    void Update(float unscaledDeltaSeconds);
}
