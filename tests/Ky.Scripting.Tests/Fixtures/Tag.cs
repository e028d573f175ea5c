namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A bound struct with a reference in it, which Lua keeps as a boxed copy in the object table.</summary>
[LuaBind]
public struct Tag(string name, int level)
{
    public string Name = name;

    public int Level = level;

    public void Raise() => Level++;

    public override readonly string ToString() => $"{Name}@{Level}";
}
