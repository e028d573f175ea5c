using Ky.ContentBuilder;
using Ky.DevServer;

namespace Ky.Demo;

/// <summary>
/// The demo's content as a released game has it: the package at content version 1.0.0.0 and the content server's
/// tree at 1.0.0.1 (three bundles changed), its version document signed with the demo's development key, served by
/// the development server on a free loopback port, and the package's developer configuration pointing at it.
/// </summary>
internal static class DemoUpdateServer
{
    /// <summary>The content version the server offers; the package ships 1.0.0.0, so a first start downloads.</summary>
    public const string ServerVersion = "1.0.0.1";

    static readonly string[] s_changed = ["lua.u3d", "uibase.u3d", "worldmap/worldmap.u3d"];

    /// <summary>The build options of the demo's content into <paramref name="output"/>, the server's root named <paramref name="assetRoot"/>.</summary>
    public static BuildOptions Options(string source, string output, string assetRoot) => new()
    {
        Source = source,
        Output = output,
        ServerVersion = ServerVersion,
        ChangedBundles = s_changed,
        AssetRoot = assetRoot,
        SignKey = Path.Combine(source, "..", "keys", "content-signing.key"),
    };

    /// <summary>
    /// Serves <paramref name="output"/>'s server tree on a free port, builds it again naming that server (every bundle
    /// is reused; the version document and its signature change) and points the package's developer configuration at
    /// it. Answers the running server; <paramref name="log"/> hears one line per request.
    /// </summary>
    /// <exception cref="ContentBuildException">The rebuild failed.</exception>
    /// <exception cref="IOException">The server could not start, or the configuration could not be written.</exception>
    public static async Task<ContentServer> StartAsync(string source, string output, string package, TextWriter log)
    {
        var server = await ContentServer.StartAsync(new ContentServerOptions { Root = Path.Combine(output, "server"), Port = 0 }, log);
        try
        {
            new Ky.ContentBuilder.ContentBuilder(Options(source, output, server.BaseUrl)).Build();
            PointAt(package, server.BaseUrl);
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Points the package's developer configuration at the content server <paramref name="url"/>.</summary>
    /// <exception cref="IOException">The configuration could not be written.</exception>
    public static void PointAt(string package, string url)
    {
        var file = Path.Combine(package, "developer_config.properties");
        var line = "gateway_url=" + url;
        // The last line that names the server holds; a package started against the same one again keeps its file.
        if (File.Exists(file) && File.ReadLines(file).LastOrDefault(entry => entry.StartsWith("gateway_url=", StringComparison.Ordinal)) == line)
            return;
        // On a line of its own whether or not the copied file ends with a line feed (a blank line is skipped).
        File.AppendAllText(file, $"\n{line}\n");
    }
}
