using System.Diagnostics;

namespace Ky.Tools.Tests.ContentBuilder;

/// <summary>The <c>ky-content</c> executable as a user runs it: its output piped, as in a script or CI.</summary>
public sealed class ContentCommandLineTests
{
    sealed record Result(int ExitCode, string Output, string Error);

    static Result RunTool(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ky-content.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "ky-content did not finish");
        return new Result(process.ExitCode, output, error.Result);
    }

    /// <summary>Sources a careless user may give, made in <paramref name="tree"/>'s folder; "{source}" is a good one.</summary>
    static string Place(SourceTree tree, string arg)
    {
        var root = tree.Root;
        switch (arg)
        {
            case "{empty}":
                Directory.CreateDirectory(Path.Combine(root, "empty"));
                return Path.Combine(root, "empty");
            case "{file}":
                File.WriteAllText(Path.Combine(root, "a-file"), "not a folder");
                return Path.Combine(root, "a-file");
            case "{under-a-file}":
                File.WriteAllText(Path.Combine(root, "a-file"), "not a folder");
                return Path.Combine(root, "a-file", "out");
            case "{truncated-png}":
                var picture = Path.Combine(tree.Source, "bundles/ui/icons.u3d/icon.png");
                File.WriteAllBytes(picture, File.ReadAllBytes(picture)[..60]);
                return tree.Source;
            case "{public-key}":
                Ky.ContentBuilder.ContentSigningKey.Generate(Path.Combine(root, "keys"));
                return Path.Combine(root, "keys", Ky.ContentBuilder.ContentSigningKey.PublicKeyFileName);
            case "{bad-lua}":
                tree.Text("lua/game/Broken.lua", "local function f(\n  return 1\nend\n");
                return tree.Source;
            default:
                return arg.Replace("{source}", tree.Source, StringComparison.Ordinal).Replace("{out}", tree.Output, StringComparison.Ordinal).Replace("{missing}", Path.Combine(root, "missing"), StringComparison.Ordinal);
        }
    }

    public static TheoryData<string[], int, string> Failures => new()
    {
        { [], 2, "no command given" },
        { ["build"], 2, "missing required argument 'source'" },
        { ["build", "{source}", "{out}", "--colour"], 2, "Unknown option 'colour'" },
        { ["build", "{source}", "{out}", "--server-version", "one"], 2, "'one' is not a version" },
        { ["bild", "{source}", "{out}"], 2, "Unknown command 'bild'" },
        { ["build", "{missing}", "{out}"], 1, "missing: the content source folder does not exist" },
        { ["build", "{empty}", "{out}"], 1, "no bundle folders" },
        { ["build", "{file}", "{out}"], 1, "a-file: the content source is a file" },
        { ["build", "{source}", "{under-a-file}"], 1, "the output cannot be written" },
        { ["build", "{source}", "{source}/out"], 1, "the output folder is inside the content source folder" },
        { ["build", "{truncated-png}", "{out}"], 1, "icon.png: not a readable PNG: the file is truncated" },
        { ["build", "{bad-lua}", "{out}"], 1, "Broken.lua, line 2: <name> or '...' expected near 'return'" },
        { ["build", "{source}", "{out}", "--platform"], 2, "--platform needs a value (see ky-content build --help)" },
        { ["build", "{source}", "{out}", "--change", "--bootstrap-archive"], 2, "--change needs a value" },
        { ["build", "{source}", "{out}", "--sign-key", "{missing}"], 1, "missing: the signing key cannot be read" },
        { ["build", "{source}", "{out}", "--sign-key", "{file}"], 1, "a-file: not a PEM key file" },
        { ["build", "{source}", "{out}", "--sign-key", "{public-key}"], 1, "this is a public key; sign with the private key" },
        { ["keygen"], 2, "keygen needs --out <DIR>, the folder for the key pair (see ky-content keygen --help)" },
        { ["keygen", "--out"], 2, "--out needs a value (see ky-content keygen --help)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFailureIsOneLineOnStandardErrorWithItsExitCode(string[] args, int exitCode, string message)
    {
        using var tree = SourceTree.Demo();
        var result = RunTool(args.Select(a => Place(tree, a)).ToArray());

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Equal("", result.Output);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ky-content: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(tree.Output, "package")));
    }

    [Fact]
    public void HelpGoesToStandardOutput()
    {
        var result = RunTool("build", "--help");

        Assert.Equal((0, ""), (result.ExitCode, result.Error));
        Assert.Contains("--server-version <VERSION>", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void PipedResultsAreNotWrappedAndCountEachBundleOnce()
    {
        using var tree = SourceTree.Demo();
        var output = Path.Combine(tree.Root, "a folder whose name is long enough to pass the eighty columns of a terminal", "out");

        var first = RunTool("build", tree.Source, output, "--server-version", "1.0.0.1", "--change", "ui/icons.u3d");
        tree.Text("bundles/ui/main.u3d/notes.txt", "changed");
        var second = RunTool("build", tree.Source, output, "--server-version", "1.0.0.1", "--change", "ui/icons.u3d");

        Assert.Equal((0, ""), (first.ExitCode, first.Error));
        Assert.Equal(
            ["built 4 bundles, reused 0 unchanged", $"package: {output}/package", $"server:  {output}/server (changed: ui/icons.u3d)"],
            first.Output.TrimEnd('\n').Split('\n'));
        Assert.Equal((0, ""), (second.ExitCode, second.Error));
        Assert.StartsWith("built 1 bundle, reused 3 unchanged\n", second.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void KeygenWritesAPrivateKeyOnlyItsOwnerReadsAndAPublicKeyAndNeverReplacesThem()
    {
        using var tree = new SourceTree();
        var keys = Path.Combine(tree.Root, "studio", "keys");

        var first = RunTool("keygen", "--out", keys);
        var privateKey = Path.Combine(keys, "content-signing.key");
        var publicKey = Path.Combine(keys, "content-signing.pub");
        var written = (File.ReadAllText(privateKey), File.ReadAllText(publicKey));
        var second = RunTool("keygen", "--out", keys);

        Assert.Equal((0, ""), (first.ExitCode, first.Error));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----\n", written.Item1, StringComparison.Ordinal);
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----\n", written.Item2, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privateKey));
        using (var key = System.Security.Cryptography.ECDsa.Create())
        {
            key.ImportFromPem(written.Item2);
            Assert.Equal("1.2.840.10045.3.1.7", key.ExportParameters(false).Curve.Oid.Value);
        }
        Assert.Equal((1, ""), (second.ExitCode, second.Output));
        Assert.Contains("content-signing.key: a key is already there; keys are never replaced", second.Error, StringComparison.Ordinal);
        Assert.Equal(written, (File.ReadAllText(privateKey), File.ReadAllText(publicKey)));
    }
}
