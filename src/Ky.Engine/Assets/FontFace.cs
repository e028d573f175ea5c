namespace Ky.Engine.Assets;

/// <summary>
/// One font file of a <see cref="Font"/>: a TrueType or OpenType face and the name it is known by.
/// The bytes are kept as given, never copied: the caller must not change them afterwards. Immutable, so
/// any thread may read it.
/// </summary>
public sealed class FontFace
{
    /// <param name="name">The face's name, as texts about it show it (usually its file name); not empty.</param>
    /// <param name="data">The font file's bytes. A <see cref="Font"/> checks that they are a single TrueType or OpenType face.</param>
    public FontFace(string name, ReadOnlyMemory<byte> data)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
        Data = data;
    }

    public string name { get; }

    /// <summary>The font file's bytes, shared with whoever made the face.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    public override string ToString() => $"{name} ({Data.Length} bytes)";
}
