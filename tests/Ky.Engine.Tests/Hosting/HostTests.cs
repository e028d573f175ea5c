/*
 * Exercises a host's life through the one the fixture runs: one host at a time, quitting, frame
 * counts, thread checks and settings kept across sessions. Frames pass only when a test calls
 * Step, StepUntil or Run, which makes exact frame counts possible.
 */
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Hosting;

public sealed class HostTests : EngineFixture
{
    [Fact]
    public void OnlyOneHostRunsAtATime()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
        Assert.Contains("dispose it", error.Message);
    }

    [Fact]
    public void QuitEndsTheRunAfterTheCurrentFrame()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.OnUpdate = _ =>
        {
            // Quit is called inside frame 3 and that frame still completes, so FramesRun is 3,
            // well short of the limit of 100.
            if (Time.frameCount == 3)
                Application.Quit();
        };
        Host.Run(maxFrames: 100);
        Assert.True(Host.IsQuitting);
        Assert.Equal(3, Host.FramesRun);
    }

    [Fact]
    public void StepUntilReportsAConditionThatNeverHolds()
    {
        // A condition that already holds costs no frame, so the wait that fails next accounts for
        // the whole frameCount of 5.
        Assert.Equal(0, Host.StepUntil(() => true));
        Assert.Throws<TimeoutException>(() => Host.StepUntil(() => false, maxFrames: 5));
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void EngineCallsFromAnotherThreadAreRefusedAndTheDispatcherBringsThemBack()
    {
        Exception? refused = null;
        var thread = new Thread(() =>
        {
            refused = Record.Exception(() => new GameObject("from worker"));
            MainThreadDispatcher.Post(() => new GameObject("handed back"));
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.IsType<InvalidOperationException>(refused);
        // The worker has been joined, so its post is already made; the object is still missing
        // because posted actions wait for the main thread's next frame.
        Assert.Null(GameObject.Find("handed back"));
        Host.Step();
        Assert.NotNull(GameObject.Find("handed back"));
    }

    [Fact]
    public void TheRenderingPhaseRunsOncePerFrame()
    {
        Host.Step(4);
        Assert.Equal(4, ((HeadlessBackend)Host.Backend).RenderedFrames);
    }

    [Fact]
    public void StoredSettingsSurviveARestartWithoutAnExplicitSave()
    {
        StoredSettings.SetInt("Language_Key", 40);
        StoredSettings.SetString("name", "玩家");
        Restart();
        Assert.Equal(40, StoredSettings.GetInt("Language_Key"));
        Assert.Equal("玩家", StoredSettings.GetString("name"));
    }

    [Fact]
    public void ACorruptSettingsFileGivesAnEmptyStoreAndIsKeptAside()
    {
        StoredSettings.SetInt("level", 3);
        // Disposing writes the settings file without an explicit save. Cutting it to 10 characters
        // afterwards leaves broken JSON for the next session to load.
        Host.Dispose();
        var file = Path.Combine(DataFolder, "settings.json");
        File.WriteAllText(file, File.ReadAllText(file)[..10]);
        Restart();

        Assert.False(StoredSettings.HasKey("level"));
        Assert.True(File.Exists(file + ".corrupt"));
        Assert.Contains(Logged, line => line.StartsWith("Warning:", StringComparison.Ordinal) && line.Contains("settings.json", StringComparison.Ordinal));
    }
}
