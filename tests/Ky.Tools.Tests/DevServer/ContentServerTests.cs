/*
 * Sends real requests to one content server shared through the ServedContent fixture, and compares
 * the answers with the files it serves. The tests cover plain downloads with caching headers,
 * ranges and conditional requests, paths outside the tree, the two report addresses, and faults
 * switched on through SetFaults. Faults and recorded reports are state of that shared server: the
 * constructor clears the faults before each test, while the report test counts from where the list
 * stood when it began.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ky.DevServer;

namespace Ky.Tools.Tests.DevServer;

/// <summary>The content server over real HTTP on 127.0.0.1, as the client and a CDN's clients meet it.</summary>
public sealed class ContentServerTests : IClassFixture<ServedContent>
{
    readonly ServedContent m_served;

    public ContentServerTests(ServedContent served)
    {
        m_served = served;
        // xUnit makes a new instance of the class for each test but keeps the fixture, so a fault
        // set by one test would otherwise still be in force in the next.
        m_served.Server.SetFaults([]);
    }

    HttpClient Http => m_served.Http;

    /// <summary>
    /// What must be looked up afresh, the xml files, their signatures and wwwResource.txt, is sent
    /// as no-cache; bundles may be reused for 300 seconds. Android/Android has no extension and
    /// still counts as a bundle.
    /// </summary>
    [Theory]
    [InlineData("/xml/demo.xml", "no-cache")]
    [InlineData("/xml/demo.xml.sig", "no-cache")]
    [InlineData("/Android/wwwResource.txt", "no-cache")]
    [InlineData("/Android/ui/icons.u3d", "public, max-age=300")]
    [InlineData("/Android/lua.u3d", "public, max-age=300")]
    [InlineData("/Android/Android", "public, max-age=300")]
    public async Task EachFileOfTheTreeIsServedWholeWithItsCachingAndAnETag(string path, string cacheControl)
    {
        using var response = await Http.GetAsync(m_served.Url(path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(m_served.File(path), await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(cacheControl, response.Headers.CacheControl?.ToString());
        Assert.NotNull(response.Headers.ETag);
    }

    [Fact]
    public async Task ABundleAnswersAByteRangeAndARequestForWhatTheCacheHolds()
    {
        var bundle = m_served.File("/Android/ui/icons.u3d");
        using var whole = await Http.GetAsync(m_served.Url("/Android/ui/icons.u3d"));

        using var range = new HttpRequestMessage(HttpMethod.Get, m_served.Url("/Android/ui/icons.u3d"));
        // An open end asks for everything from byte 100 on, the request a client makes to resume a
        // download of which it has the first 100 bytes.
        range.Headers.Range = new RangeHeaderValue(100, null);
        using var rest = await Http.SendAsync(range);
        using var conditional = new HttpRequestMessage(HttpMethod.Get, m_served.Url("/Android/ui/icons.u3d"));
        // Sending back the ETag of the first answer says that the cache holds this version, so the
        // server replies 304 instead of sending the body again.
        conditional.Headers.IfNoneMatch.Add(whole.Headers.ETag!);
        using var unchanged = await Http.SendAsync(conditional);

        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal(bundle[100..], await rest.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
    }

    [Theory]
    [InlineData("/Android/missing.u3d")]
    [InlineData("/xml/")]
    [InlineData("/Android/.draft.u3d")]
    [InlineData("/../package/developer_config.properties")]
    [InlineData("/%2e%2e/package/developer_config.properties")]
    [InlineData("/Android/../../.ky-content-cache.json")]
    public async Task WhatTheTreeDoesNotHoldIsNotFoundAndNothingAboveItIsReached(string rawPath)
    {
        // Sent as written: an HTTP client would take the dots out before they reach the server.
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, m_served.Server.Port);
        var stream = socket.GetStream();
        // Connection: close makes the server end the stream after its answer. On a connection kept
        // alive, ReadToEndAsync would go on waiting for more.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 404 ", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ReportsAreRecordedWithTheirTextsAndWhetherTheirSignsMatchTheSalt()
    {
        // The server may already hold reports from other tests, so both the list and the file are
        // read from this position on.
        var before = m_served.Server.Reports.Count;
        var rand = "123456";
        // An error report is signed with the MD5 of its rand followed by the salt. The second
        // request below reuses this sign with rand 999, so its sign no longer matches. The
        // loginstate request has no rand and signs the salt alone.
        var sign = Md5(rand + ServedContent.Salt);
        // The markers [a] and [e] stand for '&' and '=' inside a message: "[a] y[e]1" is recorded
        // as "& y=1". The dash and the Chinese text check that UTF-8 survives the way through the
        // query, the file and the log.
        var message = Uri.EscapeDataString("attempt to index a nil value (field 'x') [a] y[e]1 — 失败");

        Assert.Equal("ok", await Http.GetStringAsync(m_served.Url($"/errorReport2.php?msg={message}&systemType=3&sign={sign}&rand={rand}&adcode=a1&packname=com.ky.demo")));
        await Http.GetStringAsync(m_served.Url($"/errorReport2.php?msg=x&systemType=3&sign={sign}&rand=999&adcode=a1&packname=com.ky.demo"));
        await Http.GetStringAsync(m_served.Url($"/loginstate.php?spid=7&account=&adcode=a1&os=3&ip=&sign={Md5(ServedContent.Salt)}&step=login&role=5"));

        var reports = m_served.Server.Reports.Skip(before).ToList();
        // A bad sign does not keep a report out: it is recorded with SignValid false. For
        // loginstate, which has no msg, the message is made of the parameters that follow sign.
        Assert.Equal(
            [("error", "attempt to index a nil value (field 'x') & y=1 — 失败", true), ("error", "x", false), ("loginstate", "step=login&role=5", true)],
            reports.Select(r => (r.Kind, r.Message, r.SignValid)));
        Assert.Equal("com.ky.demo", reports[0].Query["packname"]);
        // The reports file holds one JSON object per line in the order of the list, which is why
        // the same count can be skipped in both.
        var recorded = File.ReadAllLines(m_served.ReportsFile).Skip(before).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Equal(reports.Select(r => r.Message), recorded.Select(r => r.GetProperty("message").GetString()));
        Assert.Contains("http: report error, sign ok: attempt to index a nil value (field 'x') & y=1 — 失败", m_served.Log.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/Android/lua.u3d=404", "/Android/lua.u3d", HttpStatusCode.NotFound)]
    [InlineData("/Android/*.u3d=502", "/Android/ui/icons.u3d", HttpStatusCode.BadGateway)]
    [InlineData("/xml/*=500", "/xml/demo.xml", HttpStatusCode.InternalServerError)]
    [InlineData("/xml/*=500", "/Android/lua.u3d", HttpStatusCode.OK)]
    public async Task AStatusFaultAnswersTheRequestsItMatches(string fault, string path, HttpStatusCode status)
    {
        m_served.Server.SetFaults([ContentFault.Parse(fault)]);

        using var response = await Http.GetAsync(m_served.Url(path));

        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task AFaultWithACountAppliesToThatManyRequestsOnly()
    {
        // With x2 the first two requests get 503 and use the fault up; the third and fourth get
        // the file again.
        m_served.Server.SetFaults([ContentFault.Parse("/Android/lua.u3d=503x2")]);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            using var response = await Http.GetAsync(m_served.Url("/Android/lua.u3d"));
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task ACutFaultClosesTheConnectionAfterThatManyBytesOfTheBody()
    {
        m_served.Server.SetFaults([ContentFault.Parse("/Android/ui/icons.u3d=cut:100")]);

        // Returning once the headers are in leaves the body to be read below. With the default
        // option GetAsync would buffer the body itself and fail there, and the bytes received
        // before the cut could not be compared.
        using var response = await Http.GetAsync(m_served.Url("/Android/ui/icons.u3d"), HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();

        // The broken connection has to surface as an error, not as a shorter file. ThrowsAny also
        // accepts types derived from IOException, and the bytes copied before the failure remain
        // in received.
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));
        Assert.Equal(m_served.File("/Android/ui/icons.u3d")[..100], received.ToArray());
    }

    [Fact]
    public async Task ASlowFaultSendsTheWholeBodyNoFasterThanItsRate()
    {
        var bundle = m_served.File("/Android/lua.u3d");
        // At twice the body's length per second, the transfer takes half a second whatever the
        // bundle's size. The check allows 0.45 s, which leaves a little room for timer precision.
        var rate = bundle.Length * 2;
        m_served.Server.SetFaults([ContentFault.Parse($"/Android/lua.u3d=slow:{rate}")]);

        var clock = Stopwatch.StartNew();
        var body = await Http.GetByteArrayAsync(m_served.Url("/Android/lua.u3d"));

        // Half a second at the least, however fast the machine; no upper bound is asserted.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.45), $"the body came in {clock.Elapsed.TotalSeconds} s");
        Assert.Equal(bundle, body);
    }

    /// <summary>
    /// Signs are compared as lower-case hexadecimal text, taken over the UTF-8 bytes.
    /// </summary>
    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
