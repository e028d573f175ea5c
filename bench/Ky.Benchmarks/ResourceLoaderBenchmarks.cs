/*
 * Builds a small content package in a temporary folder and times loads from it, through the
 * resource manager and without it. The package is a three-level chain: 200 item bundles, 10 shared
 * ones and one base bundle. Setup writes the sources, builds them, starts the host on the result
 * and waits for the manifest. The two lookup benchmarks also need one asset loaded beforehand,
 * which SetupOpenBundle adds. The two opening benchmarks unload what they opened, so each
 * operation begins with the bundles closed.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Resources;

namespace Ky.Benchmarks;

/// <summary>
/// The resource facade's loader against what it stands on: a load from a bundle that is already open with its
/// dependencies against a plain dictionary lookup of the same name; and 200 bundles, each with its dependencies
/// (one of 10 shared bundles, which needs another), opened through the loader against the same files opened with
/// the engine directly.
/// </summary>
[MemoryDiagnoser]
public class ResourceLoaderBenchmarks
{
    const int ItemCount = 200;
    const int SharedCount = 10;

    string m_folder = "";
    string m_package = "";
    HeadlessHost? m_host;
    readonly Dictionary<string, Object> m_plain = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the asset once before measuring, which opens item0 and its dependencies, and stores
    /// the same object in the dictionary, so both lookups return an asset that is already in
    /// memory.
    /// </summary>
    [GlobalSetup(Targets = [nameof(DictionaryLookup), nameof(CachedLoadAsset)])]
    public void SetupOpenBundle()
    {
        Setup();
        var info = ResourceManager.Instance.LoadAsset("items/item0.u3d", "info", typeof(TextAsset))
            ?? throw new InvalidOperationException("The benchmark's bundle did not load.");
        m_plain["info"] = info;
    }

    [GlobalSetup(Targets = [nameof(Open200BundlesWithTheEngine), nameof(Open200BundlesThroughTheLoader)])]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_folder = Directory.CreateTempSubdirectory("ky-bench-loader-").FullName;
        var source = Path.Combine(m_folder, "content");
        Write(source, "bundles/base/core.u3d/core.txt", "core");
        for (var i = 0; i < SharedCount; i++)
        {
            Write(source, $"bundles/shared/shared{i}.u3d/style.txt", $"style {i}");
            Write(source, $"bundles/shared/shared{i}.u3d/bundle.json", """{ "dependencies": ["base/core.u3d"] }""");
        }
        for (var i = 0; i < ItemCount; i++)
        {
            Write(source, $"bundles/items/item{i}.u3d/info.txt", $"item {i}");
            // Items share the shared bundles in turn: item 37 needs shared7, which needs
            // base/core, so one item takes three bundles and the whole set 200 + 10 + 1 = 211.
            Write(source, $"bundles/items/item{i}.u3d/bundle.json", $$"""{ "dependencies": ["shared/shared{{i % SharedCount}}.u3d"] }""");
        }
        m_package = new ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_folder, "out") }).Build().PackageFolder;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data"), ContentPath = m_package });
        var manifest = AssetBundleManager.Initialize(PackageContent.ManifestName);
        // The manifest loads over frames, so the host has to be stepped until it is done, for 100
        // frames at the most.
        m_host.StepUntil(manifest.IsDone, maxFrames: 100);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, because its content and data folders lie inside the folder deleted
        // next.
        m_host?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Object? DictionaryLookup() => m_plain.TryGetValue("info", out var asset) ? asset : null;

    [Benchmark]
    public Object? CachedLoadAsset() => ResourceManager.Instance.LoadAsset("items/item0.u3d", "info", typeof(TextAsset), false);

    [Benchmark]
    public int Open200BundlesWithTheEngine()
    {
        var opened = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        // Opens a bundle on its first request and returns the same one afterwards. The loop below
        // makes 600 requests, but only 211 of them reach LoadFromFile.
        AssetBundle Open(string name)
        {
            if (!opened.TryGetValue(name, out var bundle))
                opened[name] = bundle = AssetBundle.LoadFromFile(Path.Combine(m_package, name))!;
            return bundle;
        }
        var loaded = 0;
        for (var i = 0; i < ItemCount; i++)
        {
            // The engine is given the dependencies by hand here, deepest first, before the item
            // that needs them.
            Open("base/core.u3d");
            Open($"shared/shared{i % SharedCount}.u3d");
            if (Open($"items/item{i}.u3d").LoadAsset<TextAsset>("info") is not null)
                loaded++;
        }
        foreach (var bundle in opened.Values)
            bundle.Unload(true);
        return loaded;
    }

    [Benchmark]
    public int Open200BundlesThroughTheLoader()
    {
        var loader = ResourceManager.Instance;
        var loaded = 0;
        for (var i = 0; i < ItemCount; i++)
        {
            if (loader.LoadAsset($"items/item{i}.u3d", "info", typeof(TextAsset)) is not null)
                loaded++;
        }
        // Unloads in the reverse of the dependency order: items, then the shared bundles they use,
        // then the base. A bundle left out here would still be open in the next operation and make
        // it cheaper.
        for (var i = 0; i < ItemCount; i++)
            loader.UnloadAssetBundle($"items/item{i}.u3d");
        for (var i = 0; i < SharedCount; i++)
            loader.UnloadAssetBundle($"shared/shared{i}.u3d");
        loader.UnloadAssetBundle("base/core.u3d");
        return loaded;
    }

    /// <summary>
    /// Creates the missing parent folders first, so callers may write files in any order.
    /// </summary>
    static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, Encoding.UTF8);
    }
}
