/*
 * Compares ZipHelper with the command-line tools in two categories, each with its own baseline.
 * Setup makes a temporary folder and zips the content into unpack-source.zip, which both unzip
 * benchmarks read, so they unpack the same archive. The tool benchmarks go through Run, which
 * waits for the process and throws on failure, and the unzip pair gets an empty target from Fresh.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ky.Engine.Core;
using Ky.Util;

namespace Ky.Benchmarks;

/// <summary>
/// Zipping the demo's content folder at level 6 and unpacking that archive, with <see cref="ZipHelper"/> and with
/// Info-ZIP's <c>zip -6</c> and <c>unzip</c> on the same files in the same run (the baselines; each run includes
/// starting the tool's process, as a script calling it would pay).
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ZipBenchmarks
{
    /// <summary>
    /// The longest a single tool process may take before its benchmark fails.
    /// </summary>
    static readonly TimeSpan s_toolLimit = TimeSpan.FromMinutes(1);

    string m_folder = "";
    string m_content = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_folder = Directory.CreateTempSubdirectory("ky-bench-zip-").FullName;
        m_content = BenchFiles.DemoContentFolder();
        if (!ZipHelper.ZipDirectory(m_content, Path.Combine(m_folder, "unpack-source.zip")))
            throw new InvalidOperationException("The demo content did not zip.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_folder, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("zip")]
    public void InfoZipZip()
    {
        var archive = Path.Combine(m_folder, "theirs.zip");
        // The zip tool updates an archive that already exists, so a leftover would change the
        // work; deleting a missing file does nothing.
        File.Delete(archive);
        // Started in the parent folder with only the folder's name, so entries are stored under
        // that name and not the full path.
        Run("zip", ["-q", "-r", "-6", archive, Path.GetFileName(m_content)], Path.GetDirectoryName(m_content)!);
    }

    [Benchmark, BenchmarkCategory("zip")]
    public bool ZipHelperZipDirectory() => ZipHelper.ZipDirectory(m_content, Path.Combine(m_folder, "ours.zip"));

    /// <summary>
    /// Fresh clears the last output inside the timed call, a cost the ZipHelper benchmark pays too.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("unzip")]
    public void InfoZipUnzip() => Run("unzip", ["-q", "-o", Path.Combine(m_folder, "unpack-source.zip"), "-d", Fresh("theirs")], m_folder);

    /// <summary>
    /// The archive is kept because later runs read it again.
    /// </summary>
    [Benchmark, BenchmarkCategory("unzip")]
    public bool ZipHelperUnZip() => ZipHelper.UnZip(Path.Combine(m_folder, "unpack-source.zip"), Fresh("ours"), deleteFile: false);

    /// <summary>
    /// Returns a path at which nothing exists; creating the folder is left to the unpacker.
    /// </summary>
    string Fresh(string name)
    {
        var folder = Path.Combine(m_folder, name);
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        return folder;
    }

    static void Run(string tool, IReadOnlyList<string> arguments, string workingDirectory)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
        // A timeout short-circuits the test, so ExitCode is read only from a process that has
        // ended.
        if (!process.WaitForExit(s_toolLimit) || process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed or did not finish.");
    }
}
