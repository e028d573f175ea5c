namespace Ky.ContentBuilder;

/// <summary>One asset of a bundle source: its name, kind and the files it is made from.</summary>
public sealed class SourceAsset
{
    public SourceAsset(string name, SourceKind kind, string file)
    {
        Name = name;
        Kind = kind;
        File = file;
    }

    public string Name { get; }

    public SourceKind Kind { get; }

    /// <summary>The main source file, full path.</summary>
    public string File { get; }

    /// <summary>Font faces in fallback order (full paths); the sprite settings file of a picture.</summary>
    public List<string> ExtraFiles { get; } = new();

    /// <summary>The data object's class name, from its source.</summary>
    public string? DataType { get; set; }
}
