using Ky.Engine.Audio;
using Ky.Scripting;

namespace Ky.Audio;

/// <summary>An old music track fading from <see cref="StartVolume"/> to silence over <see cref="FadingTime"/> seconds of real time; then its object goes.</summary>
[LuaBind]
public sealed class SMMusicFadingOut
{
    public string _name = string.Empty;

    public AudioSource? Source;

    /// <summary>Real seconds since the fade-out began.</summary>
    public float Timer;

    public float FadingTime;

    /// <summary>The volume when the fade-out began.</summary>
    public float StartVolume;
}
