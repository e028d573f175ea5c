using System.Collections.Concurrent;
using Ky.Demo;
using Ky.Tests.Shared;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's first start killed while a bundle's body is on its way (the development server, a process of its own,
/// sends it slowly), then a clean start: nothing half-written is ever in a bundle's place, the lists and the version
/// file stay as they were until the repair, and the repaired files are the server's.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoKilledUpdateTests(VirtualDisplay display) : IDisposable
{
    const string Held = "worldmap/worldmap.u3d";
    static readonly string[] s_changed = ["lua.u3d", "uibase.u3d", Held];

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-demo-killed-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    string Content => Path.Combine(m_folder, "content");

    string Data(string name) => Path.Combine(m_folder, "data", name);

    byte[] ServerBundle(string name) => File.ReadAllBytes(Path.Combine(Content, "server", "Android", name));

    string[] Arguments(DevServerProcess server) =>
        ["--out", Content, "--data", Path.Combine(m_folder, "data"), "--content-server", server.BaseUrl, "--frames", "2"];

    [Fact]
    public void A_start_killed_mid_download_leaves_the_old_files_and_the_next_start_repairs_them()
    {
        // The server needs a tree to serve; the launcher's own build then names the server in it.
        new Ky.ContentBuilder.ContentBuilder(DemoUpdateServer.Options(DemoContent.FindSource(), Content, "http://127.0.0.1:8080")).Build();
        using var server = DevServerProcess.Start(Path.Combine(Content, "server"), "--fail", "/Android/" + Held + "=slow:1024");
        var lines = new BlockingCollection<string>();
        var part = Data(Held + ".download");

        using (var killed = RunningDemo.Start(display.Name, lines, Arguments(server)))
        {
            var midway = SpinWait.SpinUntil(() => File.Exists(part) && new FileInfo(part).Length > 0, RunningDemo.Limit);
            killed.Kill(entireProcessTree: true);
            Assert.True(killed.WaitForExit(RunningDemo.Limit), "the killed demo did not end");
            Assert.True(midway, $"the held bundle's download never began; the demo printed:\n{string.Join('\n', lines)}");
        }

        Assert.InRange(new FileInfo(part).Length, 1, ServerBundle(Held).Length - 1);
        Assert.False(File.Exists(Data(Held)), "a bundle half-downloaded is in its place");
        foreach (var bundle in s_changed.Where(name => File.Exists(Data(name))))
            Assert.Equal(ServerBundle(bundle), File.ReadAllBytes(Data(bundle)));
        Assert.False(File.Exists(Data("newVersion.txt")), "the version file was written before every file came");
        Assert.False(File.Exists(Data("wwwResource.txt")), "the list was written before every file came");

        var repaired = ClientProcess.RunDemo(display.Name, Arguments(server));

        Assert.True(repaired.ExitCode == 0, repaired.Error);
        Assert.Contains("Hello from Ky!", repaired.Output, StringComparison.Ordinal);
        Assert.Contains("assetVersion:" + DemoUpdateServer.ServerVersion, File.ReadAllText(Data("newVersion.txt")), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(Path.Combine(Content, "server", "Android", "wwwResource.txt")), File.ReadAllText(Data("wwwResource.txt")));
        foreach (var bundle in s_changed)
            Assert.Equal(ServerBundle(bundle), File.ReadAllBytes(Data(bundle)));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(m_folder, "data"), "*.download", SearchOption.AllDirectories));
    }
}
