using System.Security.Cryptography;
using Ky.ContentBuilder;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Resources;

namespace Ky.Tools.Tests.ContentBuilder;

/// <summary>A build replaces the package and server trees whole, or leaves the previous ones as they were.</summary>
public sealed class OutputReplacementTests
{
    static BuildReport Build(SourceTree tree, Func<BuildOptions, BuildOptions>? adjust = null, Action<string>? progress = null)
    {
        var options = new BuildOptions { Source = tree.Source, Output = tree.Output, ServerVersion = "1.0.0.1", ChangedBundles = ["ui/icons.u3d", "lua.u3d"] };
        return new Ky.ContentBuilder.ContentBuilder(adjust?.Invoke(options) ?? options, progress).Build();
    }

    /// <summary>Every file below the output (the cache and lock aside) with its MD5, by path below the output.</summary>
    static Dictionary<string, string> Snapshot(string output) => Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories)
        .Where(f => Path.GetFileName(f) is not (BuildCache.FileName or OutputLock.FileName))
        .ToDictionary(f => Path.GetRelativePath(output, f), f => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f))));

    static void AssertTheDemoLoads(SourceTree tree)
    {
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = Path.Combine(tree.Output, "package") });
        var bundles = PackageContent.OpenBundles(Path.Combine(tree.Output, "package"));
        Assert.Equal(["textures/logo.u3d", "ui/icons.u3d", "ui/main.u3d"], bundles.Select(b => b.name).Order(StringComparer.Ordinal));
        foreach (var bundle in bundles)
            bundle.Unload(true);
    }

    [Fact]
    public void AnEmptySourceIsRefusedAndTheOutputBeforeItStillLoads()
    {
        using var tree = SourceTree.Demo();
        Build(tree);
        var before = Snapshot(tree.Output);

        using var empty = new SourceTree();
        Directory.CreateDirectory(empty.Source);
        var error = Assert.Throws<ContentBuildException>(() => new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = empty.Source, Output = tree.Output }).Build());

        Assert.Contains(error.Problems, p => p.Contains("no bundle folders", StringComparison.Ordinal));
        Assert.Equal(before, Snapshot(tree.Output));
        AssertTheDemoLoads(tree);
    }

    [Theory]
    [InlineData("writing the package")]
    [InlineData("writing the server tree")]
    [InlineData("replacing the output")]
    public void ABuildStoppedPartWayLeavesThePreviousPackageAndServerTreesWhole(string stopAt)
    {
        using var tree = SourceTree.Demo();
        Build(tree);
        var before = Snapshot(tree.Output);

        // A changed source whose build dies once its files are being written: nothing of it may show.
        tree.Text("bundles/ui/main.u3d/notes.txt", "changed");
        Directory.Delete(Path.Combine(tree.Source, "scenes"), recursive: true);
        var crash = new InvalidOperationException("the machine went down");
        var thrown = Assert.Throws<InvalidOperationException>(() => Build(tree, progress: step =>
        {
            if (step == stopAt)
                throw crash;
        }));

        Assert.Same(crash, thrown);
        Assert.Equal(before, Snapshot(tree.Output));
        Assert.Equal(["package", "server"], Directory.GetDirectories(tree.Output).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        AssertTheDemoLoads(tree);
    }

    [Fact]
    public void WhatTheNewBuildNoLongerHasIsRemovedFromBothTrees()
    {
        using var tree = SourceTree.Demo();
        tree.Text("bundles/extra/old.u3d/info.txt", "soon gone")
            .Text("bundles/bootstrap/bootstrap.u3d/bootstrap.prefab.json", """{ "name": "bootstrap" }""");
        Build(tree, o => o with { BootstrapArchive = true, ChangedBundles = ["extra/old.u3d"] });
        Assert.True(File.Exists(Path.Combine(tree.Output, "server", "Android", "extra", "old.u3d")));

        Directory.Delete(Path.Combine(tree.Source, "bundles", "extra"), recursive: true);
        Directory.Delete(Path.Combine(tree.Source, "scenes"), recursive: true);
        Build(tree);

        var after = Snapshot(tree.Output).Keys.ToList();
        Assert.DoesNotContain(after, f => f.Contains("old.u3d", StringComparison.Ordinal));
        Assert.DoesNotContain(after, f => f.StartsWith("package/Scenes/", StringComparison.Ordinal));
        Assert.DoesNotContain("package/tiblok.zip", after);
        Assert.Contains("server/Android/ui/icons.u3d", after);
    }

    [Fact]
    public void TheNextBuildPutsBackATreeLeftAsideAndClearsLeftoverStaging()
    {
        using var tree = SourceTree.Demo();
        var options = (BuildOptions o) => o with { ServerVersion = null, ChangedBundles = [] };
        Build(tree, options);
        var before = Snapshot(tree.Output);
        // A build that died between moving the live package aside and moving the new one in.
        Directory.Move(Path.Combine(tree.Output, "package"), Path.Combine(tree.Output, ".package.old"));
        Directory.CreateDirectory(Path.Combine(tree.Output, ".server.staging", "Android"));
        File.WriteAllText(Path.Combine(tree.Output, ".server.staging", "Android", "half.u3d"), "half");

        var report = Build(tree, options);

        Assert.Equal((0, 4), (report.BundlesBuilt, report.BundlesReused));
        Assert.Equal(before, Snapshot(tree.Output));
        Assert.Equal(["package", "server"], Directory.GetDirectories(tree.Output).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ABuildDoesNotWriteAnOutputThatAnotherBuildHolds()
    {
        using var tree = SourceTree.Demo();
        Build(tree);
        var before = Snapshot(tree.Output);
        tree.Text("bundles/ui/main.u3d/notes.txt", "changed");

        using (new FileStream(Path.Combine(tree.Output, OutputLock.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var error = Assert.Throws<IOException>(() => Build(tree));
            Assert.StartsWith($"{tree.Output}: the output cannot be written", error.Message, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(tree.Output));
        }
        Build(tree);
        Assert.NotEqual(before, Snapshot(tree.Output));
    }

    [Fact]
    public void UnchangedFilesKeepTheirTimeStamps()
    {
        using var tree = SourceTree.Demo();
        Build(tree);
        var bundle = Path.Combine(tree.Output, "package", "ui", "icons.u3d");
        var stamp = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(bundle, stamp);

        Build(tree);

        Assert.Equal(stamp, File.GetLastWriteTimeUtc(bundle));
    }

    public static TheoryData<string, string, string> MisplacedFolders => new()
    {
        { "{source}/out", "{source}", "the output folder is inside the content source folder" },
        { "{source}", "{source}", "the output folder is inside the content source folder" },
        { "{root}", "{root}/package/content", "which a build replaces" },
        { "{root}/out", "{root}/a-file", "the content source is a file" },
        { "{root}/a-file", "{source}", "the output is a file" },
    };

    [Theory]
    [MemberData(nameof(MisplacedFolders))]
    public void FoldersThatABuildWouldDamageAreRefusedBeforeAnythingIsWritten(string output, string source, string problem)
    {
        using var tree = SourceTree.Demo();
        File.WriteAllText(Path.Combine(tree.Root, "a-file"), "not a folder");
        string Place(string path) => path.Replace("{source}", tree.Source, StringComparison.Ordinal).Replace("{root}", tree.Root, StringComparison.Ordinal);
        if (source.Contains("package", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Place(source))!);
            Directory.Move(tree.Source, Place(source));
        }
        var before = Directory.EnumerateFileSystemEntries(tree.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();

        var error = Assert.Throws<ContentBuildException>(() => new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = Place(source), Output = Place(output) }).Build());

        Assert.Contains(error.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(tree.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("config/developer_config.properties", "resid=../../escaped\n", "key 'resid'")]
    [InlineData("config/developer_config.properties", "resid=..\n", "key 'resid'")]
    public void ANameThatWouldWriteOutsideTheOutputIsRefused(string path, string text, string problem)
    {
        using var tree = SourceTree.Demo();
        tree.Text(path, text);

        var error = Assert.Throws<ContentBuildException>(() => Build(tree));

        Assert.Contains(error.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.False(Directory.Exists(tree.Output));
    }

    [Theory]
    [InlineData("../up", false)]
    [InlineData("..", false)]
    [InlineData("a/b", true)]
    public void ThePlatformAndBundleKeyAreSingleNames(string name, bool asPlatform)
    {
        using var tree = SourceTree.Demo();
        var options = new BuildOptions { Source = tree.Source, Output = tree.Output, BootstrapArchive = true };
        options = asPlatform ? options with { Platform = name } : options with { BundleKey = name };

        var error = Assert.Throws<ContentBuildException>(() => new Ky.ContentBuilder.ContentBuilder(options).Build());

        Assert.Contains(error.Problems, p => p.StartsWith(asPlatform ? "--platform" : "--bundle-key", StringComparison.Ordinal));
        Assert.False(Directory.Exists(tree.Output));
    }
}
