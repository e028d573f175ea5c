/*
 * Covers the table of services a backend offers and how the engine reaches it while a host runs.
 * Some tests query a table directly, without a host; the others pass a backend to Start, which
 * replaces the running host, and then use audio or screen capture. Warnings are gathered through
 * the log event for the whole life of a test, and the host and the temporary folder are released
 * when it ends.
 */
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;

namespace Ky.Engine.Tests.Hosting;

public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>A screen of one colour, 2 × 2 pixels.</summary>
    sealed class PlainScreen(Color colour) : IScreenCapture
    {
        public Texture2D CaptureScreen()
        {
            var texture = new Texture2D(2, 2);
            // Four entries, one for each pixel of the 2 × 2 texture.
            texture.SetPixels(Enumerable.Repeat(colour, 4).ToArray());
            return texture;
        }
    }

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-services-").FullName;
    readonly List<string> m_warnings = [];
    EngineHost? m_host;

    public PlatformServicesTests()
    {
        Log.ConsoleLevel = LogLevel.Off;
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The host goes first, while its folder still exists and its warnings are still heard. The
        // log event and level outlive this instance, so both are put back for the tests that
        // follow.
        m_host?.Dispose();
        Log.MessageReceived -= OnLog;
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
            m_warnings.Add(text);
    }

    EngineHost Start(HeadlessBackend backend)
    {
        // The previous host must end first, because a second one is refused while it runs. A test
        // can therefore call Start repeatedly to change backends.
        m_host?.Dispose();
        m_host = new EngineHost(backend, new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        return m_host;
    }

    static HeadlessBackend WithScreen(Color colour)
    {
        var backend = new HeadlessBackend();
        backend.Services.Set<IScreenCapture>(new PlainScreen(colour));
        return backend;
    }

    /// <summary>
    /// Null means that nothing was captured, which keeps a missing screen apart from a black one.
    /// The texture belongs to the caller, so it is destroyed once its one pixel has been read.
    /// </summary>
    static Color? CapturedColour()
    {
        var texture = ScreenCapture.CaptureScreenshotAsTexture();
        if (texture is null)
            return null;
        var colour = texture.GetPixel(0, 0);
        Object.DestroyImmediate(texture);
        return colour;
    }

    [Fact]
    public void A_service_the_backend_provides_is_found_by_its_interface()
    {
        var services = new HeadlessBackend().Services;

        Assert.True(services.TryGet<IAudioDevice>(out var audio));
        Assert.IsType<HeadlessAudioDevice>(audio);
        Assert.Same(audio, services.Get<IAudioDevice>());
    }

    [Fact]
    public void A_missing_service_is_absent_for_try_get_and_an_error_naming_it_and_the_backend_for_get()
    {
        var services = new HeadlessBackend().Services;

        Assert.False(services.TryGet<IScreenCapture>(out var screen));
        Assert.Null(screen);
        // Assert.Throws accepts the exact exception type only, and the full message is compared,
        // so adding a service to HeadlessBackend changes the expected list.
        var error = Assert.Throws<InvalidOperationException>(services.Get<IScreenCapture>);
        Assert.Equal("The backend HeadlessBackend provides no IScreenCapture service (it provides IAudioDevice, IClipboard, IPlatformBridge).", error.Message);
    }

    [Fact]
    public void An_empty_table_says_it_provides_none()
    {
        var error = Assert.Throws<InvalidOperationException>(new PlatformServices("Bare").Get<IAudioDevice>);

        Assert.Equal("The backend Bare provides no IAudioDevice service (it provides none).", error.Message);
    }

    [Fact]
    public void A_service_set_in_place_of_the_backends_own_is_the_one_the_engine_uses()
    {
        var backend = new HeadlessBackend();
        var own = (HeadlessAudioDevice)backend.Services.Get<IAudioDevice>();
        using var standIn = new HeadlessAudioDevice();
        backend.Services.Set<IAudioDevice>(standIn);
        Start(backend);

        var source = new GameObject("source").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("clip", 1000, 1, 1000);
        source.Play();
        // The clip has 1000 samples at 1000 a second, so it lasts one second. A quarter-second
        // frame leaves it playing at 0.25, with its voice still counted.
        m_host!.RunFrame(0.25f);

        Assert.Equal(1, standIn.VoiceCount);
        Assert.Equal(0, own.VoiceCount);
        Assert.Equal(0.25f, source.time, 1e-4f);
    }

    [Fact]
    public void The_running_backends_screen_is_captured_and_each_host_reaches_only_its_own()
    {
        Start(WithScreen(Color.red));
        Assert.Equal(Color.red, CapturedColour());

        Start(new HeadlessBackend());
        Assert.Null(CapturedColour());
        // Requires exactly one matching warning, so a capture without a screen must report itself
        // once.
        Assert.Single(m_warnings, w => w.Contains("no screen to capture"));

        Start(WithScreen(Color.blue));
        Assert.Equal(Color.blue, CapturedColour());

        m_host!.Dispose();
        // With no host running, the blue screen of the last backend must no longer be reachable.
        Assert.Null(CapturedColour());
    }

    [Fact]
    public void A_screenshot_file_is_taken_from_the_service_the_backend_has_when_the_frame_is_drawn()
    {
        var host = Start(new HeadlessBackend());
        // The service is added after the host has started, so a host that looked it up only once,
        // at its start, would miss it.
        host.Backend.Services.Set<IScreenCapture>(new PlainScreen(Color.green));
        var file = Path.Combine(m_folder, "shot.png");
        // Success is reported as null, so the variable starts with a text to tell a successful
        // callback from one that never came.
        var failure = "not called";

        ScreenCapture.CaptureScreenshot(file, reason => failure = reason);
        host.RunFrame(1f / 60f);

        Assert.Null(failure);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal(Color.green, texture.GetPixel(0, 0));
    }

    [Fact]
    public void Another_thread_is_refused_while_a_host_runs()
    {
        var host = Start(new HeadlessBackend());
        Exception? refused = null;

        // The exception is caught on the worker, since one that escaped there would end the test
        // process instead of failing the test.
        var thread = new Thread(() => refused = Record.Exception(host.Backend.Services.Get<IAudioDevice>));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(refused).Message);
    }

    [Fact]
    public void A_null_service_or_backend_name_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => new HeadlessBackend().Services.Set<IAudioDevice>(null!));
        Assert.Throws<ArgumentException>(() => new PlatformServices(" "));
    }
}
