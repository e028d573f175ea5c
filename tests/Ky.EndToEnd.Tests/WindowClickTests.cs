/*
 * Opens an engine window inside the test process, draws one white picture on black and sends real
 * pointer clicks to it. The test first finds the picture's pixels in a screenshot, then clicks its
 * corners and centre, running frames by hand until the counter on the picture moves. Nothing
 * advances between those calls, so a click is only noticed while frames are being run.
 */
using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using EngineColor = Ky.Engine.Core.Color;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// Clicks on the X server reaching the engine through a shown window: a picture with a collider of its size under a
/// camera's 2D raycaster, as the demo's map is, clicked on its outermost pixels and its centre, press and release in
/// one go.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowClickTests : IDisposable
{
    const int Width = 240;
    const int Height = 160;
    /// <summary>
    /// The most frames run for one click before it is taken as lost.
    /// </summary>
    const int FramesToWait = 200;

    sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-click-").FullName;
    readonly string m_display;
    readonly DesktopHost m_host;

    public WindowClickTests(VirtualDisplay display)
    {
        m_display = display.Name;
        // Must come before the host is created, because the window library reads DISPLAY from the
        // environment when it starts.
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Resizable = false, Uncapped = true },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
    }

    public void Dispose()
    {
        // The host goes first, as the folder deleted below is its data and content path.
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    // A 4 × 2 unit picture whose corner is its origin, at 40 pixels a unit: its edges fall on pixel borders.
    ClickCounter NewMap()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view's height: 4 units over 160 pixels give 40 pixels a unit, and 240 pixels
        // show 6 units. Centred on (2, -1.25), the view spans x -1 to 5 and y -3.25 to 0.75, so
        // the picture covers columns 40 to 199 and rows 30 to 109.
        camera.orthographicSize = 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = EngineColor.black;
        camera.transform.position = new Vector3(2f, -1.25f, -10f);
        camera.gameObject.AddComponent<Physics2DRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var white = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        white.SetPixels(Enumerable.Repeat(EngineColor.white, 8).ToArray());
        white.Apply();
        var map = new GameObject("Map");
        map.AddComponent<SpriteRenderer>().sprite = Sprite.Create(white, new Rect(0f, 0f, 4f, 2f), new Vector2(0f, 1f), pixelsPerUnit: 1f);
        var collider = map.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(4f, 2f);
        // The sprite hangs right and down from its top-left pivot, so the box's centre lies at (2,
        // -1) to cover the same 4 × 2 units.
        collider.offset = new Vector2(2f, -1f);
        return map.AddComponent<ClickCounter>();
    }

    (int Left, int Top, int Right, int Bottom) DrawnArea()
    {
        m_host.RunFrame(1f / 60f);
        var file = Path.Combine(m_folder, "map.png");
        ScreenCapture.CaptureScreenshot(file);
        // The capture is requested between frames, and the file is read only after this further
        // frame has run.
        m_host.RunFrame(1f / 60f);
        var shot = new Screenshot(file);
        // Index 250 is column 10 of row 1. Red above 128 separates the white picture from the
        // black background, and the bounds returned are inclusive.
        var lit = Enumerable.Range(0, Width * Height).Select(i => (X: i % Width, Y: i / Width)).Where(p => shot[p.X, p.Y].R > 128).ToList();
        Assert.NotEmpty(lit);
        return (lit.Min(p => p.X), lit.Min(p => p.Y), lit.Max(p => p.X), lit.Max(p => p.Y));
    }

    /// <summary>
    /// Turns window pixels into screen pixels by adding the window's position, then runs frames
    /// until the count changes. Returns 0 when the click never arrived.
    /// </summary>
    int ClicksAfterClicking(ClickCounter map, int x, int y)
    {
        var before = map.Clicks;
        var window = Raylib_cs.Raylib.GetWindowPosition();
        Pointer.ClickAt(m_display, (int)window.X + x, (int)window.Y + y);
        for (var frame = 0; frame < FramesToWait && map.Clicks == before; frame++)
            m_host.RunFrame(1f / 60f);
        return map.Clicks - before;
    }

    [Fact]
    public void A_click_sent_at_once_lands_on_every_outermost_pixel_of_the_picture_and_its_centre()
    {
        var map = NewMap();
        var (left, top, right, bottom) = DrawnArea();
        // 4 × 2 units at 40 pixels each; the 1 is added because both edge pixels belong to the
        // picture.
        Assert.Equal((160, 80), (right - left + 1, bottom - top + 1));

        var points = new (string Where, int X, int Y)[]
        {
            ("top-left", left, top), ("top-right", right, top), ("bottom-left", left, bottom), ("bottom-right", right, bottom),
            ("centre", (left + right) / 2, (top + bottom) / 2),
        };
        // Clicks the points one after another and collects the failures, so the message names each
        // missed point and not just the first.
        var missed = points.Where(p => ClicksAfterClicking(map, p.X, p.Y) != 1).Select(p => $"{p.Where} ({p.X}, {p.Y})").ToList();

        Assert.True(missed.Count == 0, $"clicks lost at {string.Join(", ", missed)}");
    }
}
