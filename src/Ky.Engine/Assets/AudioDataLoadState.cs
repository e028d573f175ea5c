namespace Ky.Engine.Assets;

/// <summary>Whether an <see cref="AudioClip"/>'s samples are decoded in memory.</summary>
public enum AudioDataLoadState
{
    /// <summary>Only the header is known; <see cref="AudioClip.LoadAudioData"/> decodes the samples.</summary>
    Unloaded,

    /// <summary>Being decoded. <see cref="AudioClip.LoadAudioData"/> decodes before it returns, so only a loader that decodes elsewhere shows it.</summary>
    Loading,

    Loaded,

    /// <summary>The last decoding failed; the cause went to the engine log.</summary>
    Failed,
}
