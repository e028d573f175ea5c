/*
 * Checks HttpLoader's helpers and its direct GET and POST requests, without the download queue.
 * The static helpers build URLs, parameter strings and URL types from their arguments. The request
 * cases go to a FaultServer through one loader, whose cookies carry over from one request to the
 * next.
 */
using System.Collections;
using Ky.Http;

namespace Ky.Client.Tests.Http;

public sealed class HttpLoaderRequestTests : IDisposable
{
    readonly FaultServer m_server = new();
    readonly HttpLoader m_loader = new();

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// A missing question mark is added, then an ampersand unless the URL already ends in one, so a
    /// bare "?" becomes "?&amp;". The value is form-encoded as UTF-8: "v&amp; é" turns into
    /// "v%26+%c3%a9".
    /// </summary>
    [Theory]
    [InlineData("http://h/a", "http://h/a?&k=v%26+%c3%a9")]
    [InlineData("http://h/a?", "http://h/a?&k=v%26+%c3%a9")]
    [InlineData("http://h/a?x=1", "http://h/a?x=1&k=v%26+%c3%a9")]
    [InlineData("http://h/a?x=1&", "http://h/a?x=1&k=v%26+%c3%a9")]
    public void CombineUrlAddsTheParametersAfterAQuestionMarkAndAnAmpersand(string url, string expected) =>
        Assert.Equal(expected, HttpLoader.CombineUrl(url, "k", "v& é"));

    [Fact]
    public void ParametersAreKeyValuePairs()
    {
        Assert.Equal("", HttpLoader.GenParamsString(new Hashtable()));
        Assert.Equal("n=5", HttpLoader.GenParamsString(HttpLoader.ToHashTable("n", 5)));
        Assert.Equal("Hash table requires an even number of arguments! (Parameter 'args')",
            Assert.Throws<ArgumentException>(() => HttpLoader.ToHashTable("a", 1, "b")).Message);
        // A repeated key throws here, whereas ToDictionary keeps the last value (a is 2, not 1)
        // and turns the key 3 into "3".
        Assert.Throws<ArgumentException>(() => HttpLoader.ToHashTable("a", 1, "a", 2));
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 2, ["3"] = "x" }, HttpLoader.ToDictionary("a", 1, 3, "x", "a", 2));
    }

    [Fact]
    public void GetAndPostSendTheCookiesAndKeepThoseTheServerSets()
    {
        m_loader.AddCookie("lang", "zh", "", "");

        Assert.Equal("set", m_loader._DoGet(new HttpTask(m_server.Root + "/set-cookie", "", "", EHttpFileType.HFT_UNKNOWN, 5), null));
        // LastCookie has to be read before the POST replaces it. The POST then also carries
        // session=abc, which came with the first response.
        Assert.Equal("lang=zh", m_server.LastCookie);
        var post = new HttpTask(m_server.Root + "/echo", "", "", EHttpFileType.HFT_UNKNOWN, 5) { _args = HttpLoader.ToHashTable("name", "a b") };
        Assert.Equal("POST  name=a+b application/x-www-form-urlencoded;charset=utf8", m_loader._DoPost(post, null));
        Assert.Equal("session=abc; lang=zh", m_server.LastCookie);
    }

    [Fact]
    public void AnErrorStatusOfARequestIsThrownToTheCaller() =>
        Assert.Throws<HttpRequestException>(() => m_loader._DoGet(new HttpTask(m_server.Root + "/missing", "", "", EHttpFileType.HFT_UNKNOWN, 5), null));

    /// <summary>
    /// A time-out of 0 asks for the kind's default, which for HFT_ZIP is itself 0; a given 7 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(EHttpFileType.HFT_APK, 0, 1200)]
    [InlineData(EHttpFileType.HFT_SIMPLE, 0, 200)]
    [InlineData(EHttpFileType.HFT_ZIP, 0, 0)]
    [InlineData(EHttpFileType.HFT_SIMPLE, 7, 7)]
    public void ATaskWithoutATimeOutGetsItsKindsDefault(EHttpFileType type, float given, float expected) =>
        Assert.Equal(expected, new HttpTask("u", "p", "", type, given)._timeout);

    /// <summary>
    /// "https" counts as URL_HTTP because its first four characters are "http"; "bund" matches
    /// neither prefix and counts as local.
    /// </summary>
    [Theory]
    [InlineData("http://h/x", EUrlType.URL_HTTP)]
    [InlineData("https://h/x", EUrlType.URL_HTTP)]
    [InlineData("file:///x", EUrlType.URL_STREAM)]
    [InlineData("bundles/x", EUrlType.URL_LOCAL)]
    public void TheUrlTypeComesFromTheFirstFourCharacters(string url, EUrlType expected) =>
        Assert.Equal(expected, HttpLoader.GetUrlType(url));
}
