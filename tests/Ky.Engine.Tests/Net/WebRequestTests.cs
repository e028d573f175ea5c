/*
 * Runs WebRequest against two local servers shared by the tests of the class: LocalWebServer for
 * well-formed answers, RawWebServer for silent, broken or halved ones. Transfers run in the
 * background and their completion is delivered on the main thread as frames are stepped. A test
 * therefore sends, steps through Run or StepUntil until a condition holds, and then reads the
 * request.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Ky.Engine.Core;
using Ky.Engine.Net;
using Ky.Engine.Tests.Support;

using Ky.Tests.Shared;

namespace Ky.Engine.Tests.Net;

public sealed class WebRequestTests : EngineFixture, IClassFixture<LocalWebServer>, IClassFixture<RawWebServer>
{
    /// <summary>
    /// Logs the frame in which the request is sent and the frame in which the coroutine resumes.
    /// Request lets the test reach the object, but the coroutine owns it and disposes it on ending,
    /// so its text has to be read before then.
    /// </summary>
    sealed class Fetcher : Behaviour
    {
        public readonly List<string> Steps = new();
        public WebRequest? Request;

        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            Request = request;
            Steps.Add($"sent@{Time.frameCount}");
            yield return request.SendWebRequest();
            Steps.Add($"resumed@{Time.frameCount}: {request.result} {request.downloadHandler.text}");
        }
    }

    readonly LocalWebServer m_web;
    readonly RawWebServer m_raw;

    public WebRequestTests(LocalWebServer web, RawWebServer raw)
    {
        m_web = web;
        m_raw = raw;
    }

    // Far more than any exchange with a local peer takes, even on a loaded machine.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Hands back the request it was given, so one using statement can cover sending, waiting and
    /// disposal. A request that does not finish within Patience ends in a TimeoutException.
    /// </summary>
    WebRequest Run(WebRequest request)
    {
        Host.StepUntil(() => request.isDone, Patience);
        return request;
    }

    /// <summary>
    /// The expected bytes are those after decoding: "/gzip" is compared with its unpacked text, and
    /// "/redirect" with the body of "/text", where it leads.
    /// </summary>
    public static TheoryData<string, byte[]> ServedBodies => new()
    {
        { "/text", LocalWebServer.TextBytes },
        { "/binary", LocalWebServer.Binary },
        { "/gzip", Encoding.UTF8.GetBytes(LocalWebServer.CompressedText) },
        { "/redirect", LocalWebServer.TextBytes },
    };

    [Theory]
    [MemberData(nameof(ServedBodies))]
    public void GetReceivesTheBodyAsServedFollowingRedirectsAndDecompressing(string path, byte[] expected)
    {
        using var request = Run(WebRequest.Get(m_web.Url(path)).SendWebRequest());

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(expected, request.downloadHandler.data);
        // The count is of decoded bytes, so for "/gzip" it is the unpacked length and not the
        // Content-Length that was sent.
        Assert.Equal((ulong)expected.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public void TextIsUtf8WithoutTheByteOrderMarkThatTheDataKeeps()
    {
        using var request = Run(WebRequest.Get(m_web.Url("/text")).SendWebRequest());

        Assert.Equal(LocalWebServer.Text, request.downloadHandler.text);
        // The byte order mark is three bytes long; the data starts with it, while the text starts
        // with its first letter.
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), request.downloadHandler.data[..3]);
        Assert.Equal("text/plain; charset=utf-8", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void HeadGivesTheStatusAndHeadersWithoutABody()
    {
        using var request = Run(WebRequest.Head(m_web.Url("/binary")).SendWebRequest());

        Assert.Equal("HEAD", request.method);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Empty(request.downloadHandler.data);
        Assert.Equal("", request.downloadHandler.text);
        Assert.Equal(0ul, request.downloadedBytes);
        var headers = request.GetResponseHeaders();
        // The header tells the length a GET would bring, although nothing was downloaded. The next
        // line's lower-case name shows that lookups ignore case.
        Assert.Equal("512", headers["Content-Length"]);
        Assert.Equal("application/octet-stream", headers["content-type"]);
        Assert.Equal("ky-test", request.GetResponseHeader("X-Served-By"));
        Assert.Null(request.GetResponseHeader("X-Not-Sent"));
    }

    [Fact]
    public void AFormPostArrivesUrlEncodedInUtf8()
    {
        // The values hold the characters that have a meaning in a urlencoded body (=, &, + and %),
        // a space, non-ASCII letters and nothing at all. Each must survive the client's encoding
        // and the server's parsing.
        var form = new Dictionary<string, string>
        {
            ["player"] = "Ky Player",
            ["motto"] = "a=b&c+d%e ✓ é",
            ["empty"] = "",
        };

        using var request = Run(WebRequest.Post(m_web.Url("/echo"), form).SendWebRequest());

        var echo = JsonSerializer.Deserialize<LocalWebServer.EchoReply>(request.downloadHandler.text)!;
        Assert.Equal("POST", echo.Method);
        Assert.Equal("application/x-www-form-urlencoded", echo.ContentType);
        Assert.Equal(form, echo.Form);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    public void ARawPostSendsItsBytesContentTypeAndHeaders(string method)
    {
        // The bytes count down from 255 and start over: index 255 gives 0 and index 256 gives 255
        // again. All byte values are thus sent, including those that are not valid text.
        var body = Enumerable.Range(0, 300).Select(i => (byte)(255 - i % 256)).ToArray();
        var request = WebRequest.Post(m_web.Url("/echo"), body, "application/x-ky-blob");
        request.method = method;
        request.SetRequestHeader("x-ky-token", "first");
        // The two names differ only in case, so this value replaces "first" and the server sees it
        // alone.
        request.SetRequestHeader("X-Ky-Token", "abc 123");

        using var done = Run(request.SendWebRequest());

        var echo = JsonSerializer.Deserialize<LocalWebServer.EchoReply>(done.downloadHandler.text)!;
        Assert.Equal(method, echo.Method);
        Assert.Equal("application/x-ky-blob", echo.ContentType);
        Assert.Equal("abc 123", echo.Token);
        Assert.Equal(body, Convert.FromBase64String(echo.Body));
        Assert.Null(echo.Form);
    }

    /// <summary>
    /// Without an HTTP answer the result is ConnectionError, with code 0 and no body. With an error
    /// status it is ProtocolError, and the body the server sent stays readable. Where the server
    /// gives no reason phrase, the standard one is filled in, so a bare "HTTP/1.1 502" reads
    /// "HTTP/1.1 502 Bad Gateway".
    /// </summary>
    [Theory]
    [InlineData("unresolvable", "Cannot resolve destination host", WebRequestResult.ConnectionError, 0, "")]
    [InlineData("closed port", "Cannot connect to destination host", WebRequestResult.ConnectionError, 0, "")]
    [InlineData("slow", "Request timeout", WebRequestResult.ConnectionError, 0, "")]
    [InlineData("missing", "HTTP/1.1 404 Not Found", WebRequestResult.ProtocolError, 404, LocalWebServer.MissingBody)]
    [InlineData("502 with a reason", "HTTP/1.1 502 Upstream Unavailable", WebRequestResult.ProtocolError, 502, LocalWebServer.UpstreamBody)]
    [InlineData("502 without a reason", "HTTP/1.1 502 Bad Gateway", WebRequestResult.ProtocolError, 502, "")]
    public void AFailureTellsItsCause(string peer, string error, WebRequestResult result, long code, string body)
    {
        // The .invalid domain is reserved and does not resolve, so that case needs no outside
        // server.
        var request = WebRequest.Get(peer switch
        {
            "unresolvable" => "http://no-such-host.invalid/",
            "closed port" => $"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/",
            "slow" => m_raw.Url("/hang"),
            "missing" => m_web.Url("/missing"),
            "502 with a reason" => m_web.Url("/upstream-down"),
            _ => m_raw.Url("/bare-502"),
        });
        // Only the silent server should reach a timeout; the others answer or fail at once.
        if (peer == "slow")
            request.timeout = 1;

        using var done = Run(request.SendWebRequest());

        Assert.Equal(error, done.error);
        Assert.Equal(result, done.result);
        Assert.Equal(result == WebRequestResult.ConnectionError, done.isNetworkError);
        Assert.Equal(result == WebRequestResult.ProtocolError, done.isHttpError);
        Assert.Equal(code, done.responseCode);
        Assert.Equal(body, done.downloadHandler.text);
        // Progress means finished, not succeeded: it is 1 even when nothing was received.
        Assert.Equal(1f, done.progress);
    }

    [Fact]
    public void ABodyThatCannotBeDecodedIsADataProcessingError()
    {
        using var request = Run(WebRequest.Get(m_raw.Url("/bad-gzip")).SendWebRequest());

        // The status line and headers arrive intact, so the code stays 200 and just the unpacking
        // fails. Neither error flag is set for this, so a caller has to look at result or error to
        // notice it.
        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Contains("compress", request.error, StringComparison.OrdinalIgnoreCase);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
    }

    [Fact]
    public void ProgressFollowsTheAnnouncedLengthAndReachesOneWhenDone()
    {
        // The server sends 500 of the 1000 bytes and then waits for ReleaseHalf. Progress
        // therefore rests at 500 / 1000 = 0.5 and can be checked without a race.
        var half = RawWebServer.HalfBody.Length / 2;
        using var request = WebRequest.Get(m_raw.Url("/half")).SendWebRequest();
        var seen = new List<float> { request.progress };

        // StepUntil evaluates its condition as it steps, so wrapping the condition in Seen also
        // samples the progress along the way.
        Host.StepUntil(() => Seen(request.downloadedBytes == (ulong)half), Patience);

        Assert.False(request.isDone);
        Assert.Equal(0.5f, request.downloadProgress);
        Assert.Equal(0.5f, request.progress);
        m_raw.ReleaseHalf();
        Host.StepUntil(() => Seen(request.isDone), Patience);
        Assert.Equal(1f, request.progress);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal((ulong)RawWebServer.HalfBody.Length, request.downloadedBytes);
        Assert.Equal(RawWebServer.HalfBody, request.downloadHandler.data);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(seen.Order(), seen);
        Assert.Contains(0.5f, seen);

        // Adds the progress when it differs from the last sample and returns the condition
        // unchanged. A value that fell would be added too, and the comparison with the sorted list
        // would then fail.
        bool Seen(bool condition)
        {
            if (request.progress != seen[^1])
                seen.Add(request.progress);
            return condition;
        }
    }

    [Fact]
    public void AFrameTaskThatYieldsTheRequestResumesInTheFrameThatCompletesIt()
    {
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        // StartCoroutine runs Fetch up to its first yield before it returns. Request is therefore
        // set when the next line reads it, and the send is logged in frame 0.
        fetcher.StartCoroutine(fetcher.Fetch(m_web.Url("/redirect")));
        var request = fetcher.Request!;
        var mainThread = Environment.CurrentManagedThreadId;
        (int Frame, int Thread)? completed = null;
        // Subscribing after the send is early enough, because the completion is not delivered
        // until frames are stepped.
        request.completed += _ => completed = (Time.frameCount, Environment.CurrentManagedThreadId);

        Host.StepUntil(() => fetcher.Steps.Count == 2, Patience);

        Assert.Equal("sent@0", fetcher.Steps[0]);
        var (frame, thread) = completed!.Value;
        // The request was sent in frame 0, so frame 1 is the earliest that can complete it.
        Assert.True(frame >= 1);
        Assert.Equal(mainThread, thread);
        Assert.Equal($"resumed@{frame}: Success {LocalWebServer.Text}", fetcher.Steps[1]);
        // The task's using statement disposed the request when the task ended.
        Assert.Throws<ObjectDisposedException>(() => request.downloadHandler);
    }

    [Fact]
    public void AbortEndsTheRequestAtOnceAndClosesTheConnection()
    {
        // Other tests also use "/hang" on this server, so the counters may not start at zero; the
        // waits below compare with these values.
        var hanging = m_raw.Hanging;
        var closed = m_raw.HangsClosed;
        using var request = WebRequest.Get(m_raw.Url("/hang")).SendWebRequest();
        var completions = new List<string?>();
        request.completed += _ => completions.Add(request.error);
        // The server must have read the request first, so that Abort meets an open connection
        // whose closing it can count.
        Host.StepUntil(() => m_raw.Hanging > hanging, Patience);

        request.Abort();

        // No frame is stepped between Abort and these checks: the state change and the completed
        // callback both happen inside the call.
        Assert.True(request.isDone);
        Assert.Equal(["Request aborted"], completions);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
        Host.StepUntil(() => m_raw.HangsClosed > closed, Patience);
        // These frames give the canceled transfer time to report late. It must neither replace the
        // error nor raise completed again, and nor may a second Abort.
        Host.Step(10);
        Assert.Equal("Request aborted", request.error);
        Assert.Single(completions);
        request.Abort();
        Assert.Single(completions);
    }

    [Fact]
    public void DisposingARunningRequestAbortsItAndThenRefusesEveryMember()
    {
        var hanging = m_raw.Hanging;
        var request = WebRequest.Get(m_raw.Url("/hang")).SendWebRequest();
        string? errorSeen = null;
        request.completed += _ => errorSeen = request.error;
        Host.StepUntil(() => m_raw.Hanging > hanging, Patience);

        // The first call raises completed while the members can still be read, which is how the
        // handler gets the error. The second call must do nothing.
        request.Dispose();
        request.Dispose();

        Assert.Equal("Request aborted", errorSeen);
        // isDone still answers after disposal, which is why AssertDisposed leaves it out.
        Assert.True(request.isDone);
        AssertDisposed(request);
        // Runs whatever the aborted transfer still posts, now that its request is disposed.
        Host.Step(10);
    }

    [Fact]
    public void DisposingAFinishedRequestDropsItsBytes()
    {
        var request = Run(WebRequest.Get(m_web.Url("/binary")).SendWebRequest());
        // The handler has to be fetched now, since the property throws once the request is
        // disposed.
        var handler = request.downloadHandler;
        Assert.Equal(LocalWebServer.Binary, handler.data);

        request.Dispose();

        Assert.Throws<ObjectDisposedException>(() => handler.data);
        Assert.Throws<ObjectDisposedException>(() => handler.text);
        AssertDisposed(request);
    }

    [Fact]
    public void ASentRequestCannotBeChangedOrSentAgain()
    {
        using var request = WebRequest.Get(m_web.Url("/text")).SendWebRequest();

        // The checks follow the send with no frame between, so the refusal begins with
        // SendWebRequest and not with completion.
        Assert.All(new Action[]
        {
            () => request.SendWebRequest(),
            () => request.SetRequestHeader("X-Late", "1"),
            () => request.timeout = 5,
            () => request.url = m_web.Url("/binary"),
            () => request.method = "POST",
        }, change => Assert.Throws<InvalidOperationException>(change));
        Run(request);
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        // The refused changes of url and method left no trace: the body is still that of "/text".
        Assert.Equal(LocalWebServer.TextBytes, request.downloadHandler.data);
    }

    /// <summary>
    /// The cases are a name with a space, a value whose line break would start another header, the
    /// two headers that decide where a body ends, and an empty name. ThrowsAny also accepts types
    /// derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("X Bad", "1")]
    [InlineData("X-Split", "a\r\nX-Injected: 1")]
    [InlineData("Content-Length", "3")]
    [InlineData("transfer-encoding", "chunked")]
    [InlineData("", "1")]
    public void RequestHeadersThatWouldBreakTheRequestAreRefused(string name, string value)
    {
        using var request = WebRequest.Get(m_web.Url("/echo"));

        Assert.ThrowsAny<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void ABeginningRequestIsInProgressWithNothingReceived()
    {
        using var request = WebRequest.Get(m_web.Url("/text"));

        // An unsent request already reads InProgress, so this result does not tell whether it was
        // sent.
        Assert.Equal(WebRequestResult.InProgress, request.result);
        Assert.Equal("GET", request.method);
        Assert.Equal(m_web.Url("/text"), request.url);
        Assert.Equal(0, request.timeout);
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.error);
        Assert.Empty(request.downloadHandler.data);
        Assert.Empty(request.GetResponseHeaders());
        Assert.Throws<ArgumentOutOfRangeException>(() => request.timeout = -1);
        // With no transfer to end, Abort leaves the request as it was, and isDone stays false.
        request.Abort();
        Assert.False(request.isDone);
    }

    /// <summary>
    /// Each entry is a function returning an object, so that properties and methods fit one list;
    /// calls without a result are wrapped to return null. A new member that must refuse use after
    /// disposal has to be added here to be checked.
    /// </summary>
    static void AssertDisposed(WebRequest request) =>
        Assert.All(new Func<object?>[]
        {
            () => request.responseCode,
            () => request.error,
            () => request.result,
            () => request.isNetworkError,
            () => request.downloadHandler,
            () => request.downloadedBytes,
            () => request.downloadProgress,
            () => request.url,
            () => request.method,
            () => request.timeout,
            () => request.GetResponseHeader("Content-Type"),
            () => request.GetResponseHeaders(),
            () => request.SendWebRequest(),
            () => { request.SetRequestHeader("X-Late", "1"); return null; },
            () => { request.Abort(); return null; },
        }, member => Assert.Throws<ObjectDisposedException>(member));
}
