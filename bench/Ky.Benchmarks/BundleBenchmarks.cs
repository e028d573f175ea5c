/*
 * Times the reading and the building of content bundles, with everything kept under one temporary
 * folder. Setup writes a source tree of small items and builds it once, then creates the host. The
 * opening benchmark reads that finished package by path, while the two build benchmarks write the
 * demo content to two other folders, so neither disturbs the other's output. Cleanup removes the
 * whole tree, which covers all three outputs.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Benchmarks;

/// <summary>
/// Opening 500 bundles and loading one asset from each (a sprite, which also decodes its atlas page),
/// then closing them; and the content builder on the demo content, from scratch and with nothing changed.
/// </summary>
[MemoryDiagnoser]
public class BundleBenchmarks
{
    const int BundleCount = 500;

    string m_folder = "";
    string m_demoOutput = "";
    HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_folder = Directory.CreateTempSubdirectory("ky-bench-bundles-").FullName;
        var source = Path.Combine(m_folder, "content");
        for (var i = 0; i < BundleCount; i++)
        {
            // A folder named like a bundle holds its sources: content/bundles/items/item7.u3d with
            // two files is read back after the build as out/package/items/item7.u3d.
            var bundle = Path.Combine(source, "bundles", "items", $"item{i}.u3d");
            Directory.CreateDirectory(bundle);
            File.WriteAllBytes(Path.Combine(bundle, "icon.png"), Png(32, 32));
            File.WriteAllText(Path.Combine(bundle, "info.txt"), $"item {i}", Encoding.UTF8);
        }
        new ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_folder, "out") }).Build();
        m_demoOutput = Path.Combine(m_folder, "demo");
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data") });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first because its data path lies inside the folder deleted next.
        m_host?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark]
    public int Open500BundlesAndLoadASpriteFromEach()
    {
        var loaded = 0;
        var bundles = new List<AssetBundle>(BundleCount);
        for (var i = 0; i < BundleCount; i++)
        {
            // The path must match what Setup built.
            var bundle = AssetBundle.LoadFromFile(Path.Combine(m_folder, "out", "package", "items", $"item{i}.u3d"))!;
            if (bundle.LoadAsset<Sprite>("icon") is not null)
                loaded++;
            bundles.Add(bundle);
        }
        // Bundles are closed only after the last load, so all 500 are open together, and closing
        // counts in the measured time.
        foreach (var bundle in bundles)
            bundle.Unload(true);
        return loaded;
    }

    [Benchmark]
    public BuildReport BuildDemoContentFromScratch()
    {
        // Deleting the last output is timed too; the first call finds none.
        if (Directory.Exists(m_demoOutput))
            Directory.Delete(m_demoOutput, recursive: true);
        return new ContentBuilder.ContentBuilder(new BuildOptions { Source = DemoSource(), Output = m_demoOutput }).Build();
    }

    [Benchmark]
    public BuildReport BuildDemoContentUnchanged()
    {
        var options = new BuildOptions { Source = DemoSource(), Output = m_demoOutput + "-kept" };
        // Only a call that finds no kept output builds twice; later calls time one build over an
        // existing result.
        if (!Directory.Exists(options.Output))
            new ContentBuilder.ContentBuilder(options).Build();
        return new ContentBuilder.ContentBuilder(options).Build();
    }

    static string DemoSource()
    {
        // Climbs from the program's folder until the demo content appears, and throws once the
        // root has been passed.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("samples/Demo/content was not found above the benchmark.");
    }

    static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        // SetPixels gets one colour per pixel, so 32 × 32 needs 1,024.
        texture.SetPixels(Enumerable.Repeat(new Color(0.2f, 0.6f, 1f, 1f), width * height).ToArray());
        return texture.EncodeToPNG();
    }
}
