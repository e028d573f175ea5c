namespace Ky.Desktop.Audio;

/// <summary>raylib's pan runs the other way round from the engine's: 1 is full left, 0.5 the centre, 0 full right.</summary>
internal static class RaylibPan
{
    public static float Of(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;
}
