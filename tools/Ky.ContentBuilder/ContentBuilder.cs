using System.Text;
using System.Text.Json;
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.ContentBuilder;

/// <summary>
/// Builds a content source tree into the package content folder and the content server's tree:
/// bundles, the manifest bundle, the enciphered Lua bundle, built-in resources and scenes, the asset
/// lists and version files. Every problem of the sources is collected and reported together.
/// </summary>
public sealed class ContentBuilder
{
    readonly BuildOptions m_options;
    readonly Action<string> m_progress;
    readonly List<string> m_problems = new();

    public ContentBuilder(BuildOptions options, Action<string>? progress = null)
    {
        m_options = options ?? throw new ArgumentNullException(nameof(options));
        m_progress = progress ?? (_ => { });
        // Component and data-object types of the client must be findable by name.
        _ = typeof(Ky.Resources.KeyVData).Assembly;
    }

    string SourceFolder(string name) => Path.Combine(m_options.Source, name);

    public string PackageFolder => Path.Combine(m_options.Output, "package");

    public string ServerFolder => Path.Combine(m_options.Output, "server");

    /// <exception cref="ContentBuildException">The sources have problems; nothing is written.</exception>
    public BuildReport Build()
    {
        if (!Directory.Exists(m_options.Source))
            throw new ContentBuildException([$"{m_options.Source}: the content source folder does not exist"]);
        var serverVersion = m_options.ServerVersion ?? m_options.AssetVersion;

        m_progress("reading sources");
        var bundles = ReadBundles();
        var resources = Directory.Exists(SourceFolder("resources"))
            ? BundleSource.Read("resources", SourceFolder("resources"), SourceFolder("fonts"), m_problems)
            : null;
        var catalogue = new Catalogue();
        foreach (var source in bundles.Append(resources).OfType<BundleSource>())
        {
            foreach (var (name, type) in BundleBuilder.Yields(source))
                catalogue.Add(source.Name, name, type);
        }
        foreach (var unknown in m_options.ChangedBundles.Where(c => c != LuaBundleBuilder.BundleName && !catalogue.HasBundle(c)))
            m_problems.Add($"--change {unknown}: there is no such bundle");
        Fail();

        var cache = BuildCache.Open(m_options.Output);
        var built = 0;
        var reused = 0;
        BuiltBundle? BuildOne(BundleSource source, string? marker)
        {
            var key = (marker is null ? "package:" : "server:") + source.Name;
            var fingerprint = BuildCache.Fingerprint(
                [source.Name, marker ?? "", catalogue.Fingerprint()],
                Directory.EnumerateFiles(source.Folder, "*", SearchOption.AllDirectories).Concat(FontFiles()));
            var target = Path.Combine(marker is null ? PackageFolder : Path.Combine(ServerFolder, m_options.Platform), source.Name == "resources" ? Engine.Assets.Resources.BundlePath : source.Name);
            if (cache.Reuse(key, source.Name, fingerprint, target, source.Settings.Variant) is { } old)
            {
                reused++;
                return old;
            }
            m_progress($"building {source.Name}");
            var result = new BundleBuilder(source, catalogue, m_problems).Build(marker);
            if (result is not null)
            {
                built++;
                cache.Remember(key, fingerprint, result);
            }
            return result;
        }

        var packageBundles = bundles.Select(b => BuildOne(b, null)).OfType<BuiltBundle>().ToList();
        var resourcesBundle = resources is null ? null : BuildOne(resources, null);
        CheckScenes(catalogue);
        Fail();
        CheckCycles(packageBundles);
        Fail();

        // Content without scripts has no Lua bundle, and so needs no key data.
        var hasLua = Directory.Exists(SourceFolder("lua"));
        if (!hasLua && m_options.ChangedBundles.Contains(LuaBundleBuilder.BundleName))
            m_problems.Add($"--change {LuaBundleBuilder.BundleName}: the content has no lua/ folder");
        var (key, iv) = hasLua ? LuaKey(resources) : ([], []);
        Fail();
        var packageLua = hasLua ? LuaBundleBuilder.Build(SourceFolder("lua"), key, iv, null) : null;
        var serverBundles = packageBundles
            .Select(b => m_options.ChangedBundles.Contains(b.Name) ? BuildOne(bundles.First(s => s.Name == b.Name), serverVersion) : b)
            .OfType<BuiltBundle>()
            .ToList();
        var serverLua = hasLua && m_options.ChangedBundles.Contains(LuaBundleBuilder.BundleName) ? LuaBundleBuilder.Build(SourceFolder("lua"), key, iv, serverVersion) : packageLua;
        Fail();

        m_progress("writing the package");
        var packageList = WriteTree(PackageFolder, packageBundles, packageLua);
        Write(Path.Combine(PackageFolder, "newVersion.txt"), ContentLists.VersionFile(m_options.PackageVersion, m_options.AssetVersion, packageList));
        if (resourcesBundle is not null)
            Write(Path.Combine(PackageFolder, Engine.Assets.Resources.BundlePath), resourcesBundle.Bytes);
        CopyScenes();
        var config = Path.Combine(SourceFolder("config"), "developer_config.properties");
        if (File.Exists(config))
            Write(Path.Combine(PackageFolder, "developer_config.properties"), File.ReadAllBytes(config));
        if (m_options.BootstrapArchive)
            WriteBootstrapArchive(packageBundles);

        m_progress("writing the server tree");
        var serverList = WriteTree(Path.Combine(ServerFolder, m_options.Platform), serverBundles, serverLua);
        Write(Path.Combine(ServerFolder, "xml", Resid() + ".xml"), ContentLists.ServerDocument(m_options, serverVersion, serverList));
        cache.Save();

        var changed = serverBundles.Zip(packageBundles).Where(p => p.First.Md5 != p.Second.Md5).Select(p => p.First.Name).ToList();
        if (serverLua?.Md5 != packageLua?.Md5)
            changed.Add(LuaBundleBuilder.BundleName);
        return new BuildReport(built, reused, changed, PackageFolder, ServerFolder);
    }

