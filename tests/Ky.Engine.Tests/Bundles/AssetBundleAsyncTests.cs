/*
 * Checks how a bundle opened on a worker thread reports back, both when the open fails and when
 * its session has ended first. Each test starts a request, steps the host, then looks at the
 * request, the list of open bundles and the log. The second test holds the worker at a named pipe
 * to fix the order: request, restart, late result.
 */
using System.Diagnostics;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Tests.Net;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Bundles;

public sealed class AssetBundleAsyncTests : EngineFixture
{
    // Far more than a local file or a worker thread takes, even on a loaded machine.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // An asset without a type name: the open gets as far as making the bundle, and fails there.
    static readonly TestBundle s_untyped = new TestBundle("broken/untyped.u3d").Add("thing", "", "assets/thing.txt", "x");

    public static TheoryData<string> Sources => ["file", "memory"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void AnOpenThatFailsCompletesWithoutABundleAndIsLogged(string source)
    {
        var request = source == "file"
            ? AssetBundle.LoadFromFileAsync(s_untyped.WriteTo(DataFolder))
            : AssetBundle.LoadFromMemoryAsync(s_untyped.ToBytes());

        Host.StepUntil(() => request.isDone, Patience);

        Assert.Null(request.assetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        var error = Assert.Single(Logged, m => m.StartsWith("Error: The AssetBundle", StringComparison.Ordinal));
        // A bundle from memory has no path to show, so its error names the source instead.
        Assert.Contains(source == "file" ? Path.Combine(DataFolder, "broken", "untyped.u3d") : "from memory", error);
        Assert.Contains("could not be opened", error);
    }

    [Fact]
    public void AnOpenOfAnEndedSessionNeverLandsInTheNext()
    {
        var bundle = new TestBundle("late/bundle.u3d").Add("note", "TextAsset", "assets/note.txt", "late");
        // The worker's open waits at the pipe until the test writes the bundle into it.
        var pipe = Path.Combine(DataFolder, "pipe.u3d");
        MakePipe(pipe);
        var request = AssetBundle.LoadFromFileAsync(pipe);
        var completions = 0;
        request.completed += _ => completions++;

        Restart();
        // Opening a pipe for writing blocks until a reader has it open, so this runs off the test
        // thread.
        var writer = Task.Run(() =>
        {
            using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            stream.Write(bundle.ToBytes());
        });
        // Waits until the late result is queued; stepping earlier would let the checks below pass
        // just because nothing had arrived.
        Assert.True(SpinWait.SpinUntil(() => writer.IsCompleted && MainThreadDispatcher.PendingCount > 0, Patience));
        Host.Step(2);

        Assert.False(request.isDone);
        Assert.Equal(0, completions);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The same name opens again, which a late bundle still registered would have blocked.
        Assert.NotNull(AssetBundle.LoadFromFile(bundle.WriteTo(DataFolder)));
    }

    /// <summary>
    /// Needs a system with the mkfifo command on its path; a non-zero exit code ends the test here.
    /// </summary>
    static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
