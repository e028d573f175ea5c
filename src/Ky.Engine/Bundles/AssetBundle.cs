using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Bundles;

/// <summary>
/// An open content bundle. Opening reads only the index; each asset is made from its payload the
/// first time it is loaded and the same object is answered afterwards. Two bundles of one name (or one
/// file) cannot be open at once. Scenes of a bundle can be loaded through <see cref="SceneManager"/>
/// while it is open. Main thread only, except the file work of the asynchronous open.
/// </summary>
public sealed class AssetBundle : Object
{
    static readonly Dictionary<string, AssetBundle> s_loaded = new(StringComparer.Ordinal);

    readonly BundleArchive m_archive;
    // A texture and the sprite cut from all of it may share a name; a lookup picks by type.
    readonly Dictionary<string, List<AssetEntry>> m_entries = new(StringComparer.Ordinal);
    readonly List<AssetEntry> m_order = new();
    readonly Dictionary<AssetEntry, Object> m_made = new(ReferenceEqualityComparer.Instance);
    readonly List<string> m_scenes = new();
    readonly bool m_registered;

    AssetBundle(BundleArchive archive, bool registered)
    {
        m_archive = archive;
        m_registered = registered;
        RawName = archive.BundleName;
        Resolver = new BundleResolver(this);
        foreach (var entry in archive.Assets)
            AddEntry(entry);
    }

    /// <summary>The variant part of the bundle's name, or "".</summary>
    public string variant
    {
        get
        {
            ThrowIfDestroyed();
            return m_archive.Variant;
        }
    }

    /// <summary>True when the bundle holds scenes.</summary>
    public bool isStreamedSceneAssetBundle
    {
        get
        {
            ThrowIfDestroyed();
            return m_scenes.Count > 0;
        }
    }

