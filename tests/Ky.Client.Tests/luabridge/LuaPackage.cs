using Ky.ContentBuilder;

namespace Ky.Client.Tests.LuaBridge;

/// <summary>
/// A package content folder built by the content builder from the scripts beside this file (luabridge/scripts),
/// with the enciphered "lua.u3d" and the key data object among the built-in resources.
/// </summary>
sealed class LuaPackage : IDisposable
{
    const string Key = "LtYEwJgPjgC1uWCg9IN8LQ==";
    const string Iv = "topefbky6Bj26vXrhDK38w==";

    readonly string m_root = Directory.CreateTempSubdirectory("ky-lua-package-").FullName;

    public LuaPackage()
    {
        var source = Path.Combine(m_root, "source");
        CopyFolder(ScriptsFolder(), Path.Combine(source, "lua"));
        var bundle = Path.Combine(source, "bundles", "notes.u3d");
        Directory.CreateDirectory(bundle);
        File.WriteAllText(Path.Combine(bundle, "note.txt"), "a bundle, since a package has one at least");
        var resources = Path.Combine(source, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "des.asset.json"),
            $$"""{ "type": "KeyVData", "fields": { "KEY": "{{Key}}", "IV": "{{Iv}}", "version": "1" } }""");
        Folder = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;
    }

    /// <summary>The built package content folder.</summary>
    public string Folder { get; }

    /// <summary>Copies the package into <paramref name="content"/>, the content folder of a session.</summary>
    public void CopyTo(string content) => CopyFolder(Folder, content);

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    static string ScriptsFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "tests", "Ky.Client.Tests", "luabridge", "scripts");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("tests/Ky.Client.Tests/luabridge/scripts was not found above the test folder.");
    }
}
