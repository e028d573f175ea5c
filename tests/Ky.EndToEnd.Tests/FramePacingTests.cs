using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// How fast the desktop host runs frames on its own clock: held to a cap by default (a virtual display has no
/// vertical sync that would do it), as fast as they come when uncapped, and the game's own frame rate either way.
/// A few frames each, in a hidden window.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FramePacingTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-pacing-").FullName;
    DesktopHost? m_host;

    public FramePacingTests(VirtualDisplay display) => WindowDisplay.Use(display);

    public void Dispose()
    {
        m_host?.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    sealed class FrameTimes : Behaviour
    {
        public readonly List<float> Deltas = [];

        protected override void Update() => Deltas.Add(Time.unscaledDeltaTime);
    }

    DesktopHost Open(bool uncapped)
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = 64, Height = 64, Hidden = true, Resizable = false, Uncapped = uncapped },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        return m_host;
    }

    [Theory]
    [InlineData(false, -1, DesktopBackend.DefaultFrameRate)]
    [InlineData(false, 30, 30)]
    [InlineData(true, 30, 30)]
    public void Frames_run_no_faster_than_the_cap_or_the_game_s_frame_rate(bool uncapped, int gameFrameRate, int expectedRate)
    {
        var host = Open(uncapped);
        Application.targetFrameRate = gameFrameRate;
        var times = new GameObject("Clock").AddComponent<FrameTimes>();

        host.Run(6);

        // The first frame's time runs from the start of Run; the later ones each waited out their frame.
        var waited = times.Deltas.Skip(1).ToList();
        Assert.NotEmpty(waited);
        Assert.All(waited, delta => Assert.True(delta >= 0.85f / expectedRate, $"a frame of {delta * 1000:F1} ms at a cap of {expectedRate} fps"));
    }

    [Fact]
    public void By_default_the_window_asks_for_vertical_sync_and_caps_frames_and_uncapped_it_does_neither()
    {
        var capped = Open(uncapped: false);
        var cappedState = ((bool)Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint), capped.Window.FrameRateCap > 0);
        capped.Dispose();
        var uncapped = Open(uncapped: true);

        Assert.Equal((true, true), cappedState);
        Assert.Equal((false, 0), ((bool)Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint), uncapped.Window.FrameRateCap));
    }
}
