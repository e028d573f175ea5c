using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.Audio;

/// <summary>A clip kept ready for instant play, and how many loads asked for it.</summary>
/// <param name="clip">The clip.</param>
/// <param name="level">The load count: 1 when registered, one more for each later load of the same name.</param>
[LuaBind]
public readonly record struct PreloadedClip(AudioClip clip, int level);
