/*
 * Checks how screenshots are written to disk, with a fake screen registered as the backend's
 * capture service. Capture files a request and runs one frame, in which the file is written and
 * the callback gets null for success or a reason for failure. The failing cases put a file or a
 * folder in the way within a temporary directory, then check what is left there and what was
 * logged.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;

namespace Ky.Engine.Tests.Rendering;

public sealed class ScreenshotFileTests : IDisposable
{
    /// <summary>A screen that is always a 2 × 2 red picture.</summary>
    sealed class RedScreen : IScreenCapture
    {
        public Texture2D CaptureScreen()
        {
            var texture = new Texture2D(2, 2);
            texture.SetPixels(Enumerable.Repeat(Color.red, 4).ToArray());
            return texture;
        }
    }

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-shot-").FullName;
    readonly List<string> m_logged = [];
    readonly EngineHost m_host;

    public ScreenshotFileTests()
    {
        var backend = new HeadlessBackend();
        // The service is registered before the host is built on this backend.
        backend.Services.Set<IScreenCapture>(new RedScreen());
        m_host = new EngineHost(backend, new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        Log.ConsoleLevel = LogLevel.Off;
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // Log is static and outlives the test, so the handler is removed and the level put back
        // for the tests that follow. The host is disposed before the folder it was given is
        // deleted.
        Log.MessageReceived -= OnLog;
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    void OnLog(string text, string stackTrace, LogType type) => m_logged.Add(text);

    /// <summary>
    /// Returns null on success and the reason on failure. Since null means success, the starting
    /// text "not called" keeps a callback that never ran from passing as one.
    /// </summary>
    string? Capture(string file)
    {
        var outcome = "not called";
        ScreenCapture.CaptureScreenshot(file, failure => outcome = failure);
        m_host.RunFrame(1f / 60f);
        return outcome;
    }

    [Fact]
    public void A_written_screenshot_is_reported_and_holds_the_screen()
    {
        // The "shots" folder does not exist yet, so the capture has to create it.
        var file = Path.Combine(m_folder, "shots", "a.png");

        Assert.Null(Capture(file));

        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal(Color.red, texture.GetPixel(1, 1));
        // The picture must be alone in its folder, with no temporary file left beside it.
        Assert.Equal(["a.png"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_target_below_a_file_is_reported_with_the_reason_and_nothing_is_logged()
    {
        // "plain" is a file, so no folder can exist at that path and the write below it must fail.
        File.WriteAllText(Path.Combine(m_folder, "plain"), "x");

        var failure = Capture(Path.Combine(m_folder, "plain", "a.png"));

        Assert.False(string.IsNullOrEmpty(failure));
        Assert.Equal("x", File.ReadAllText(Path.Combine(m_folder, "plain")));
        Assert.Empty(m_logged);
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_leaves_no_partial_file()
    {
        // A folder already has the target's name, so no file can take its place. The checks below
        // look both beside and inside it for leftovers.
        var target = Directory.CreateDirectory(Path.Combine(m_folder, "taken.png")).FullName;

        Assert.False(string.IsNullOrEmpty(Capture(target)));

        Assert.Equal([target], Directory.GetFileSystemEntries(m_folder));
        Assert.Empty(Directory.GetFileSystemEntries(target));
    }

    [Fact]
    public void Without_a_callback_a_failure_is_logged_as_an_error()
    {
        File.WriteAllText(Path.Combine(m_folder, "plain"), "x");

        ScreenCapture.CaptureScreenshot(Path.Combine(m_folder, "plain", "a.png"));
        m_host.RunFrame(1f / 60f);

        // Only the start of the message is compared; the reason after the colon is left open.
        Assert.StartsWith($"The screenshot could not be written to {Path.Combine(m_folder, "plain", "a.png")}: ", Assert.Single(m_logged));
    }
}
