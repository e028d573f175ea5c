/*
 * Plays the demo's first start at three window sizes against a server that stops half-way through
 * one file. Two events of the shared UpdatedDemo keep the sides in step: HalfSent tells the test
 * that the held file is under way, and Release lets the rest go. Between them the test takes a
 * screenshot and checks pixels around the progress bar; afterwards it waits for Lua and the
 * welcome alert. Both events must be reset at the end, because the fixture serves the next size
 * too.
 */
using System.Diagnostics;
using Ky.Demo;
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.HotUpdate;
using Ky.LuaBridge;
using Ky.UI;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's start in a shown window: the start scene's UI root gets the first component, which reads the
/// developer configuration, shows the loading screen and hands over to the hot update; the download of three
/// bundles is held half-way on one of them, and the window shows the bar part filled with the download's line above
/// it; then the update finishes and Lua's "main" runs, greeting with an alert.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StartUpWindowTests : IClassFixture<UpdatedDemo>, IDisposable
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Wall-clock time for one wait, not game time, since the download runs at its own pace however
    /// fast the frames go.
    /// </summary>
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    readonly UpdatedDemo m_demo;
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-startup-").FullName;

    public StartUpWindowTests(VirtualDisplay display, UpdatedDemo demo)
    {
        m_demo = demo;
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
    }

    /// <summary>
    /// The demo is left alone here: it is a class fixture, which xUnit disposes after the last
    /// case.
    /// </summary>
    public void Dispose()
    {
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(540, 960)]
    public void The_loading_screen_shows_the_download_on_its_bar_then_main_runs(int width, int height)
    {
        // A fresh folder for each case, so no bundle fetched by an earlier size is found and the
        // download has to happen.
        var data = Path.Combine(m_folder, $"data-{width}x{height}");
        using var host = new DesktopHost(new DesktopOptions { Width = width, Height = height, Resizable = false, Uncapped = true },
            new ApplicationSettings { PersistentDataPath = data, ContentPath = m_demo.Package, SystemLanguage = SystemLanguage.English });
        // The key and the address are static and are set before AddStartUp sets the start going.
        ContentSignature.PublicKey = m_demo.PublicKeyPem;
        GameStartController.FallbackURL = m_demo.Url;
        DemoContent.OpenLogo();
        SceneManager.LoadScene(DemoContent.StartScene);
        host.RunFrame(0f);
        var first = DemoWindow.AddStartUp();

        // Both conditions are needed: the status line can say "Downloading" before the held file
        // has reached its half. A missing controller or line counts as not yet, and the exception
        // reports how far things came.
        var controller = RunUntil(host, () => first.GetComponentInChildren<GameStartController>() is { StatusText: { } line } && line.StartsWith("Downloading", StringComparison.Ordinal) && m_demo.HalfSent.IsSet)
            ? first.GetComponentInChildren<GameStartController>()!
            : throw new TimeoutException($"the download never showed; the status line: {first.GetComponentInChildren<GameStartController>()?.StatusText ?? "(no controller)"}, half sent: {m_demo.HalfSent.IsSet}");
        // The loader reports the bytes of a file in flight every half second.
        Assert.True(RunUntil(host, () => controller.Fill > 0.2f), $"the bar did not fill with the held file's first half: {controller.Fill}");
        for (var i = 0; i < 10; i++)
            host.RunFrame(Frame);
        var shot = Capture(host, $"loading-{width}x{height}.png");

        var bar = (RectTransform)controller.transform.Find("bottom/bar")!;
        var (left, top, right, bottom) = OnScreen(bar, height);
        var middle = (top + bottom) / 2;
        var fill = controller.Fill!.Value;
        Assert.InRange(fill, 0.05f, 0.95f);
        // The samples lie a tenth in from either end: for a bar from 100 to 500 they are at 140
        // and 460, and a fill of one half ends between them at 300.
        Assert.True(IsGold(shot[left + (right - left) / 10, middle]), $"the bar's start is not filled: {shot[left + (right - left) / 10, middle]}");
        Assert.False(IsGold(shot[right - (right - left) / 10, middle]), $"the bar's end is filled: {shot[right - (right - left) / 10, middle]}");
        // The strip begins 36 pixels above the bar and is 30 high, so it stops 6 short of the bar
        // and cannot take the bar itself for text.
        Assert.True(HasInk(shot, left, top - 36, right - left, 30), "no status line above the bar");
        Assert.False(Near(shot[4, 4], (20, 26, 41)), "the loading screen's backdrop is not drawn");

        // Only now may the server finish; released before the screenshot, the bar could have been
        // full or gone.
        m_demo.Release.Set();
        Assert.True(RunUntil(host, () => KyLuaManager.Running?.isReady == true), "Lua's main did not run");
        Assert.True(RunUntil(host, () => Dialog.CurrentAlert is { gameObject.activeInHierarchy: true } alert
            && alert.GetComponentInChildren<Text>()?.text.EndsWith("Welcome to the Ky demo", StringComparison.Ordinal) == true), "main showed no welcome");
        // Compares the held file byte for byte, so a download joined wrongly after the pause would
        // show.
        Assert.Equal(m_demo.ServerBundle(UpdatedDemo.Stalled), File.ReadAllBytes(Path.Combine(data, UpdatedDemo.Stalled)));
        // Left set, Release would let the next case's file through without a stop, and HalfSent
        // would end its wait too early.
        m_demo.Release.Reset();
        m_demo.HalfSent.Reset();
    }

    /// <summary>
    /// Tests the condition before the first frame, so it may run none, and once more after the
    /// loop, so that success in the last frame still counts.
    /// </summary>
    static bool RunUntil(DesktopHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < s_patience)
            host.RunFrame(Frame);
        return condition();
    }

    Screenshot Capture(DesktopHost host, string name)
    {
        var file = Path.Combine(m_folder, name);
        ScreenCapture.CaptureScreenshot(file);
        host.RunFrame(Frame);
        // Dispose deletes the folder with the pictures; naming an existing folder in this variable
        // keeps copies.
        if (Environment.GetEnvironmentVariable("KY_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, name), overwrite: true);
        return new Screenshot(file);
    }

    // Overlay canvases put world units on screen pixels, y growing upwards.
    static (int Left, int Top, int Right, int Bottom) OnScreen(RectTransform rect, int height)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return ((int)corners[0].x, height - (int)corners[2].y, (int)corners[2].x, height - (int)corners[0].y);
    }

    static bool HasInk(Screenshot shot, int x, int y, int width, int height)
    {
        for (var row = Math.Max(0, y); row < y + height; row++)
        {
            for (var column = Math.Max(0, x); column < x + width; column++)
            {
                var p = shot[column, row];
                if (p.R > 200 && p.G > 200 && p.B > 170)
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The limit on blue keeps white text out: (255, 255, 255) passes on red and green but fails
    /// here.
    /// </summary>
    static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 120 && p.B < 150;

    static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c) =>
        Math.Abs(p.R - c.R) <= 3 && Math.Abs(p.G - c.G) <= 3 && Math.Abs(p.B - c.B) <= 3;
}
