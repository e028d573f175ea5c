using System.Text;
using System.Text.Json;
using Ky.Resources;

namespace Ky.ContentBuilder;

/// <summary>
/// Builds "lua.u3d": one text asset per script, named by its cache key, the whole bundle file
/// enciphered with AES-CBC under the key data object of the built-in resources.
/// </summary>
public static class LuaBundleBuilder
{
    public const string BundleName = "lua.u3d";

    /// <summary>The cache key of a script: its path below the Lua folder without ".lua", "/" replaced by "_".</summary>
    public static string CacheKey(string luaFolder, string file) =>
        Path.GetRelativePath(luaFolder, file).Replace('\\', '/')[..^".lua".Length].Replace('/', '_');

    /// <summary>The scripts below the Lua folder, in the order they are packed.</summary>
    public static List<string> Scripts(string luaFolder) => Directory.Exists(luaFolder)
        ? Directory.EnumerateFiles(luaFolder, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList()
        : [];

    public static BuiltBundle Build(string luaFolder, byte[] key, byte[] iv, string? marker)
    {
        var scripts = Scripts(luaFolder);
        var index = new List<Dictionary<string, object>>();
        var entries = new List<(string Name, byte[] Data)>();
        foreach (var script in scripts)
        {
            var name = CacheKey(luaFolder, script);
            var entry = $"lua/{name}.lua";
            index.Add(new Dictionary<string, object> { ["name"] = name, ["type"] = "TextAsset", ["entry"] = entry });
            entries.Add((entry, File.ReadAllBytes(script)));
        }
        if (marker is not null)
        {
            index.Add(new Dictionary<string, object> { ["name"] = "_contentVersion", ["type"] = "TextAsset", ["entry"] = "lua/_contentVersion.txt" });
            entries.Add(("lua/_contentVersion.txt", Encoding.UTF8.GetBytes(marker)));
        }
        var indexBytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["format"] = 1, ["name"] = BundleName, ["variant"] = "", ["assets"] = index });
        var plain = ArchiveWriter.Write(entries.OrderBy(e => e.Name, StringComparer.Ordinal).Prepend(("bundle.json", indexBytes)));
        return new BuiltBundle(BundleName, "", CryptographHelper.Encrypt(plain, key, iv), []);
    }
}
