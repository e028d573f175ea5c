namespace Ky.Scripting.Tests.Fixtures;

/// <summary>Answers, from inside a bound call, what <see cref="LuaCaller"/> sees of the script that made it.</summary>
[LuaBind]
public static class CallerProbe
{
    public static string? Describe() => LuaCaller.Describe();

    public static string? Traceback() => LuaCaller.Traceback();
}
