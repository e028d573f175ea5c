/*
 * Resizes a real window and checks by pixel colour that squares anchored to its corners and centre
 * keep their places. The constructor starts a host on the virtual display, BuildCanvas fills the
 * scene from s_anchored, and Shoot runs frames and loads a screenshot. AssertInPlace then works
 * out from the same table where each square must lie. The scene is built once and kept through the
 * resizes, so a wrong place after a resize means the canvas was not refitted.
 */
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using EngineColor = Ky.Engine.Core.Color;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// A shown window resized through raylib, as a person drags its border: the backend hands the new size to
/// <see cref="Screen.SetResolution"/>, the canvas refits, and what is anchored to a corner or the centre stays
/// there, read back from screenshots.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowResizeTests : IDisposable
{
    const int Side = 20;
    const int Margin = 10;
    const int FramesToWait = 100;

    /// <summary>
    /// Anchors count from the bottom left with y upwards, while screenshots count from the top
    /// left. The colours differ, so a square in another's place fails the check.
    /// </summary>
    static readonly (string Name, Vector2 Anchor, (byte R, byte G, byte B) Colour)[] s_anchored =
    [
        ("bottom-left", new Vector2(0f, 0f), (255, 0, 0)),
        ("top-left", new Vector2(0f, 1f), (0, 255, 0)),
        ("top-right", new Vector2(1f, 1f), (0, 0, 255)),
        ("bottom-right", new Vector2(1f, 0f), (255, 255, 0)),
        ("centre", new Vector2(0.5f, 0.5f), (255, 0, 255)),
    ];

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-resize-").FullName;
    readonly DesktopHost m_host;

    public WindowResizeTests(VirtualDisplay display)
    {
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = 240, Height = 160, Uncapped = true },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
    }

    public void Dispose()
    {
        // The host goes first, because its data and content paths both point into the folder
        // deleted below.
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    static void BuildCanvas()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = EngineColor.black;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        foreach (var (name, anchor, colour) in s_anchored)
        {
            var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
            rect.SetParent(canvas.transform, worldPositionStays: false);
            // With both anchors on one point the square does not stretch with the canvas, and
            // sizeDelta is its plain size. The pivot on the same point makes the offset run from
            // the square's own corner.
            rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
            // Margin pixels in from the corner's two edges; the centre square sits on the centre.
            rect.anchoredPosition = new Vector2(Inward(anchor.x), Inward(anchor.y));
            rect.sizeDelta = new Vector2(Side, Side);
            rect.gameObject.AddComponent<Image>().color = new EngineColor(colour.R / 255f, colour.G / 255f, colour.B / 255f, 1f);
        }
    }

    static float Inward(float anchor) => anchor switch { 0f => Margin, 1f => -Margin, _ => 0f };

    // The centre of each square in the window's pixels from the top left.
    static (int X, int Y) ExpectedCentre(Vector2 anchor, int width, int height)
    {
        // At 240x160 the top-right square is centred at x = 240 - 10 - 10 = 220 and 140 up, which
        // the flip below turns into y = 160 - 140 = 20.
        float Along(float a, int size) => a switch { 0f => Margin + Side / 2f, 1f => size - Margin - Side / 2f, _ => size / 2f };
        return ((int)Along(anchor.x, width), (int)(height - Along(anchor.y, height)));
    }

    Screenshot Shoot(string name)
    {
        // The first frame draws at the current size, and the second carries out the requested
        // capture. The file is read straight after it, so the capture has to be complete by then.
        m_host.RunFrame(1f / 60f);
        var file = Path.Combine(m_folder, name + ".png");
        ScreenCapture.CaptureScreenshot(file);
        m_host.RunFrame(1f / 60f);
        return new Screenshot(file);
    }

    static void AssertInPlace(Screenshot shot, string size)
    {
        foreach (var (name, anchor, colour) in s_anchored)
        {
            var (x, y) = ExpectedCentre(anchor, shot.Width, shot.Height);
            // The square's centre and a pixel just inside each of its sides.
            foreach (var (dx, dy) in new[] { (0, 0), (-Side / 2 + 2, 0), (Side / 2 - 2, 0), (0, -Side / 2 + 2), (0, Side / 2 - 2) })
            {
                // The side offsets come to 8 of the 10 pixels between centre and edge, so a square
                // that is shifted or shrunk by more than a few pixels shows the background here.
                var actual = shot[x + dx, y + dy];
                Assert.True(Math.Abs(actual.R - colour.R) <= 8 && Math.Abs(actual.G - colour.G) <= 8 && Math.Abs(actual.B - colour.B) <= 8,
                    $"at {size}, the {name} square should cover ({x + dx}, {y + dy}), which shows {actual}");
            }
        }
    }

    [Fact]
    public void Squares_anchored_to_the_corners_and_the_centre_stay_there_as_the_window_is_resized()
    {
        BuildCanvas();
        AssertInPlace(Shoot("start"), "240x160");

        // One size is wider, one narrower and taller, and the last returns to the start.
        foreach (var (width, height) in new[] { (400, 220), (180, 320), (240, 160) })
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            // The new size may take some frames to reach Screen, so frames run until it does.
            // After 100 the loop gives up and the assertion below reports the size that was
            // reached.
            for (var frame = 0; frame < FramesToWait && (Screen.width, Screen.height) != (width, height); frame++)
                m_host.RunFrame(1f / 60f);

            Assert.Equal((width, height), (Screen.width, Screen.height));
            var shot = Shoot($"{width}x{height}");
            Assert.Equal((width, height), (shot.Width, shot.Height));
            AssertInPlace(shot, $"{width}x{height}");
        }
    }
}
