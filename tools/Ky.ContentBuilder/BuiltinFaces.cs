using System.Security.Cryptography;

namespace Ky.ContentBuilder;

/// <summary>
/// The engine's built-in font faces (src/Ky.Engine/Assets/BuiltIn), copied beside the builder when it is built.
/// A font of the content may name one of them that its source tree lacks, so that the repository keeps one copy
/// of each face.
/// </summary>
internal static class BuiltinFaces
{
    static readonly Lazy<string> s_fingerprint = new(ComputeFingerprint);

    /// <summary>The folder that holds them, beside the builder.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "BuiltInFaces");

    /// <summary>Their file names, in order.</summary>
    public static IReadOnlyList<string> Names => Files().Select(f => Path.GetFileName(f)).ToList();

    /// <summary>
    /// The names and contents of the faces, as one text for build fingerprints: unlike their paths it does not change
    /// with the folder the builder runs from.
    /// </summary>
    public static string Fingerprint => s_fingerprint.Value;

    /// <summary>The path of the built-in face named <paramref name="face"/> (a plain file name); null when there is none.</summary>
    public static string? Find(string face)
    {
        if (face.Length == 0 || Path.GetFileName(face) != face)
            return null;
        var path = Path.Combine(Folder, face);
        return File.Exists(path) ? path : null;
    }

    static IEnumerable<string> Files() => Directory.Exists(Folder)
        ? Directory.EnumerateFiles(Folder).Order(StringComparer.Ordinal)
        : [];

    static string ComputeFingerprint()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Files())
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return "built-in faces " + Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
