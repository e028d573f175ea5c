namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A class bound by one test only, so that its members are read first on the worker that prepares it.</summary>
public sealed class Warmed
{
    public int Value { get; set; }

    public int Twice(int value) => value * 2;
}
