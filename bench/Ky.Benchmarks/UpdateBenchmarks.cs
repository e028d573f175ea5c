/*
 * Times a complete update against curl, both fetching from one local nginx. Setup builds the
 * bundles with the content builder, serves the output, signs the version document with a key made
 * for this instance and writes curl's list of the same files. HotUpdateFiftyBundles then steps a
 * headless host over the built package until the version file appears, in a data folder of its
 * own. Both benchmarks depend on the server, key and paths that Setup leaves in the fields, and
 * Cleanup releases them.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Ky.Boot;
using Ky.ContentBuilder;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.HotUpdate;
using Ky.Tests.Shared;

namespace Ky.Benchmarks;

/// <summary>
/// A hot update of 50 bundles of 64 KB from nginx on loopback, from the controller's start to the version file
/// written (version check, signature, list, 50 checked downloads, the lists written), against curl fetching the
/// same 50 files over one connection (the baseline). Needs nginx and curl.
/// </summary>
public class UpdateBenchmarks
{
    const int Bundles = 50;
    const int BundleBytes = 64 * 1024;

    /// <summary>
    /// The private half signs the version document in Setup; the public half is given to
    /// ContentSignature in each update run.
    /// </summary>
    readonly ECDsa m_key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    NginxServer? m_nginx;
    string m_folder = "";
    string m_package = "";
    string m_curlList = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_folder = Directory.CreateTempSubdirectory("ky-bench-update-").FullName;
        var source = Path.Combine(m_folder, "source");
        // The fixed seed gives the same bundle contents in each run, so timings stay comparable.
        var random = new System.Random(1);
        var names = Enumerable.Range(0, Bundles).Select(i => $"b{i:00}.u3d").ToArray();
        foreach (var name in names)
        {
            Directory.CreateDirectory(Path.Combine(source, "bundles", name));
            var text = new StringBuilder();
            // Each pass adds 8 hex digits, so 8,192 passes reach exactly 65,536 characters, one
            // byte each in the file.
            while (text.Length < BundleBytes)
                text.Append(random.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllText(Path.Combine(source, "bundles", name, "data.txt"), text.ToString());
        }
        Directory.CreateDirectory(Path.Combine(source, "lua"));
        File.WriteAllText(Path.Combine(source, "lua", "main.lua"), "return 0\n");
        Directory.CreateDirectory(Path.Combine(source, "resources"));
        File.WriteAllText(Path.Combine(source, "resources", "des.asset.json"),
            """{ "type": "KeyVData", "fields": { "KEY": "LtYEwJgPjgC1uWCg9IN8LQ==", "IV": "topefbky6Bj26vXrhDK38w==", "version": "1" } }""");
        // Naming the whole set as changed gives the update all fifty bundles to fetch.
        var built = new Ky.ContentBuilder.ContentBuilder(new BuildOptions
        {
            Source = source,
            Output = Path.Combine(m_folder, "out"),
            ServerVersion = "1.0.0.1",
            ChangedBundles = names,
        }).Build();
        m_package = built.PackageFolder;

        m_nginx = new NginxServer();
        var server = Path.Combine(m_folder, "out", "server");
        // Paths are kept relative to the server folder, so the Android prefix stays in them, as
        // curl's list below expects.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(server, "Android"), "*", SearchOption.AllDirectories))
            m_nginx.Add(Path.GetRelativePath(server, file), File.ReadAllBytes(file));
        // The built document holds a fixed local address, replaced here by the running server's.
        // This has to come before signing, because the signature covers the exact bytes served.
        var document = Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(server, "xml", "kvr.xml"))
            .Replace("http://127.0.0.1:8080", m_nginx.Root, StringComparison.Ordinal));
        m_nginx.Add("xml/kvr.xml", document);
        // This signature format is r followed by s, 32 bytes each on P-256, so the served text is
        // 88 base64 characters and a newline.
        m_nginx.Add("xml/kvr.xml.sig", Encoding.ASCII.GetBytes(Convert.ToBase64String(
            m_key.SignData(document, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n"));

        // A curl config file: each url line is paired with the output line after it.
        var list = new StringBuilder();
        foreach (var name in names)
            list.Append("url = \"").Append(m_nginx.Root).Append("/Android/").Append(name).Append("\"\noutput = \"").Append(Path.Combine(m_folder, "curl", name)).Append("\"\n");
        m_curlList = Path.Combine(m_folder, "curl-list.txt");
        File.WriteAllText(m_curlList, list.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_nginx?.Dispose();
        m_key.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void CurlFiftyFiles()
    {
        // With -f an HTTP error page is not saved as if it were a bundle, and --create-dirs makes
        // the output folder on the first run; later runs overwrite the files.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "--create-dirs", "-K", m_curlList])) ?? throw new InvalidOperationException("curl did not start");
        // ExitCode is read only once the process has ended; on a timeout the first test already
        // fails, and reading it would throw.
        if (!curl.WaitForExit(TimeSpan.FromMinutes(2)) || curl.ExitCode != 0)
            throw new InvalidOperationException("curl failed");
    }

    [Benchmark]
    public void HotUpdateFiftyBundles()
    {
        // A new folder for each run: a version file left from an earlier one would satisfy the
        // wait at once, with nothing downloaded.
        var data = Path.Combine(m_folder, "data-" + Guid.NewGuid().ToString("n"));
        using (var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = data, ContentPath = m_package }))
        {
            // The address and public key are in place before the controller is added, so its first
            // request and check use them.
            GameConfig.localConfig.AuthURL = m_nginx!.Root;
            ContentSignature.PublicKey = m_key.ExportSubjectPublicKeyInfoPem();
            // The objects form the path bootstrap/bottom/bar/Text, complete before the controller
            // joins. The label is also read below for the message when an update fails.
            var screen = new GameObject("bootstrap");
            var bottom = new GameObject("bottom", typeof(RectTransform));
            bottom.transform.SetParent(screen.transform, false);
            var bar = new GameObject("bar", typeof(RectTransform));
            bar.transform.SetParent(bottom.transform, false);
            new GameObject("Text", typeof(RectTransform)).transform.SetParent(bar.transform, false);
            bar.transform.Find("Text")!.gameObject.AddComponent<Text>();
            screen.AddComponent<GameStartController>();
            var versionFile = Path.Combine(data, "newVersion.txt");
            var clock = Stopwatch.StartNew();
            // The frame limit is lifted so that only the one-minute clock can end an unfinished
            // update; the file is then tested again to tell success from a timeout.
            host.StepUntil(() => File.Exists(versionFile) || clock.Elapsed > TimeSpan.FromMinutes(1), maxFrames: int.MaxValue);
            if (!File.Exists(versionFile))
                throw new InvalidOperationException("the update did not finish: " + bar.transform.Find("Text")!.GetComponent<Text>()!.text);
        }
        // Deleted only after the using block has disposed the host that worked in this folder.
        Directory.Delete(data, recursive: true);
    }
}