    List<BundleSource> ReadBundles()
    {
        var root = SourceFolder("bundles");
        if (!Directory.Exists(root))
            return [];
        var result = new List<BundleSource>();
        foreach (var folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!Path.GetFileName(folder).Contains('.') || Path.GetFileName(folder).StartsWith('.'))
                continue;
            var name = Path.GetRelativePath(root, folder).Replace('\\', '/');
            if (result.Any(b => name.StartsWith(b.Name + "/", StringComparison.Ordinal)))
                continue;
            if (name != name.ToLowerInvariant())
                m_problems.Add($"{folder}: bundle names are lower case ('{name}')");
            result.Add(BundleSource.Read(name, folder, SourceFolder("fonts"), m_problems));
        }
        return result;
    }

    IEnumerable<string> FontFiles() => Directory.Exists(SourceFolder("fonts"))
        ? Directory.EnumerateFiles(SourceFolder("fonts"), "*", SearchOption.AllDirectories)
        : [];

    void CheckScenes(Catalogue catalogue)
    {
        var folder = SourceFolder("scenes");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.scene.json").Order(StringComparer.Ordinal))
        {
            var resolver = catalogue.For("resources", m_problems);
            resolver.File = file;
            try
            {
                foreach (var root in new SceneDataReader(file, resolver).ReadSceneObjects(File.ReadAllText(file)))
                    Object.DestroyImmediate(root);
            }
            catch (SceneDataException e)
            {
                m_problems.Add(e.Message);
            }
        }
    }

    void CopyScenes()
    {
        var folder = SourceFolder("scenes");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.scene.json"))
            Write(Path.Combine(PackageFolder, BuiltInSceneFolder, Path.GetFileName(file)), File.ReadAllBytes(file));
    }

    const string BuiltInSceneFolder = "Scenes";

    void CheckCycles(List<BuiltBundle> bundles)
    {
        var edges = bundles.ToDictionary(b => b.Name, b => b.Dependencies);
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        bool Visit(string name)
        {
            if (state.GetValueOrDefault(name) == 2)
                return false;
            if (state.GetValueOrDefault(name) == 1)
            {
                var cycle = path.Skip(path.IndexOf(name)).Append(name);
                m_problems.Add($"a reference cycle between bundles: {string.Join(" → ", cycle)}");
                return true;
            }
            state[name] = 1;
            path.Add(name);
            foreach (var dependency in edges.GetValueOrDefault(name) ?? [])
            {
                if (Visit(dependency))
                    return true;
            }
            path.RemoveAt(path.Count - 1);
            state[name] = 2;
            return false;
        }
        foreach (var name in edges.Keys.Order(StringComparer.Ordinal))
        {
            if (Visit(name))
                return;
        }
    }

    (byte[] Key, byte[] Iv) LuaKey(BundleSource? resources)
    {
        var des = resources?.Assets.FirstOrDefault(a => a.Name == "des" && a.Kind == SourceKind.DataObject);
        if (des is null)
        {
            m_problems.Add($"{SourceFolder("resources")}: the Lua bundle is enciphered with the key data object \"des\" (des.asset.json), which is missing");
            return ([], []);
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(des.File));
            var fields = document.RootElement.GetProperty("fields");
            var key = fields.GetProperty("KEY").GetBytesFromBase64();
            var iv = fields.GetProperty("IV").GetBytesFromBase64();
            if (key.Length is not (16 or 24 or 32) || iv.Length != 16)
                m_problems.Add($"{des.File}: KEY must be 16, 24 or 32 bytes and IV 16 bytes (found {key.Length} and {iv.Length})");
            return (key, iv);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            m_problems.Add($"{des.File}: KEY and IV must be Base64 texts ({e.Message})");
            return ([], []);
        }
    }

    /// <summary>Writes the bundles, the manifest bundle and the Lua bundle below <paramref name="folder"/>; answers the asset list written there.</summary>
    byte[] WriteTree(string folder, List<BuiltBundle> bundles, BuiltBundle? lua)
    {
        var manifest = ManifestBundle(bundles);
        var files = bundles.Append(manifest).Concat(lua is null ? [] : [lua]).OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        foreach (var bundle in files)
            Write(Path.Combine(folder, bundle.Name), bundle.Bytes);
        var list = ContentLists.AssetList(files.Select(b => (b.Name, b.Bytes)));
        Write(Path.Combine(folder, "wwwResource.txt"), list);
        return list;
    }

    BuiltBundle ManifestBundle(List<BuiltBundle> bundles)
    {
        var manifest = new
        {
            bundles = bundles.Select(b => new { name = b.Name, hash = b.Md5, variant = b.Variant, dependencies = b.Dependencies }).ToList(),
        };
        var index = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["format"] = 1,
            ["name"] = m_options.Platform,
            ["variant"] = "",
            ["assets"] = new[] { new Dictionary<string, object> { ["name"] = "AssetBundleManifest", ["type"] = "AssetBundleManifest", ["entry"] = "manifest.json" } },
        });
        var bytes = ArchiveWriter.Write([("bundle.json", index), ("manifest.json", JsonSerializer.SerializeToUtf8Bytes(manifest))]);
        return new BuiltBundle(m_options.Platform, "", bytes, []);
    }

    /// <summary>The bootstrap bundles (the bootstrap template's bundle, the start-up font and what they need), zipped and enciphered.</summary>
    void WriteBootstrapArchive(List<BuiltBundle> bundles)
    {
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        void Add(string name)
        {
            var bundle = bundles.FirstOrDefault(b => b.Name == name);
            if (bundle is null || !wanted.Add(name))
                return;
            foreach (var dependency in bundle.Dependencies)
                Add(dependency);
        }
        Add("bootstrap/bootstrap.u3d");
        Add("atlasfont.u3d");
        var zip = ArchiveWriter.Write(wanted.Select(name => (name, bundles.First(b => b.Name == name).Bytes)));
        Write(Path.Combine(PackageFolder, m_options.BundleKey + ".zip"), Ky.Util.XXTEA.Encrypt(zip, m_options.BundleKey));
    }

    string Resid()
    {
        var config = Path.Combine(SourceFolder("config"), "developer_config.properties");
        if (File.Exists(config))
        {
            foreach (var line in File.ReadAllLines(config, Encoding.UTF8))
            {
                var equals = line.IndexOf('=');
                if (equals > 0 && line[..equals].Trim() == "resid")
                    return line[(equals + 1)..].Trim();
            }
        }
        return "kvr";
    }

    /// <summary>Writes a file only when its bytes differ, so unchanged outputs keep their time stamps.</summary>
    static void Write(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    void Fail()
    {
        if (m_problems.Count > 0)
            throw new ContentBuildException(m_problems.Distinct().ToList());
    }
}
