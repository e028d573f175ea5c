using Ky.Desktop.Audio;
using Ky.Engine.Audio;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Raylib_cs;

namespace Ky.Desktop;

/// <summary>
/// The engine in a native window through raylib. Every raylib call happens on the thread that made the window,
/// inside the host's frame: events and input in <see cref="ProcessEvents"/>, drawing in <see cref="Render"/>,
/// the buffer swap in <see cref="Present"/>. Escape does not close the window; its close button does.
/// </summary>
public sealed class DesktopBackend : IEngineBackend
{
    /// <summary>The frame cap where the monitor's refresh rate is unknown.</summary>
    public const int DefaultFrameRate = 60;

    readonly DesktopOptions m_options;
    readonly RenderList m_list = new();
    readonly DesktopInput m_input = new();
    DesktopTextures? m_textures;
    DesktopShaders? m_shaders;
    TextDrawer? m_text;
    IAudioDevice? m_audio;
    PassRenderer? m_renderer;
    bool m_focused = true;
    bool m_drawing;
    int m_frame;

    public DesktopBackend(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
    }

    /// <summary>
    /// Filled by <see cref="Start"/>, with the window: raylib's audio output (or the silent time-keeping device where
    /// there is none), the screen capture and the desktop's clipboard.
    /// </summary>
    public PlatformServices Services { get; } = new(nameof(DesktopBackend));

    /// <summary>Called with true when the window loses focus and false when it gets it back.</summary>
    public Action<bool>? FocusChanged { get; set; }

    /// <summary>The last frame's render list, as drawn.</summary>
    public RenderList RenderList => m_list;

    /// <summary>
    /// The frames per second the desktop host holds frames to when the game sets no frame rate: the monitor's refresh
    /// rate, or <see cref="DefaultFrameRate"/> where raylib reports none (a virtual display); 0 when the window is
    /// <see cref="DesktopOptions.Uncapped"/>. Vertical sync is asked for too, but it paces nothing where the driver
    /// ignores it (a virtual display's software renderer), so the host waits out the rest of each frame itself.
    /// </summary>
    public int FrameRateCap { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCommands => m_renderer?.DrawCommands ?? 0;

    /// <exception cref="InvalidOperationException">There is no display to open a window on.</exception>
    public void Start()
    {
        if (!DesktopDisplay.IsAvailable)
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = WantedFlags();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened; raylib's log above says why.");
        // raylib adds configuration flags to those of earlier windows in the process and never drops one.
        var unwanted = (ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint) & ~flags;
        if (unwanted != 0)
            Raylib.ClearWindowState(unwanted);
        MouseButtonEvents.TryInstall();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        FrameRateCap = m_options.Uncapped ? 0 : refreshRate > 0 ? refreshRate : DefaultFrameRate;
        Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        m_textures = new DesktopTextures();
        m_shaders = new DesktopShaders();
        m_text = new TextDrawer();
        m_renderer = new PassRenderer(m_textures, m_shaders, m_text);
        m_audio = DesktopAudio.Open();
        Services.Set<IAudioDevice>(m_audio);
        Services.Set<IScreenCapture>(new DesktopScreenCapture());
        Services.Set<IClipboard>(new DesktopClipboard());
        Services.Set<IPlatformBridge>(new DesktopPlatformBridge());
    }

    ConfigFlags WantedFlags()
    {
        ConfigFlags flags = 0;
        if (m_options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (m_options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        if (!m_options.Uncapped)
            flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    public bool ProcessEvents()
    {
        if (Raylib.IsWindowResized())
            Screen.SetResolution(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var focused = Raylib.IsWindowFocused();
        if (focused != m_focused && !m_options.Hidden)
        {
            m_focused = focused;
            FocusChanged?.Invoke(!focused);
        }
        m_input.Poll();
        return !Raylib.WindowShouldClose();
    }

    public void Render()
    {
        m_frame++;
        m_list.Build();
        m_text!.Prepare(m_list);
        Raylib.BeginDrawing();
        m_drawing = true;
        m_renderer!.Draw(m_list, m_frame);
    }

    public void Present()
    {
        if (!m_drawing)
            return;
        Raylib.EndDrawing();
        m_drawing = false;
        m_textures!.Sweep();
    }

    public void Dispose()
    {
        m_audio?.Dispose();
        if (m_renderer is null)
            return;
        m_text!.Dispose();
        m_shaders!.Dispose();
        m_textures!.Dispose();
        m_renderer = null;
        MouseButtonEvents.Uninstall();
        Raylib.CloseWindow();
    }
}
