namespace Ky.Engine.Audio;

/// <summary>
/// A named output that sources are routed to (music, sound effects). Ky mixes every source into one output, so a
/// group only names the route; the game's volume settings act on the sources.
/// </summary>
public sealed class AudioMixerGroup : Object
{
    public AudioMixerGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        RawName = name;
    }
}
