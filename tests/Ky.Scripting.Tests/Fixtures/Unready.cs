namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A type whose static initializer fails, so every use of it raises TypeInitializationException.</summary>
[LuaBind]
public static class Unready
{
    static readonly int s_level = Load();

    public static int Level => s_level;

    static int Load() => throw new InvalidOperationException("no settings loaded");
}
