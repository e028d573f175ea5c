using Ky.Engine.Audio;
using Ky.Scripting;

namespace Ky.Audio;

/// <summary>The current music track, fading in over <see cref="FadingTime"/> seconds of real time while <see cref="FadingIn"/>.</summary>
[LuaBind]
public sealed class SMMusic
{
    public string _name = string.Empty;

    public AudioSource? Source;

    /// <summary>Real seconds since the fade-in began.</summary>
    public float Timer;

    public float FadingTime;

    /// <summary>The volume the fade-in ends at.</summary>
    public float TargetVolume;

    public bool FadingIn;
}