    /// <summary>
    /// Opens the bundle file at <paramref name="path"/> (a plain path or a file:// URL). Answers null, without
    /// throwing, for a missing file or one that is not a bundle; a bundle already open is refused with an error log.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EngineThread.Check(nameof(LoadFromFile));
        return Register(BundleArchive.TryOpenFile(PlainPath(path), out _));
    }

    /// <summary>
    /// Opens the bundle file at <paramref name="path"/> as <see cref="LoadFromFile"/> does, but answers why it could
    /// not instead of logging: <paramref name="failure"/> is then a short reason for the user ("the file is missing",
    /// "it is not a bundle (...)", "another open bundle (...) has the same name or file").
    /// </summary>
    public static bool TryLoadFromFile(string path, [NotNullWhen(true)] out AssetBundle? bundle, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(path);
        EngineThread.Check(nameof(TryLoadFromFile));
        var archive = BundleArchive.TryOpenFile(PlainPath(path), out var reason);
        if (archive is not null && FindDuplicate(archive) is { } duplicate)
        {
            reason = $"another open bundle ({duplicate.m_archive.Path ?? duplicate.RawName}) has the same name or file";
            archive.Dispose();
            archive = null;
        }
        bundle = archive is null ? null : Register(archive);
        failure = bundle is null ? reason : null;
        return bundle is not null;
    }

    /// <summary>
    /// Opens a bundle file with the file work on a worker thread; the request completes on the main thread, without
    /// a bundle (and with an error logged) when the open fails. An open still running when its host ends never completes.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EngineThread.Check(nameof(LoadFromFileAsync));
        var plain = PlainPath(path);
        return OpenAsync(plain, () => BundleArchive.TryOpenFile(plain, out _));
    }

    /// <summary>Opens a bundle held in memory (a deciphered one, say); null for bytes that are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        EngineThread.Check(nameof(LoadFromMemory));
        return Register(BundleArchive.TryOpen(new MemoryStream(binary, writable: false), null, out _));
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        EngineThread.Check(nameof(LoadFromMemoryAsync));
        return OpenAsync("from memory", () => BundleArchive.TryOpen(new MemoryStream(binary, writable: false), null, out _));
    }

    /// <summary>Closes every open bundle; with <paramref name="unloadAllObjects"/> the assets made from them are destroyed too.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        EngineThread.Check(nameof(UnloadAllAssetBundles));
        foreach (var bundle in s_loaded.Values.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>The open bundles, in no particular order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => s_loaded.Values.ToArray();

    [SuppressMessage("Usage", "CA2263", Justification = "The generic overload is made of this one.")]
    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    public T? LoadAsset<T>(string name) where T : Object => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset (or sub-asset) named <paramref name="name"/> whose type is <paramref name="type"/> or derives
    /// from it; null when there is none. A payload that cannot be read is logged as an error and answers null.
    /// </summary>
    public Object? LoadAsset(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        EngineThread.Check(nameof(LoadAsset));
        return Find(name, type) is { } entry ? Make(entry) : null;
    }

    /// <summary>
    /// Loads the asset as <see cref="LoadAsset{T}(string)"/> does, but answers why it could not instead of logging:
    /// <paramref name="failure"/> then says whether the bundle has no such asset or its payload cannot be read, and why.
    /// </summary>
    public bool TryLoadAsset<T>(string name, [NotNullWhen(true)] out T? asset, [NotNullWhen(false)] out string? failure) where T : Object
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        EngineThread.Check(nameof(TryLoadAsset));
        asset = null;
        if (Find(name, typeof(T)) is not { } entry)
        {
            failure = $"it has no {typeof(T).Name} named '{name}'";
            return false;
        }
        asset = Make(entry, out var error) as T;
        failure = asset is null ? $"its {typeof(T).Name} '{name}' ({entry.Entry}) cannot be read: {error}" : null;
        return asset is not null;
    }

    /// <summary>Loads an asset in the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest();
        MainThreadDispatcher.Post(() =>
        {
            if (IsDestroyed)
            {
                request.Finish(null, []);
                return;
            }
            request.Finish(LoadAsset(name, type), LoadAssetWithSubAssets(name, type));
        });
        return request;
    }

    /// <summary>The asset named <paramref name="name"/> and its sub-assets (a texture and its sprites), those of <paramref name="type"/>.</summary>
    public Object[] LoadAssetWithSubAssets(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (Find(name, typeof(Object)) is not { } entry)
            return [];
        var result = new List<Object>();
        foreach (var candidate in entry.SubAssets.Prepend(entry))
        {
            if (Matches(candidate, type) && Make(candidate) is { } asset)
                result.Add(asset);
        }
        return result.ToArray();
    }

    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    /// <summary>Every asset and sub-asset of <paramref name="type"/>, in index order.</summary>
    public Object[] LoadAllAssets(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        var result = new List<Object>();
        foreach (var entry in m_order)
        {
            if (Matches(entry, type) && Make(entry) is { } asset)
                result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>The names of every asset and sub-asset, in index order.</summary>
    public string[] GetAllAssetNames()
    {
        ThrowIfDestroyed();
        return m_order.Select(e => e.Name).ToArray();
    }

    /// <summary>The names of the scenes the bundle holds.</summary>
    public string[] GetAllScenePaths()
    {
        ThrowIfDestroyed();
        return m_scenes.ToArray();
    }

    public bool Contains(string name)
    {
        ThrowIfDestroyed();
        return Find(name, typeof(Object)) is not null;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets made from it are destroyed
    /// too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(Unload));
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in m_made.Values)
                DestroyImmediate(asset);
        }
        DestroyCore();
    }

    internal IAssetResolver Resolver { get; }

    internal string BundleNameRaw => RawName;

    internal static AssetBundle? FindLoaded(string bundleName) => s_loaded.GetValueOrDefault(bundleName);

    /// <summary>Opens a bundle that stays out of the registry of open bundles (the built-in resources).</summary>
    internal static AssetBundle? OpenPrivate(string path)
    {
        var archive = BundleArchive.TryOpenFile(path, out _);
        return archive is null ? null : new AssetBundle(archive, registered: false);
    }

    internal byte[] ReadEntry(string entryName) => m_archive.Read(entryName);

    internal override void DestroyCore()
    {
        if (m_registered)
        {
            s_loaded.Remove(RawName);
            foreach (var scene in m_scenes)
                SceneManager.UnregisterBundleScene(scene, this);
        }
        m_archive.Dispose();
        m_made.Clear();
        base.DestroyCore();
    }

    /// <summary>Forgets every open bundle without closing assets; a new host starts with none.</summary>
    internal static void Reset()
    {
        foreach (var bundle in s_loaded.Values.ToArray())
            bundle.m_archive.Dispose();
        s_loaded.Clear();
    }

    static AssetBundle? Register(BundleArchive? archive)
    {
        if (archive is null)
            return null;
        if (FindDuplicate(archive) is not null)
        {
            Log.Error($"The AssetBundle '{archive.Path ?? archive.BundleName}' can't be loaded because another AssetBundle with the same files is already loaded.");
            archive.Dispose();
            return null;
        }
        var bundle = new AssetBundle(archive, registered: true);
        s_loaded[archive.BundleName] = bundle;
        foreach (var scene in bundle.m_scenes)
            SceneManager.RegisterBundleScene(scene, bundle, bundle.BuildScene);
        return bundle;
    }

    static AssetBundle? FindDuplicate(BundleArchive archive) => s_loaded.Values.FirstOrDefault(b => b.m_archive.BundleName == archive.BundleName
        || (archive.Path is not null && b.m_archive.Path == archive.Path));

    /// <summary>
    /// Opens on the thread pool and registers on the main thread. Whatever fails on the way completes the
    /// request without a bundle and is logged; an open whose session ended meanwhile is closed unseen.
    /// </summary>
    static AssetBundleCreateRequest OpenAsync(string source, Func<BundleArchive?> open)
    {
        var request = new AssetBundleCreateRequest();
        var session = MainThreadDispatcher.CurrentSession;
        Task.Run(() =>
        {
            BundleArchive? archive = null;
            Exception? failure = null;
            try
            {
                archive = open();
            }
            catch (Exception e)
            {
                failure = e;
            }
            MainThreadDispatcher.Post(session, () => FinishOpen(request, source, archive, failure), () => archive?.Dispose());
        });
        return request;
    }

    static void FinishOpen(AssetBundleCreateRequest request, string source, BundleArchive? archive, Exception? failure)
    {
        if (failure is null)
        {
            try
            {
                request.Finish(Register(archive));
                return;
            }
            catch (Exception e)
            {
                archive?.Dispose();
                failure = e;
            }
        }
        Log.Error($"The AssetBundle '{source}' could not be opened: {failure.Message}");
        request.Finish(null);
    }

    static string PlainPath(string path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            path = Uri.UnescapeDataString(path["file://".Length..]);
        return Path.GetFullPath(path);
    }

    void AddEntry(AssetEntry entry)
    {
        if (!m_entries.TryGetValue(entry.Name, out var sameName))
            m_entries[entry.Name] = sameName = new List<AssetEntry>(1);
        sameName.Add(entry);
        m_order.Add(entry);
        entry.ObjectType = AssetFactory.ObjectTypeOf(entry.TypeName);
        if (entry.TypeName == AssetFactory.SceneType)
            m_scenes.Add(entry.Name);
        foreach (var sub in entry.SubAssets)
            AddEntry(sub);
    }

    /// <summary>The first entry of that name and type; a name with an extension ("font.ttf") also finds the asset named without it.</summary>
    AssetEntry? Find(string name, Type type)
    {
        if (m_entries.TryGetValue(name, out var entries) && FirstOfType(entries, type) is { } entry)
            return entry;
        var dot = name.LastIndexOf('.');
        return dot > 0 && name.IndexOf('/', dot) < 0 && m_entries.TryGetValue(name[..dot], out var bare)
            ? FirstOfType(bare, type)
            : null;
    }

    // A loop rather than a query: loads of cached assets are frequent, and a query's closure costs more than the lookup.
    static AssetEntry? FirstOfType(List<AssetEntry> entries, Type type)
    {
        foreach (var entry in entries)
        {
            if (Matches(entry, type))
                return entry;
        }
        return null;
    }

    static bool Matches(AssetEntry entry, Type type) => entry.ObjectType is not null && type.IsAssignableFrom(entry.ObjectType);

    Object? Make(AssetEntry entry)
    {
        var asset = Make(entry, out var error);
        if (asset is null)
            Log.Error($"Cannot load '{entry.Name}' from {RawName} ({entry.Entry}): {error}");
        return asset;
    }

    Object? Make(AssetEntry entry, out string? error)
    {
        error = null;
        if (m_made.TryGetValue(entry, out var made) && IsAlive(made))
            return made;
        try
        {
            var asset = AssetFactory.Create(this, entry, m_archive.Read(entry.Entry));
            m_made[entry] = asset;
            return asset;
        }
        catch (Exception e) when (e is InvalidDataException or SceneDataException or FormatException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    void BuildScene(Scene scene)
    {
        var entry = m_entries[scene.name].First(e => e.TypeName == AssetFactory.SceneType);
        var text = System.Text.Encoding.UTF8.GetString(m_archive.Read(entry.Entry));
        new SceneDataReader(AssetFactory.Where(this, entry), Resolver).ReadScene(text);
    }
}
