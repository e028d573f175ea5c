using System.Text;
using System.IO.Compression;

namespace Ky.Client.Tests.Util;

/// <summary>A small folder tree to archive (text, a binary file, a Chinese name, nested and empty folders), and what to compare trees by.</summary>
static class ArchiveTree
{
    /// <summary>The files of the tree, by path below its root.</summary>
    public static readonly Dictionary<string, byte[]> Files = new()
    {
        ["readme.txt"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("The content folder of the demo.\n", 400))),
        ["data/random.bin"] = RandomBytes(150_000, seed: 7),
        ["data/nested/deep.txt"] = Encoding.UTF8.GetBytes("deep"),
        ["data/资源.txt"] = Encoding.UTF8.GetBytes("资源更新完成"),
        ["zero.txt"] = [],
    };

    /// <summary>The empty folder of the tree.</summary>
    public const string EmptyFolder = "empty";

    /// <summary>Writes the tree below <paramref name="root"/> and answers the root.</summary>
    public static string Write(string root)
    {
        foreach (var (name, bytes) in Files)
        {
            var path = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        Directory.CreateDirectory(Path.Combine(root, EmptyFolder));
        return root;
    }

    /// <summary>Every file below <paramref name="root"/> with its bytes, and every folder, by path below it with "/".</summary>
    public static (Dictionary<string, byte[]> Files, string[] Folders) Read(string root) =>
    (
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(Relative(root), File.ReadAllBytes),
        [.. Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Select(Relative(root)).Order(StringComparer.Ordinal)]
    );

    /// <summary>Asserts that <paramref name="root"/> holds exactly the tree.</summary>
    public static void AssertHoldsTheTree(string root)
    {
        var (files, folders) = Read(root);
        Assert.Equal(Files.Keys.Order(StringComparer.Ordinal), files.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in Files)
            Assert.Equal(bytes, files[name]);
        Assert.Equal(["data", "data/nested", EmptyFolder], folders);
    }

    /// <summary>An archive whose entries have the given names and texts, the names stored exactly as given (the platform's writer keeps them so).</summary>
    public static void WriteRaw(string archive, params (string Name, string Text)[] entries)
    {
        using var zip = new ZipArchive(File.Create(archive), ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
    }

    static Func<string, string> Relative(string root) => path => Path.GetRelativePath(root, path).Replace('\\', '/');

    static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }
}
