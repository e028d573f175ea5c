namespace Ky.Engine.Assets;

/// <summary>What an <see cref="AudioClip"/> was made from, for a playback backend that decodes music itself.</summary>
internal enum AudioClipEncoding
{
    /// <summary>A RIFF/WAVE file of PCM or IEEE float samples.</summary>
    Wav,

    /// <summary>An Ogg file of a Vorbis stream.</summary>
    OggVorbis,

    /// <summary>Samples made in code with <see cref="AudioClip.Create"/>; there are no encoded bytes.</summary>
    Pcm,
}
