/*
 * Turns a content source folder into two output trees, one for the package and one for the server.
 * Build runs the whole sequence: it checks folders and names, reads the sources into a catalogue,
 * builds or reuses bundles, checks scenes, scripts and reference cycles, and only then writes. The
 * steps share m_problems: they append messages to it, and Fail throws them together at the points
 * past which the next step relies on sound input. Server bundles are the package's own, except
 * those named as changed, which are built again with the server version as marker. Writing goes to
 * staged trees, and Commit swaps them in last.
 */
using System.Text;
using System.Text.Json;
using Ky.Engine.Assets;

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
    /// <summary>
    /// Shared by the whole build and handed to the readers, builders and resolvers, which append to
    /// it. Nothing clears it, so after a failed build the same instance fails again at its first
    /// call of Fail; a new attempt needs a new ContentBuilder.
    /// </summary>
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

    /// <summary>
    /// Builds the sources and replaces the package and server trees with the result. The trees are
    /// written beside the live ones and swapped in whole at the end, so a build that fails or is
    /// interrupted leaves the previous output as it was.
    /// </summary>
    /// <exception cref="ContentBuildException">The sources or folders have problems; nothing is written.</exception>
    /// <exception cref="IOException">The output cannot be written; the previous output is kept.</exception>
    /// <exception cref="UnauthorizedAccessException">The output cannot be written; the previous output is kept.</exception>
    public BuildReport Build()
    {
        // Folder and signing key problems are gathered before the first Fail, so both show up in
        // one report and no source is read while either is wrong.
        CheckFolders();
        using var signingKey = SigningKey();
        Fail();
        // Without a server version of its own, the server document repeats the package's asset
        // version, and bundles rebuilt for the server take that as their marker.
        var serverVersion = m_options.ServerVersion ?? m_options.AssetVersion;

        m_progress("reading sources");
        var bundles = ReadBundles();
        var resources = Directory.Exists(SourceFolder("resources"))
            ? BundleSource.Read("resources", SourceFolder("resources"), SourceFolder("fonts"), m_problems)
            : null;
        // The catalogue must hold every source before the first bundle is built, because a bundle
        // may refer to assets of one that is read after it. OfType drops the null that stands for
        // a missing resources folder.
        var catalogue = new Catalogue();
        foreach (var source in bundles.Append(resources).OfType<BundleSource>())
        {
            foreach (var (name, type) in BundleBuilder.Yields(source))
                catalogue.Add(source.Name, name, type);
        }
        // The Lua bundle never enters the catalogue, so its name is let through here; whether
        // there is a lua folder to rebuild it from is checked further down.
        foreach (var unknown in m_options.ChangedBundles.Where(c => c != LuaBundleBuilder.BundleName && !catalogue.HasBundle(c)))
            m_problems.Add($"--change {unknown}: there is no such bundle");
        var resid = Resid();
        CheckFileNames(resid);
        Fail();

        // Taken once the sources have passed their first checks and held until Build returns, so
        // that recovery, cache reading, the swap and the saving of the cache all happen under one
        // lock.
        using var outputLock = OutputLock.Take(m_options.Output);
        // The cache reuses bundles of the live trees, so a tree that an interrupted build left aside comes back first.
        StagedOutput.Recover(m_options.Output, OutputTrees);
        var cache = BuildCache.Open(m_options.Output);
        var builtNames = new HashSet<string>(StringComparer.Ordinal);
        var reusedNames = new HashSet<string>(StringComparer.Ordinal);
        BuiltBundle? BuildOne(BundleSource source, string? marker)
        {
            // A null marker asks for the package's copy, any other for the server's. The two are
            // built separately, so each has its own cache entry, such as package:ui/main.u3d and
            // server:ui/main.u3d.
            var key = (marker is null ? "package:" : "server:") + source.Name;
            // Covers what the result can depend on beyond the bundle's own files: the catalogue,
            // because a change in another bundle can break a reference here, and the fonts,
            // because they are read from a folder shared by all sources. Editing one font
            // therefore rebuilds every bundle.
            var fingerprint = BuildCache.Fingerprint(
                [source.Name, marker ?? "", catalogue.Fingerprint(), BuiltinFaces.Fingerprint],
                Directory.EnumerateFiles(source.Folder, "*", SearchOption.AllDirectories).Concat(FontFiles()));
            // The place in the live output where the previous build left this bundle; the server
            // tree has a platform folder in between, the package tree does not.
            var target = Path.Combine(marker is null ? PackageFolder : Path.Combine(ServerFolder, m_options.Platform), BundlePath(source));
            if (cache.Reuse(key, source.Name, fingerprint, target, source.Settings.Variant) is { } old)
            {
                reusedNames.Add(source.Name);
                return old;
            }
            m_progress($"building {source.Name}");
            var result = new BundleBuilder(source, catalogue, m_problems).Build(marker);
            // A null result is not remembered, so a bundle that could not be built is tried again
            // next time.
            if (result is not null)
            {
                builtNames.Add(source.Name);
                cache.Remember(key, fingerprint, result);
            }
            return result;
        }

        // ToList makes the builds run here. Left lazy, they would run after the Fail below, and
        // their problems would be missed at that point.
        var packageBundles = bundles.Select(b => BuildOne(b, null)).OfType<BuiltBundle>().ToList();
        var resourcesBundle = resources is null ? null : BuildOne(resources, null);
        // Scene and script problems join those of the bundles before the next Fail, so one run
        // reports all three kinds.
        CheckScenes(catalogue);
        m_progress("compiling the Lua scripts");
        LuaSyntaxCheck.Check(LuaBundleBuilder.Scripts(SourceFolder("lua")), m_problems);
        Fail();
        // Runs only after a clean Fail, since the dependency lists of a partly failed build could
        // hide a cycle or show only a part of it.
        CheckCycles(packageBundles);
        Fail();

        // Content without scripts has no Lua bundle, and so needs no key data.
        var hasLua = Directory.Exists(SourceFolder("lua"));
        if (!hasLua && m_options.ChangedBundles.Contains(LuaBundleBuilder.BundleName))
            m_problems.Add($"--change {LuaBundleBuilder.BundleName}: the content has no lua/ folder");
        // When the key cannot be read, LuaKey records a problem and may answer empty arrays; the
        // Fail below stops the build before they reach the cipher.
        var (key, iv) = hasLua ? LuaKey(resources) : ([], []);
        if (bundles.Count == 0)
            m_problems.Add($"{SourceFolder("bundles")}: no bundle folders (such as bundles/ui/main.u3d/); a package without bundles does not load");
        Fail();
        var packageLua = hasLua ? LuaBundleBuilder.Build(SourceFolder("lua"), key, iv, null) : null;
        // A bundle that is not named as changed is passed on as the same object, so its bytes and
        // MD5 match the package's. Only the named ones are built again with the server version, in
        // the order of packageBundles.
        var serverBundles = packageBundles
            .Select(b => m_options.ChangedBundles.Contains(b.Name) ? BuildOne(bundles.First(s => s.Name == b.Name), serverVersion) : b)
            .OfType<BuiltBundle>()
            .ToList();
        var serverLua = hasLua && m_options.ChangedBundles.Contains(LuaBundleBuilder.BundleName) ? LuaBundleBuilder.Build(SourceFolder("lua"), key, iv, serverVersion) : packageLua;
        Fail();

        // Read before writing starts, so that a failure while writing is the output's.
        var copies = PackageCopies();
        try
        {
            WriteOutput(packageBundles, resourcesBundle, packageLua, copies, serverBundles, serverLua, serverVersion, resid, signingKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both exception types leave as one IOException that names the output folder, with the
            // first exception kept inside it.
            throw new IOException($"{m_options.Output}: the output cannot be written, and the previous output is kept ({e.Message})", e);
        }
        // Saved after the swap: a cache entry whose file is not there, or differs, is only not reused.
        cache.Save();

        // Pairs the lists by position, which works because serverBundles was made from
        // packageBundles one for one and in order. A bundle named as changed is reported only if
        // its MD5 really differs.
        var changed = serverBundles.Zip(packageBundles).Where(p => p.First.Md5 != p.Second.Md5).Select(p => p.First.Name).ToList();
        if (serverLua?.Md5 != packageLua?.Md5)
            changed.Add(LuaBundleBuilder.BundleName);
        // A bundle can be reused for the package and built for the server in the same run. Except
        // counts it as built only, so no name is counted twice.
        return new BuildReport(builtNames.Count, reusedNames.Except(builtNames).Count(), changed, PackageFolder, ServerFolder);
    }

    /// <summary>Writes both trees beside the live ones, then swaps them in.</summary>
    void WriteOutput(List<BuiltBundle> packageBundles, BuiltBundle? resourcesBundle, BuiltBundle? packageLua, List<(string Path, byte[] Bytes)> copies, List<BuiltBundle> serverBundles, BuiltBundle? serverLua, string serverVersion, string resid, ContentSigningKey? signingKey)
    {
        using var output = StagedOutput.Begin(m_options.Output, OutputTrees);
        m_progress("writing the package");
        // The list that WriteTree answers goes straight into the version file, whose checksum must
        // be that of the exact bytes written as wwwResource.txt.
        var packageList = WriteTree(output, PackageTree, "", packageBundles, packageLua);
        output.Write(PackageTree, "newVersion.txt", ContentLists.VersionFile(m_options.PackageVersion, m_options.AssetVersion, packageList));
        if (resourcesBundle is not null)
            output.Write(PackageTree, Engine.Assets.Resources.BundlePath, resourcesBundle.Bytes);
        foreach (var (path, bytes) in copies)
            output.Write(PackageTree, path, bytes);
        if (m_options.BootstrapArchive)
            WriteBootstrapArchive(output, packageBundles);

        m_progress("writing the server tree");
        // The order is fixed by content: the document holds the checksum of the list, and the
        // signature covers the bytes of the document. Changing a later step's input after this
        // point would make the checksum or signature wrong.
        var serverList = WriteTree(output, ServerTree, m_options.Platform, serverBundles, serverLua);
        var documentPath = Path.Combine("xml", resid + ".xml");
        var document = ContentLists.ServerDocument(m_options, serverVersion, serverList);
        output.Write(ServerTree, documentPath, document);
        if (signingKey is not null)
        {
            var signaturePath = documentPath + ContentSigningKey.SignatureExtension;
            output.Write(ServerTree, signaturePath, Signature(signingKey, document, Path.Combine(output.LiveFolder(ServerTree), signaturePath)));
        }

        m_progress("replacing the output");
        // Must stay the last step. Signature reads the live tree before this, while the previous
        // signature is still in place.
        output.Commit();
    }

    /// <summary>
    /// The signature of the document. Signatures differ on every signing, so the live one is kept while it still
    /// signs these bytes with this key: an unchanged build then leaves every file as it was.
    /// </summary>
    static byte[] Signature(ContentSigningKey key, byte[] document, string liveSignature)
    {
        // The pattern "is var live" always matches and only gives the bytes a name, so the outcome
        // rests on whether the file exists and on Verifies. After a change of key or document the
        // old signature no longer verifies, and a new one is made.
        if (File.Exists(liveSignature) && File.ReadAllBytes(liveSignature) is var live && key.Verifies(document, live))
            return live;
        return key.Sign(document);
    }

    ContentSigningKey? SigningKey()
    {
        // Without a key option the answer is null and no signature file is written. A key that
        // fails to load also gives null, but leaves problems behind, so the next Fail keeps an
        // unsigned build from passing for a signed one.
        if (m_options.SignKey is null)
            return null;
        try
        {
            return ContentSigningKey.Load(m_options.SignKey);
        }
        catch (ContentBuildException e)
        {
            m_problems.AddRange(e.Problems);
            return null;
        }
    }

    /// <summary>
    /// These names are also the last folders of PackageFolder and ServerFolder. They have to stay
    /// equal, because the cache looks for reusable bundles under those paths.
    /// </summary>
    const string PackageTree = "package";

    const string ServerTree = "server";

    static readonly string[] s_outputTrees = [PackageTree, ServerTree];

    static IReadOnlyList<string> OutputTrees => s_outputTrees;

    /// <summary>
    /// The resources bundle has a path fixed by the engine; any other bundle's name is already its
    /// relative path.
    /// </summary>
    static string BundlePath(BundleSource source) => source.Name == "resources" ? Engine.Assets.Resources.BundlePath : source.Name;

    /// <summary>Refuses a source that is not a folder, and outputs that a build would write into the source or replace it with.</summary>
    void CheckFolders()
    {
        // IsWithin compares plain text, so both paths are first made absolute and lose any
        // trailing separator.
        var source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(m_options.Source));
        var output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(m_options.Output));
        if (File.Exists(source))
            m_problems.Add($"{source}: the content source is a file; give its folder (with bundles/, resources/, lua/, ...)");
        else if (!Directory.Exists(source))
            m_problems.Add($"{source}: the content source folder does not exist");
        if (File.Exists(output))
            m_problems.Add($"{output}: the output is a file; give a folder (package/ and server/ are written below it)");
        if (IsWithin(output, source))
            m_problems.Add($"{output}: the output folder is inside the content source folder {source}; give one outside it");
        // Only the two replaced trees matter here. With the output out, a source in
        // out/package/src is refused, while one in out/src is allowed because the swap does not
        // touch it.
        foreach (var tree in new[] { PackageFolder, ServerFolder })
        {
            if (Directory.Exists(source) && IsWithin(source, Path.GetFullPath(tree)))
                m_problems.Add($"{source}: the content source folder is inside {tree}, which a build replaces; give an output folder elsewhere");
        }
    }

    /// <summary>Names that become file names must stay one name, or they would write outside the output.</summary>
    void CheckFileNames(string resid)
    {
        if (!IsPlainFileName(resid))
            m_problems.Add($"{Path.Combine(SourceFolder("config"), "developer_config.properties")}, key 'resid': '{resid}' names the server version document, so it is a file name without folders");
        if (!IsPlainFileName(m_options.Platform))
            m_problems.Add($"--platform {m_options.Platform}: the platform names a folder and the manifest bundle, so it is a name without folders");
        if (m_options.BootstrapArchive && !IsPlainFileName(m_options.BundleKey))
            m_problems.Add($"--bundle-key {m_options.BundleKey}: the key names the bootstrap archive, so it is a file name without folders");
    }

    /// <summary>
    /// The backslash is listed by itself because the invalid characters of Linux do not include it;
    /// this way a name is judged alike on both kinds of system. For example, "kvr" passes, while
    /// "", ".." and "a/b" fail.
    /// </summary>
    static bool IsPlainFileName(string name) =>
        name.Length > 0 && name is not ("." or "..") && name.IndexOfAny(['/', '\\', '\0']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>
    /// The separator after the folder keeps siblings apart: /work/out2 starts with /work/out but is
    /// not within it. Case counts only on Linux.
    /// </summary>
    static bool IsWithin(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    List<BundleSource> ReadBundles()
    {
        var root = SourceFolder("bundles");
        if (!Directory.Exists(root))
            return [];
        var result = new List<BundleSource>();
        // Ordinal order puts a folder before those below it, which the nesting check in the loop
        // relies on.
        foreach (var folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // A bundle folder is known by a dot inside its name. The folder ui is only a step on
            // the way to ui/main.u3d, and a name that starts with a dot is not a bundle. The name
            // resources has no dot, so it cannot clash with the built-in source.
            if (!Path.GetFileName(folder).Contains('.') || Path.GetFileName(folder).StartsWith('.'))
                continue;
            var name = Path.GetRelativePath(root, folder).Replace('\\', '/');
            // Folders inside a bundle belong to it: once ui/main.u3d is taken, ui/main.u3d/icons.d
            // is skipped rather than read as a second bundle.
            if (result.Any(b => name.StartsWith(b.Name + "/", StringComparison.Ordinal)))
                continue;
            if (!string.Equals(name, name.ToLowerInvariant(), StringComparison.Ordinal))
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
            // A scene reference that names no bundle is looked up in resources. File is set before
            // reading, because the resolver puts it into its messages.
            var resolver = catalogue.For("resources", m_problems);
            resolver.File = file;
            try
            {
                // Reading serves only to make the resolver record bad references. The objects
                // created on the way have no further use, so they are destroyed at once.
                foreach (var root in new SceneDataReader(file, resolver).ReadSceneObjects(File.ReadAllText(file)))
                    Object.DestroyImmediate(root);
            }
            catch (SceneDataException e)
            {
                m_problems.Add(e.Message);
            }
        }
    }

    /// <summary>The source files the package carries as they are: the built-in scenes and the developer configuration.</summary>
    List<(string Path, byte[] Bytes)> PackageCopies()
    {
        var copies = new List<(string Path, byte[] Bytes)>();
        var folder = SourceFolder("scenes");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.scene.json").Order(StringComparer.Ordinal))
                copies.Add((Path.Combine(BuiltInSceneFolder, Path.GetFileName(file)), File.ReadAllBytes(file)));
        }
        var config = Path.Combine(SourceFolder("config"), "developer_config.properties");
        if (File.Exists(config))
            copies.Add(("developer_config.properties", File.ReadAllBytes(config)));
        return copies;
    }

    const string BuiltInSceneFolder = "Scenes";

    void CheckCycles(List<BuiltBundle> bundles)
    {
        var edges = bundles.ToDictionary(b => b.Name, b => b.Dependencies);
        // Depth-first search with three states: absent means not visited, 1 means on the current
        // path, 2 means finished without a cycle. Meeting a 1 again closes a cycle.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        bool Visit(string name)
        {
            if (state.GetValueOrDefault(name) == 2)
                return false;
            if (state.GetValueOrDefault(name) == 1)
            {
                // With the path a, b, c and c referring back to b, IndexOf gives 1, so a is
                // skipped and the message reads b → c → b.
                var cycle = path.Skip(path.IndexOf(name)).Append(name);
                m_problems.Add($"a reference cycle between bundles: {string.Join(" → ", cycle)}");
                return true;
            }
            state[name] = 1;
            path.Add(name);
            // A dependency outside the list, such as resources, has no entry in edges and counts
            // as having no dependencies.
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
            // The search ends at the first cycle, so further ones show up only after that one is
            // broken.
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
            // A missing field, a value that is not a string, broken Base64 and malformed JSON each
            // throw a different type; all four end as one problem naming the file.
            m_problems.Add($"{des.File}: KEY and IV must be Base64 texts ({e.Message})");
            return ([], []);
        }
    }

    /// <summary>Writes the bundles, the manifest bundle and the Lua bundle below <paramref name="folder"/> of a tree; answers the asset list written there.</summary>
    byte[] WriteTree(StagedOutput output, string tree, string folder, List<BuiltBundle> bundles, BuiltBundle? lua)
    {
        var manifest = ManifestBundle(bundles);
        // The manifest and Lua bundles are listed like the others, and sorting by name keeps the
        // list's bytes independent of build order. The list cannot contain itself, since it is
        // made from these files.
        var files = bundles.Append(manifest).Concat(lua is null ? [] : [lua]).OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        foreach (var bundle in files)
            output.Write(tree, Path.Combine(folder, bundle.Name), bundle.Bytes);
        var list = ContentLists.AssetList(files.Select(b => (b.Name, b.Bytes)));
        output.Write(tree, Path.Combine(folder, "wwwResource.txt"), list);
        return list;
    }

    BuiltBundle ManifestBundle(List<BuiltBundle> bundles)
    {
        // Describes only the bundles passed in, so the Lua bundle, the manifest itself and
        // resources are not in it. The hash is the MD5 of each bundle as written to this tree,
        // which is why the package and the server each get their own manifest.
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
    void WriteBootstrapArchive(StagedOutput output, List<BuiltBundle> bundles)
    {
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        // Collects a bundle and, through recursion, all it depends on. A name already in the set
        // ends the recursion, and a name without a bundle in the list is passed over without a
        // problem.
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
        // The bundle key serves twice, as the file name and as the cipher key, which is why
        // CheckFileNames tests it when this archive is asked for.
        output.Write(PackageTree, m_options.BundleKey + ".zip", Ky.Util.XXTEA.Encrypt(zip, m_options.BundleKey));
    }

    string Resid()
    {
        var config = Path.Combine(SourceFolder("config"), "developer_config.properties");
        if (File.Exists(config))
        {
            foreach (var line in File.ReadAllLines(config, Encoding.UTF8))
            {
                var equals = line.IndexOf('=');
                // Only the first equals sign splits the line, so a value may contain more of them,
                // and the first matching line wins: "resid = abc" gives "abc". An empty value is
                // returned as it is and then refused by CheckFileNames.
                if (equals > 0 && line[..equals].Trim() == "resid")
                    return line[(equals + 1)..].Trim();
            }
        }
        return "kvr";
    }

    void Fail()
    {
        // Does nothing while the list is empty. Distinct folds repeated messages, which arise when
        // several references in one file miss the same asset.
        if (m_problems.Count > 0)
            throw new ContentBuildException(m_problems.Distinct().ToList());
    }
}
