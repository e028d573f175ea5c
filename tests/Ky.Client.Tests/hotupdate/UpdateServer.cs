using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Ky.Tests.Shared;

namespace Ky.Client.Tests.HotUpdate;

/// <summary>
/// The operations and content server of a test on 127.0.0.1: "/xml/kvr.xml" and its ".sig", and the server tree
/// under "/Android/". What it serves can be changed before the client asks: the list, the signature, files that
/// answer 404. It counts the requests of each path.
/// </summary>
sealed class UpdateServer : IDisposable
{
    readonly UpdateContent m_content;
    readonly LoopbackHttpServer m_server;

    public UpdateServer(UpdateContent content)
    {
        m_content = content;
        List = content.ServerList;
        m_server = new LoopbackHttpServer(Serve, concurrent: true);
    }

    public string Url => $"http://127.0.0.1:{m_server.Port}";

    /// <summary>The asset list served (and whose checksum the document carries).</summary>
    public string List { get; set; }

    /// <summary>When set, the list served differs from the one the document's checksum is of.</summary>
    public string? ListServedInstead { get; set; }

    /// <summary>What "/xml/kvr.xml.sig" answers: null for a good signature of the document, "" for a 404, else this text.</summary>
    public string? SignatureInstead { get; set; }

    /// <summary>Paths below "/Android/" that answer 404.</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    /// <summary>A path below "/Android/" whose body stops half-way until <see cref="Release"/> is set (or ten seconds pass).</summary>
    public string? Stalled { get; set; }

    /// <summary>Set once a stalled body has sent its first half.</summary>
    public ManualResetEventSlim HalfSent { get; } = new();

    public ManualResetEventSlim Release { get; } = new();

    public ConcurrentDictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    public byte[] Document => UpdateContent.Document(Url, List);

    public void Dispose()
    {
        Release.Set();
        m_server.Dispose();
        HalfSent.Dispose();
        Release.Dispose();
    }

    void Serve(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        Requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        var body = Answer(path);
        context.Response.StatusCode = body is null ? 404 : 200;
        try
        {
            if (body is not null)
                Send(context.Response, body, path == "/Android/" + Stalled);
            context.Response.Close();
        }
        catch (HttpListenerException)
        {
            // The client went away mid-body, as a killed one does.
        }
    }

    void Send(HttpListenerResponse response, byte[] body, bool stall)
    {
        response.ContentLength64 = body.Length;
        if (!stall)
        {
            response.OutputStream.Write(body);
            return;
        }
        response.OutputStream.Write(body, 0, body.Length / 2);
        response.OutputStream.Flush();
        HalfSent.Set();
        Release.Wait(TimeSpan.FromSeconds(10));
        response.Abort();
    }

    byte[]? Answer(string path)
    {
        switch (path)
        {
            case "/xml/kvr.xml":
                return Document;
            case "/xml/kvr.xml.sig":
                return SignatureInstead switch
                {
                    null => Encoding.ASCII.GetBytes(m_content.Sign(Document)),
                    "" => null,
                    var other => Encoding.ASCII.GetBytes(other),
                };
            case "/Android/wwwResource.txt":
                return Encoding.UTF8.GetBytes(ListServedInstead ?? List);
        }
        if (!path.StartsWith("/Android/", StringComparison.Ordinal) || Missing.Contains(path[9..]))
            return null;
        var file = Path.Combine(m_content.Server, "Android", path[9..]);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }
}
