using System.Buffers.Binary;
using System.Collections.ObjectModel;

namespace Ky.Engine.Assets;

/// <summary>
/// A font: TrueType or OpenType faces in fallback order, the first one drawn first and each next one
/// used for the characters the ones before it lack. Main thread only.
/// </summary>
public sealed class Font : Object
{
    ReadOnlyCollection<FontFace> m_faces;

    /// <summary>A font of at least one face, each a single TrueType (.ttf) or OpenType (.otf) face.</summary>
    /// <exception cref="ArgumentException">There is no face, or a face is null, or its bytes are not a single
    /// TrueType or OpenType face (a .ttc collection, a web font); the message names the face.</exception>
    public Font(string name, IEnumerable<FontFace> faces)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(faces);
        var list = faces.ToArray();
        if (list.Length == 0)
            throw new ArgumentException($"The font '{name}' needs at least one face.", nameof(faces));
        foreach (var face in list)
        {
            if (face is null)
                throw new ArgumentException($"The font '{name}' was given a null face.", nameof(faces));
            if (SignatureProblem(name, face) is { } problem)
                throw new ArgumentException(problem, nameof(faces));
        }
        RawName = name;
        m_faces = Array.AsReadOnly(list);
    }

    /// <summary>The faces in fallback order.</summary>
    public IReadOnlyList<FontFace> faces
    {
        get
        {
            ThrowIfDestroyed();
            return m_faces;
        }
    }

    /// <summary>The faces' names in fallback order; a new array each time.</summary>
    public string[] fontNames
    {
        get
        {
            ThrowIfDestroyed();
            return m_faces.Select(face => face.name).ToArray();
        }
    }

    internal override Object CopyAsset() => new Font(RawName, faces);

    internal override void DestroyCore()
    {
        m_faces = ReadOnlyCollection<FontFace>.Empty;
        base.DestroyCore();
    }

    /// <returns>Null when the face starts like a TrueType or OpenType font; otherwise what is wrong with it.</returns>
    static string? SignatureProblem(string fontName, FontFace face)
    {
        var data = face.Data.Span;
        if (data.Length < 4)
            return $"The face '{face.name}' of the font '{fontName}' is {data.Length} bytes long, too short to be a TrueType or OpenType font.";
        switch (BinaryPrimitives.ReadUInt32BigEndian(data))
        {
            case 0x00010000: // TrueType outlines
            case 0x74727565: // "true", older Apple TrueType
            case 0x4F54544F: // "OTTO", OpenType with CFF outlines
                return null;
            case 0x74746366: // "ttcf"
                return
                    $"The face '{face.name}' of the font '{fontName}' is a TrueType collection (.ttc), which holds several fonts; "
                    + "give each of them as a face of its own (.ttf or .otf).";
            case 0x774F4646: // "wOFF"
            case 0x774F4632: // "wOF2"
                return
                    $"The face '{face.name}' of the font '{fontName}' is a compressed web font (WOFF); convert it to .ttf or .otf.";
            default:
                return
                    $"The face '{face.name}' of the font '{fontName}' does not start with a TrueType or OpenType signature "
                    + $"(it starts with {Convert.ToHexString(data[..4])}).";
        }
    }
}
