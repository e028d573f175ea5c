using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ky.DevServer;

/// <summary>
/// The content server on 127.0.0.1 (HTTP): it serves a content build's server tree as a CDN would (the version
/// document at "/xml/{resid}.xml" with its signature, the asset list and the bundles below the platform folder),
/// records the client's error and login-state reports, and goes wrong on purpose for tests (<see cref="ContentFault"/>).
/// The version document, its signature and the lists go out with <c>Cache-Control: no-cache</c>; bundles are
/// cacheable, with ETags, byte ranges and conditional requests. Start it with <see cref="StartAsync"/>.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    // Bundle names stay the same from one content version to the next, so a cache asks again (with the ETag) soon.
    static readonly TimeSpan BundleLifetime = TimeSpan.FromMinutes(5);

    static readonly string[] s_uncachedExtensions = [".xml", ".sig", ".txt"];

    readonly WebApplication m_app;
    readonly FaultRules m_faults = new();
    readonly ReportRecorder m_reports;
    readonly TextWriter m_log;

    ContentServer(ContentServerOptions options, TextWriter log)
    {
        Options = options;
        m_log = TextWriter.Synchronized(log);
        m_faults.Set(options.Faults);
        m_reports = new ReportRecorder(options.ReportsFile, options.ReportSalt, Say);
        m_app = Build(options);
    }

    public ContentServerOptions Options { get; }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:{port}", without a closing "/": the client's operations server and content root.</summary>
    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    /// <summary>The reports received so far, oldest first.</summary>
    public IReadOnlyList<ClientReport> Reports => m_reports.Reports;

    /// <summary>Replaces the test faults; requests from now on see the new ones.</summary>
    public void SetFaults(IEnumerable<ContentFault> faults) => m_faults.Set(faults);

    /// <summary>Why <paramref name="root"/> is not a content server tree to serve, or null when it is one.</summary>
    public static string? CheckRoot(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Directory.Exists(root))
            return File.Exists(root) ? $"{root}: a file, not the server tree of a content build" : $"{root}: no such folder";
        if (Directory.Exists(Path.Combine(root, "xml")))
            return null;
        return Directory.Exists(Path.Combine(root, "server", "xml"))
            ? $"{root}: a content build's output; serve its server tree, {Path.Combine(root, "server")}"
            : $"{root}: not the server tree of a content build (it has no xml/ folder; ky-content build SOURCE OUT writes OUT/server)";
    }

    /// <summary>Listens on 127.0.0.1 and serves <see cref="ContentServerOptions.Root"/>; <paramref name="log"/> hears one line per request and report.</summary>
    /// <exception cref="ArgumentException">The options name no root, or a root that <see cref="CheckRoot"/> refuses.</exception>
    /// <exception cref="IOException">The port cannot be taken, or the reports file cannot be written; the message says which.</exception>
    public static async Task<ContentServer> StartAsync(ContentServerOptions options, TextWriter log, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        if (options.Root is null)
            throw new ArgumentException("The content server needs the server tree to serve.", nameof(options));
        if (CheckRoot(options.Root) is { } problem)
            throw new ArgumentException(problem, nameof(options));
        var server = new ContentServer(options with { Root = Path.GetFullPath(options.Root) }, log);
        try
        {
            await server.m_app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await server.m_app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = server.m_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>Stops listening; requests under way are cut.</summary>
    public async ValueTask DisposeAsync()
    {
        using (var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await m_app.StopAsync(stopping.Token).ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
    }

    void Say(string line) => m_log.WriteLine("http: " + line);

    WebApplication Build(ContentServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, HostedProcessLifetime>();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();
        app.Use(LogAsync);
        app.Use(ReportsAsync);
        app.Use(FaultsAsync);
        var contentTypes = new FileExtensionContentTypeProvider();
        contentTypes.Mappings[".u3d"] = "application/octet-stream";
        contentTypes.Mappings[".sig"] = "text/plain";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(options.Root!),
            ContentTypeProvider = contentTypes,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl = CacheControl(file.File.Name),
        });
        return app;
    }

    // The version document, its signature and the lists are asked for fresh every time.
    static string CacheControl(string fileName) =>
        s_uncachedExtensions.Any(e => fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase))
            ? "no-cache"
            : string.Create(CultureInfo.InvariantCulture, $"public, max-age={(int)BundleLifetime.TotalSeconds}");

    async Task LogAsync(HttpContext context, RequestDelegate next)
    {
        await next(context).ConfigureAwait(false);
        var range = context.Request.Headers.Range.ToString();
        Say($"{context.Request.Method} {context.Request.Path}{(range.Length > 0 ? " " + range : "")} {context.Response.StatusCode}");
    }

    async Task ReportsAsync(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Path != ReportRecorder.ErrorPath && context.Request.Path != ReportRecorder.LoginStatePath)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        m_reports.Record(context.Request);
        context.Response.ContentType = "text/plain";
        await context.Response.WriteAsync("ok", context.RequestAborted).ConfigureAwait(false);
    }

    async Task FaultsAsync(HttpContext context, RequestDelegate next)
    {
        var fault = m_faults.Take(context.Request.Path.Value ?? "/");
        if (fault is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        Say($"test fault {fault} for {context.Request.Path}");
        if (fault.Kind == ContentFaultKind.Status)
        {
            context.Response.StatusCode = (int)fault.Value;
            context.Response.Headers.CacheControl = "no-store";
            return;
        }
        var body = context.Response.Body;
        context.Response.Body = new FaultyBodyStream(body, fault);
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            context.Response.Body = body;
        }
    }
}
