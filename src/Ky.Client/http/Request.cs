using Ky.Engine.Net;
using Ky.Scripting;

namespace Ky.Http;

/// <summary>
/// One web request of the <see cref="DownloadManager"/> queue: a GET, a form POST (<see cref="form"/>), a raw POST
/// (<see cref="bytes"/>) or a raw POST with headers (<see cref="bytes"/> and <see cref="header"/>). Raw bytes win
/// over a form given as well. <see cref="del"/> gets the finished request, failed or not.
/// </summary>
[LuaBind]
public sealed class Request
{
    public Request(string url, Action<WebRequest>? del)
    {
        this.url = url;
        this.del = del;
    }

    public Request(string url, Action<WebRequest>? del, Dictionary<string, string>? form)
        : this(url, del) => this.form = form;

    public Request(string url, Action<WebRequest>? del, byte[]? bytes)
        : this(url, del) => this.bytes = bytes;

    public Request(string url, Action<WebRequest>? del, byte[]? bytes, Dictionary<string, string>? header)
        : this(url, del, bytes) => this.header = header;

    public string url;

    /// <summary>Called with the finished request (its <c>error</c> set when it failed).</summary>
    public Action<WebRequest>? del;

    /// <summary>The fields of a form POST, sent urlencoded in UTF-8.</summary>
    public Dictionary<string, string>? form;

    /// <summary>The body of a raw POST, sent as application/octet-stream unless <see cref="header"/> names a Content-Type.</summary>
    public byte[]? bytes;

    /// <summary>Headers of a raw POST.</summary>
    public Dictionary<string, string>? header;

    /// <summary>The engine request this one is sent as.</summary>
    /// <exception cref="ArgumentException">The URL is empty, or a header is not one that can be sent.</exception>
    internal WebRequest Build()
    {
        if (bytes is null)
            return form is null ? WebRequest.Get(url) : WebRequest.Post(url, form);
        var request = WebRequest.Post(url, bytes, "application/octet-stream");
        if (header is not null)
        {
            foreach (var (name, value) in header)
                request.SetRequestHeader(name, value);
        }
        return request;
    }
}
