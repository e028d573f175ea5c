using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Scripting;

namespace Ky.Audio;

/// <summary>
/// The handle of one sound effect played by <see cref="SoundManager"/>. Every operation answers the handle itself, so
/// that calls can be chained, and changes nothing on the source while <see cref="IsValid"/> is false (a refused or
/// retired sound). Main thread only.
/// </summary>
[LuaBind]
public sealed class SMSound
{
    /// <summary>The bundle the clip comes from; empty for a sound of a given clip.</summary>
    public string assetBundleName = string.Empty;

    /// <summary>The clip's name.</summary>
    public string Name = string.Empty;

    /// <summary>The source that plays the sound; none for a refused sound.</summary>
    public AudioSource? Source;

    /// <summary>The sound is waiting for its clip.</summary>
    public bool IsLoading;

    /// <summary>The frame task that waits for the clip.</summary>
    public Coroutine? LoadingCoroutine;

    /// <summary>This sound's clip load is the one under way.</summary>
    public bool IsPossessedLoading;

    /// <summary>The sound's own volume, 1 at start; the source plays it times the player's sound volume and the correction.</summary>
    public float SelfVolume = 1f;

    /// <summary>The source follows <see cref="Attach"/> every frame.</summary>
    public bool IsAttachedToTransform;

    /// <summary>The scene object the source follows.</summary>
    public GameObject? Attach;

    /// <summary>The sound was accepted and is not yet retired.</summary>
    public bool IsValid;

    public float GetVolume() => SelfVolume;

    /// <summary>Sets <see cref="SelfVolume"/> (also on an invalid handle) and the source's volume from it.</summary>
    public SMSound SetVolume(float volume)
    {
        SelfVolume = volume;
        if (PlayingSource() is { } source && SoundManager.Current is { } manager)
            source.volume = manager.GetSettings().SoundVolume(SelfVolume);
        return this;
    }

    public SMSound SetLooped(bool looped)
    {
        if (PlayingSource() is { } source)
            source.loop = looped;
        return this;
    }

    /// <summary>A sound that is not pausable plays on through the listener pause.</summary>
    public SMSound SetPausable(bool pausable)
    {
        if (PlayingSource() is { } source)
            source.ignoreListenerPause = !pausable;
        return this;
    }

    /// <summary>Plays the sound at the source's position (3D) or flat (2D).</summary>
    public SMSound Set3D(bool is3D)
    {
        if (PlayingSource() is { } source)
            source.spatialBlend = is3D ? 1f : 0f;
        return this;
    }

    /// <summary>Makes the source follow <paramref name="objectToAttach"/>, from now on every frame (remembered also on an invalid handle).</summary>
    public SMSound AttachToObject(GameObject? objectToAttach)
    {
        Attach = objectToAttach;
        IsAttachedToTransform = true;
        FollowAttach();
        return this;
    }

    /// <summary>Moves the source to a world position.</summary>
    public SMSound SetPosition(Vector3 position)
    {
        if (PlayingSource() is { } source)
            source.transform.position = position;
        return this;
    }

    /// <summary>Stops the sound (see <see cref="SoundManager.Stop"/>); it is retired in a later frame.</summary>
    public SMSound Stop()
    {
        SoundManager.Current?.Stop(this);
        return this;
    }

    /// <summary>Moves the source to the attached object, when the sound follows one that lives.</summary>
    internal void FollowAttach()
    {
        if (IsAttachedToTransform && Object.IsAlive(Attach) && PlayingSource() is { } source)
            source.transform.position = Attach.transform.position;
    }

    AudioSource? PlayingSource() => IsValid && Object.IsAlive(Source) ? Source : null;
}
