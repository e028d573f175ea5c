namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo launcher's start as a released game's, in its own process under Xvfb: the first start downloads the
/// server's newer content from the development server and runs Lua's "main"; the next one enters directly; --fresh
/// clears the data folder, so the download comes again.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoStartUpTests(VirtualDisplay display) : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-demo-startup-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    ClientProcess.Result Run(params string[] extra) =>
        ClientProcess.RunDemo(display.Name, ["--out", Path.Combine(m_folder, "content"), "--data", Path.Combine(m_folder, "data"), "--frames", "2", .. extra]);

    string Data(string name) => Path.Combine(m_folder, "data", name);

    [Fact]
    public void The_first_start_downloads_the_update_and_later_ones_enter_directly()
    {
        var first = Run();

        Assert.True(first.ExitCode == 0, first.Error);
        Assert.Contains("The demo content server listens on http://127.0.0.1:", first.Output, StringComparison.Ordinal);
        Assert.Contains("Hello from Ky!", first.Output, StringComparison.Ordinal);
        Assert.Contains("HotFixUpdate need update File Count:4", first.Output + first.Error, StringComparison.Ordinal);
        Assert.Contains("assetVersion:1.0.0.1", File.ReadAllText(Data("newVersion.txt")), StringComparison.Ordinal);
        var server = Path.Combine(m_folder, "content", "server", "Android");
        foreach (var bundle in new[] { "lua.u3d", "uibase.u3d", "worldmap/worldmap.u3d" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(server, bundle)), File.ReadAllBytes(Data(bundle)));

        var second = Run();

        Assert.True(second.ExitCode == 0, second.Error);
        Assert.Contains("核对版本33333   False", second.Output + second.Error, StringComparison.Ordinal);
        Assert.Contains("Hello from Ky!", second.Output, StringComparison.Ordinal);

        var fresh = Run("--fresh");

        Assert.True(fresh.ExitCode == 0, fresh.Error);
        Assert.Contains("Cleared the demo's data folder", fresh.Output, StringComparison.Ordinal);
        Assert.Contains("HotFixUpdate need update File Count:4", fresh.Output + fresh.Error, StringComparison.Ordinal);
    }
}
