/*
 * Builds demo content with a placeholder asset root, starts a server over the result and rebuilds
 * in place with the server's own address, then checks the same document as fetched before and
 * after the second build.
 */
using Ky.ContentBuilder;
using Ky.DevServer;
using Ky.Tools.Tests.ContentBuilder;

namespace Ky.Tools.Tests.DevServer;

/// <summary>A server started over a build's tree while the tree is rebuilt, as a launcher that learns its port first does.</summary>
public sealed class RebuiltContentTests
{
    [Fact]
    public async Task ARebuildOfTheServedTreeIsServedFromTheNextRequestOn()
    {
        using var tree = SourceTree.Demo();
        BuildOptions Options(string assetRoot) => new() { Source = tree.Source, Output = tree.Output, AssetRoot = assetRoot };
        new Ky.ContentBuilder.ContentBuilder(Options("http://placeholder")).Build();
        await using var server = await ContentServer.StartAsync(new ContentServerOptions { Root = Path.Combine(tree.Output, "server"), Port = 0 }, TextWriter.Null);
        using var http = new HttpClient();
        var before = await http.GetStringAsync(server.BaseUrl + "/xml/demo.xml");

        // Port 0 leaves the address unknown until the server runs, so only this second build can
        // stamp it; it writes to the same output folder while the server keeps running.
        new Ky.ContentBuilder.ContentBuilder(Options(server.BaseUrl)).Build();

        Assert.Contains("<AssetRoot>http://placeholder</AssetRoot>", before, StringComparison.Ordinal);
        Assert.Contains($"<AssetRoot>{server.BaseUrl}</AssetRoot>", await http.GetStringAsync(server.BaseUrl + "/xml/demo.xml"), StringComparison.Ordinal);
    }
}
