/*
 * Builds small scenes in a hidden DesktopHost and compares single pixels of a PNG with colours and
 * positions worked out from the scene. The constructor opens the host and sets up a black camera;
 * a test then adds its objects, calls Shoot for the picture and checks it with AssertNear. xUnit
 * creates an instance for each test, so the host and its temporary folder belong to one test, and
 * Dispose ends both. The console log level is shared by the process, so Dispose sets it to Info
 * again.
 */
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.UI;
using Ky.Util;
using EngineColor = Ky.Engine.Core.Color;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The effect components in the desktop backend's window (200 × 100, hidden, in this process): button looks through
/// the "UIButton" shader and a particle burst, read back from a screenshot at known pixels.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class EffectWindowTests : IDisposable
{
    const int Width = 200;
    const int Height = 100;

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-effects-").FullName;
    readonly DesktopHost m_host;

    public EffectWindowTests(VirtualDisplay display)
    {
        // Comes before the host is created, since the host's window is to open on this display.
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Hidden = true, Resizable = false },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        // An orthographic camera two units tall over the 100 pixels: 50 pixels a unit, the origin at the centre.
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = EngineColor.black;
        camera.transform.position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose()
    {
        // The host goes first, because the folder deleted below is its data and content path.
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// The capture is requested between two frames and the second one produces the file, so each
    /// call also moves the scene on by 2/60 of a second.
    /// </summary>
    Screenshot Shoot(string name)
    {
        m_host.RunFrame(1f / 60f);
        var file = Path.Combine(m_folder, name);
        ScreenCapture.CaptureScreenshot(file);
        m_host.RunFrame(1f / 60f);
        return new Screenshot(file);
    }

    static Image NewButton(Canvas canvas, float x)
    {
        var rect = (RectTransform)new GameObject("Button", typeof(RectTransform)).transform;
        rect.SetParent(canvas.transform, worldPositionStays: false);
        // With anchors and pivot at the lower left, x is the button's left edge in pixels: buttons
        // at 0, 50, 100 and 150 fill the 200-pixel window side by side.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(x, 0f);
        rect.sizeDelta = new Vector2(50f, Height);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = new EngineColor(0f, 0.8f, 0f, 1f);
        return image;
    }

    /// <summary>
    /// Allows each channel to be off by 10, for rounding in the shader and the read-back; alpha is
    /// not compared.
    /// </summary>
    static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B, byte A) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 10 && Math.Abs(expected.G - actual.G) <= 10 && Math.Abs(expected.B - actual.B) <= 10,
            $"{what}: expected {expected}, the window shows {actual}");

    [Fact]
    public void AGreyButtonShowsGreyEvenWhenLightenedAndTheOtherLooksShowAsSet()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var grey = NewButton(canvas, 0f);
        var light = NewButton(canvas, 50f);
        var dark = NewButton(canvas, 100f);
        NewButton(canvas, 150f);
        GameUtil.SetGray(grey.gameObject, true);
        // Light comes after grey on the same button, whose expected colour below is still the
        // plain grey.
        GameUtil.SetUIEffect(grey, (int)UIEffectType.Light);
        GameUtil.SetUIEffect(light, (int)UIEffectType.Light);
        GameUtil.SetUIEffect(dark, (int)UIEffectType.Dark);

        var shot = Shoot("buttons.png");

        // The samples are the button centres. The plain green is 0.8 × 255 = 204; grey is its
        // luminance, 0.587 × 204 ≈ 120; the lightened green reaches the limit of 255; the darkened
        // one is 0.6 × 204 ≈ 122.
        AssertNear((120, 120, 120), shot[25, 50], "the grey button");
        AssertNear((0, 255, 0), shot[75, 50], "the lightened button");
        AssertNear((0, 122, 0), shot[125, 50], "the darkened button");
        AssertNear((0, 204, 0), shot[175, 50], "the plain button");
    }

    [Fact]
    public void AParticleBurstShowsEachParticleAsASquareOfItsColourAndSizeWhereItFlies()
    {
        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        // Inactive while it is set up, so that it starts only with its burst, seed and transform
        // in place.
        system.gameObject.SetActive(false);
        system.gameObject.AddComponent<ParticleSystemRenderer>();
        (system.duration, system.rateOverTime, system.startLifetime, system.randomSeed) = (1f, 0f, 5f, 3);
        (system.startSize, system.startColor, system.startSpeed, system.shapeAngle) = (0.4f, EngineColor.red, 3f, 0f);
        // With a rate of 0, this burst is the only source, so the system holds exactly one
        // particle.
        system.bursts = [new ParticleBurst { count = 1 }];
        // A turn of -90 degrees about z takes up to right, and the shape angle of 0 leaves no
        // spread.
        system.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        system.transform.position = new Vector3(-1f, 0.4f, 0f);
        system.gameObject.SetActive(true);
        m_host.RunFrame(1f / 60f);
        // Turned to fly right at 3 units a second: one unit on, at (0, 0.4), the window's pixel (100, 30), and 5
        // pixels further by the second frame of the shot, which is the one captured.
        system.Simulate(1f / 3f, withChildren: true, restart: false);
        var still = new GameObject("Still").AddComponent<ParticleSystem>();
        still.gameObject.AddComponent<ParticleSystemRenderer>();
        (still.rateOverTime, still.startSpeed, still.startSize, still.startColor) = (0f, 0f, 0.2f, EngineColor.blue);
        still.bursts = [new ParticleBurst { count = 1 }];
        still.transform.position = new Vector3(1f, -0.4f, 0f);

        var shot = Shoot("particles.png");

        Assert.Equal(2, system.particleCount + still.particleCount);
        AssertNear((255, 0, 0), shot[105, 30], "the centre of the flying particle");
        // A size of 0.4 units is 20 pixels, so the square around (105, 30) covers about 95 to 115
        // across and 20 to 40 down. A round particle would leave this corner black.
        AssertNear((255, 0, 0), shot[96, 21], "inside its top-left corner, 10 pixels out");
        AssertNear((0, 0, 0), shot[93, 30], "left of its 20-pixel square");
        AssertNear((0, 0, 0), shot[105, 18], "above it");
        AssertNear((0, 0, 0), shot[50, 30], "where it was emitted");
        // (1, -0.4) is 50 pixels right of the centre and 20 below it; 0.2 units make a 10-pixel
        // square whose top edge is near 65.
        AssertNear((0, 0, 255), shot[150, 70], "the particle that stays where it was emitted");
        AssertNear((0, 0, 0), shot[150, 58], "above the 10-pixel square of that one");
    }
}
