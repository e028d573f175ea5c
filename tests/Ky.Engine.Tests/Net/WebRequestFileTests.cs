/*
 * Checks requests whose address is a local path, a file URL or nothing usable, with files in the
 * fixture's data folder in place of a server. Address writes one path in several forms, and Run
 * steps frames until the request is done. The outcome is then read as for a web exchange: 200 for
 * a file read, 404 for a missing one and 0 for an address that is refused.
 */
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Net;

public sealed class WebRequestFileTests : EngineFixture
{
    // A space and a non-ASCII letter, which a file URL escapes.
    const string FileName = "notes ✓ 1.bin";

    /// <summary>
    /// Every byte value and then the three UTF-8 bytes of the check mark, 259 bytes in all, so a
    /// conversion to text on the way would show.
    /// </summary>
    static readonly byte[] Content = [.. Enumerable.Range(0, 256).Select(i => (byte)i), .. "✓"u8];

    /// <summary>
    /// Returns the request it was given, so a caller can create, send, await and own it in one
    /// using statement.
    /// </summary>
    WebRequest Run(WebRequest request)
    {
        Host.StepUntil(() => request.isDone, TimeSpan.FromSeconds(20));
        return request;
    }

    /// <summary>
    /// AbsoluteUri escapes the path, turning a space into %20. The relative form starts at the
    /// current directory, so the request has to resolve it from there.
    /// </summary>
    static string Address(string form, string path) => form switch
    {
        "absolute path" => path,
        "file URL" => new Uri(path).AbsoluteUri,
        "relative path" => Path.GetRelativePath(Environment.CurrentDirectory, path),
        _ => throw new ArgumentOutOfRangeException(nameof(form), form, null),
    };

    [Theory]
    [InlineData("absolute path")]
    [InlineData("file URL")]
    [InlineData("relative path")]
    public void AFileIsReadFromDisk(string form)
    {
        var path = Path.Combine(DataFolder, "sub", FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Content);

        using var request = Run(WebRequest.Get(Address(form, path)).SendWebRequest());

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(Content, request.downloadHandler.data);
        Assert.Equal((ulong)Content.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Theory]
    [InlineData("absolute path")]
    [InlineData("file URL")]
    [InlineData("relative path")]
    public void AMissingFileIsAConnectionErrorNamingIt(string form)
    {
        // Nothing creates this folder. Whichever form was asked for, the error must name the full
        // path.
        var path = Path.Combine(DataFolder, "absent", FileName);

        using var request = Run(WebRequest.Get(Address(form, path)).SendWebRequest());

        Assert.Equal($"File not found: {path}", request.error);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.True(request.isNetworkError);
        // A missing file has the code 404 but counts as a connection error, unlike a 404 from a
        // web server.
        Assert.Equal(404, request.responseCode);
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public void ThePackageContentFolderIsReadAsScriptsAddressIt()
    {
        // The fixture's content folder is its data folder.
        File.WriteAllText(Path.Combine(DataFolder, "version.txt"), "1.0.0.1");

        using var byPath = Run(WebRequest.Get(Path.Combine(Application.contentPath, "version.txt")).SendWebRequest());
        // This URL is joined by hand and not escaped by Uri, so the plain concatenated form has to
        // work too.
        using var byUrl = Run(WebRequest.Get("file://" + Application.contentPath + "/version.txt").SendWebRequest());

        Assert.Equal("1.0.0.1", byPath.downloadHandler.text);
        Assert.Equal("1.0.0.1", byUrl.downloadHandler.text);
    }

    [Fact]
    public void HeadOnAFileAnswersWithoutItsBytes()
    {
        var path = Path.Combine(DataFolder, FileName);
        File.WriteAllBytes(path, Content);

        using var request = Run(WebRequest.Head(path).SendWebRequest());

        Assert.Equal(200, request.responseCode);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Empty(request.downloadHandler.data);
    }

    /// <summary>
    /// The cases are a scheme refused with its own message, an unknown scheme, a web URL without a
    /// host, and a path with a null character, which file names cannot contain.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/base.apk!/assets/lua.u3d", "jar:file:// URLs (files inside an Android package) are not supported on the desktop")]
    [InlineData("ftp://127.0.0.1/lua.u3d", "The 'ftp' protocol is not supported: ftp://127.0.0.1/lua.u3d")]
    [InlineData("http://", "Not a valid URL: http://")]
    [InlineData("lua\0.u3d", "Not a valid URL or path: lua\0.u3d")]
    public void AnAddressNeitherWebNorFileFailsSayingWhy(string address, string error)
    {
        // Sending such an address does not throw; the failure is read from the finished request.
        using var request = Run(WebRequest.Get(address).SendWebRequest());

        Assert.Equal(error, request.error);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
    }
}
