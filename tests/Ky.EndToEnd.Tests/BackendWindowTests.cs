/*
 * Renders small scenes through the desktop backend and judges them by the colour of single pixels.
 * xUnit makes a new instance for each test, so every test gets its own window, temporary folder
 * and list of warnings from the constructor, and Dispose takes them down again. A test builds its
 * scene with NewCamera and NewGraphic, runs frames through Shoot or directly on the host, and
 * compares colours with AssertNear. The log level and the log event are static, so they are
 * changed on entry and set again on exit.
 */
using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using EngineColor = Ky.Engine.Core.Color;
using Shader = Ky.Engine.Assets.Shader;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The desktop backend in this process, in a hidden 200 × 100 window on the test display: render textures, the
/// button and scanline shaders, and the fallback for shaders it does not have, read back from a screenshot.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BackendWindowTests : IDisposable
{
    const int Width = 200;
    const int Height = 100;

    sealed class Scanlines : Behaviour
    {
        public Material? Effect;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Effect);
    }

    /// <summary>
    /// Serves as the host's data path and content path, and also takes the screenshots.
    /// </summary>
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-window-").FullName;
    readonly DesktopHost m_host;
    readonly List<string> m_warnings = [];

    /// <summary>
    /// The display is chosen before the host opens its window on it, and OnLog is attached before
    /// the host exists so that warnings raised during start-up are collected too.
    /// </summary>
    public BackendWindowTests(VirtualDisplay display)
    {
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        Log.MessageReceived += OnLog;
        m_host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Hidden = true, Resizable = false },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
    }

    /// <summary>
    /// The host goes first, while its folder still exists and OnLog still listens; the folder is
    /// deleted last.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        Log.MessageReceived -= OnLog;
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
            m_warnings.Add(text);
    }

    /// <summary>
    /// The first frame draws the scene, the capture is requested, and the second frame lets the
    /// capture be written, because Screenshot opens the file at once. The frame count in the name
    /// grows between calls, so a second call does not overwrite the first picture.
    /// </summary>
    Screenshot Shoot()
    {
        m_host.RunFrame(1f / 60f);
        var file = Path.Combine(m_folder, $"frame{m_host.FramesRun}.png");
        ScreenCapture.CaptureScreenshot(file);
        m_host.RunFrame(1f / 60f);
        return new Screenshot(file);
    }

    /// <summary>
    /// An orthographic size of 1 is half the view's height, so in the 200 × 100 window the view is
    /// 4 units wide and 2 high, centred on the origin.
    /// </summary>
    static Camera NewCamera(string name, float depth, EngineColor background)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.depth = depth;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>
    /// With anchors and pivot at the bottom-left corner, x and width count from the canvas's left
    /// edge, and the graphic spans the full window height. RectTransform is passed to the
    /// constructor because the cast needs it in place of a plain Transform.
    /// </summary>
    static T NewGraphic<T>(Canvas canvas, float x, float width) where T : Graphic
    {
        var rect = (RectTransform)new GameObject(typeof(T).Name, typeof(RectTransform)).transform;
        rect.SetParent(canvas.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(x, 0f);
        rect.sizeDelta = new Vector2(width, Height);
        return rect.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Allows 10 steps of difference in each colour channel and ignores alpha, which appears only
    /// in the failure message.
    /// </summary>
    static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B, byte A) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 10 && Math.Abs(expected.G - actual.G) <= 10 && Math.Abs(expected.B - actual.B) <= 10,
            $"{what}: expected {expected}, the window shows {actual}");

    [Fact]
    public void A_camera_texture_the_button_modes_and_an_unknown_shader_show_as_they_should()
    {
        // Depth 0 puts this camera before the main one at depth 1, so the texture is filled by the
        // time the RawImage shows it.
        var offscreen = NewCamera("Offscreen", 0f, EngineColor.red);
        offscreen.targetTexture = new RenderTexture(64, 64) { name = "view" };
        NewCamera("Main Camera", 1f, new EngineColor(0.2f, 0.2f, 0.2f, 1f));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        NewGraphic<RawImage>(canvas, 0f, 50f).texture = offscreen.targetTexture;
        // The button colour's green of 0.8 is 204 of 255. Mode 0 leaves it, mode 1 brightens it to
        // the limit, mode 2 darkens it to 122 (about 0.6 × 204), and mode 3 turns it grey at 120
        // (about 0.587 × 204, the usual luminance weight of green).
        var modes = new (int Type, (byte, byte, byte) Expected)[] { (0, (0, 204, 0)), (1, (0, 255, 0)), (2, (0, 122, 0)), (3, (120, 120, 120)) };
        for (var i = 0; i < modes.Length; i++)
        {
            // Buttons start at 50, 75, 100 and 125, so the checks at 62 + i × 25 fall near the
            // middle of each; the unknown-shader image takes 150 to 200.
            var button = NewGraphic<Image>(canvas, 50f + i * 25f, 25f);
            button.color = new EngineColor(0f, 0.8f, 0f, 1f);
            button.material = new Material(Shader.Find("UIButton")!);
            button.material.SetInt("_type", modes[i].Type);
        }
        var unknown = NewGraphic<Image>(canvas, 150f, 50f);
        unknown.color = EngineColor.blue;
        unknown.material = new Material(Shader.Find("Custom/NotHere")!);

        var shot = Shoot();
        // More frames with the same unknown shader, so that the single warning asserted below
        // proves it is not repeated per frame.
        Shoot();

        AssertNear((255, 0, 0), shot[25, 50], "the render texture the offscreen camera drew");
        for (var i = 0; i < modes.Length; i++)
            AssertNear(modes[i].Expected, shot[62 + i * 25, 50], $"the button in mode {modes[i].Type}");
        AssertNear((0, 0, 255), shot[175, 50], "the image whose shader is unknown, drawn with the default");
        Assert.Single(m_warnings, w => w.Contains("'Custom/NotHere'"));
        // Find gives an object even for an unknown name; isSupported is what tells the caller.
        Assert.False(Shader.Find("Custom/NotHere")!.isSupported);
    }

    [Fact]
    public void The_window_provides_its_audio_screen_and_clipboard_and_the_capture_holds_what_it_drew()
    {
        var services = m_host.Backend.Services;
        Assert.True(services.TryGet<IAudioDevice>(out _));
        Assert.True(services.TryGet<IClipboard>(out _));
        NewCamera("Main Camera", 0f, EngineColor.green);
        m_host.RunFrame(1f / 60f);

        var texture = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.NotNull(texture);
        Assert.Equal((Width, Height), (texture.width, texture.height));
        var colour = (Color32)texture.GetPixel(Width / 2, Height / 2);
        AssertNear((0, 255, 0), (colour.r, colour.g, colour.b, colour.a), "the captured window");
    }

    [Fact]
    public void Text_too_large_for_the_glyph_atlas_is_left_out_with_a_warning_and_the_rest_still_draws()
    {
        NewCamera("Main Camera", 0f, EngineColor.black);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var huge = NewGraphic<Text>(canvas, 0f, 100f);
        huge.font = Ky.Engine.Assets.Resources.GetBuiltinResource<Font>("LegacyRuntime.ttf");
        huge.fontSize = 3000;
        // Overflow in both directions keeps the letter from being dropped merely for not fitting
        // its 100 × 100 rectangle, so it does reach the glyph atlas.
        huge.horizontalOverflow = HorizontalWrapMode.Overflow;
        huge.verticalOverflow = VerticalWrapMode.Overflow;
        huge.text = "W";
        var red = NewGraphic<Image>(canvas, 150f, 50f);
        red.color = EngineColor.red;

        var shot = Shoot();

        AssertNear((255, 0, 0), shot[175, 50], "the image drawn after the text");
        Assert.Single(m_warnings, w => w.Contains("cannot be drawn at 3000 px"));
    }

    [Fact]
    public void The_scanline_effect_shifts_every_other_band_of_rows_sideways()
    {
        var camera = NewCamera("Main Camera", 0f, EngineColor.black);
        var effect = new Material(Shader.Find("ScanlineOffsetBlur")!);
        // Ten bands over 100 rows make each 10 pixels high, and an offset of 0.25 is 50 pixels of
        // the width.
        effect.SetInt("_ScanLineNum", 10);
        effect.SetFloat("_Offset", 0.25f);
        camera.gameObject.AddComponent<Scanlines>().Effect = effect;
        // White over the left half of the view, black over the right.
        var white = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        white.SetPixel(0, 0, EngineColor.white);
        white.Apply();
        var left = new GameObject("Left").AddComponent<SpriteRenderer>();
        // One pixel at 0.5 pixels per unit is a square of 2 units. Its pivot is the middle of its
        // right edge and sits at the origin, so it covers x from -2 to 0 and the whole height of
        // the view.
        left.sprite = Sprite.Create(white, new Rect(0f, 0f, 1f, 1f), new Vector2(1f, 0.5f), pixelsPerUnit: 0.5f);

        var shot = Shoot();

        // At 60 % of the width, bands sampling 25 % further right stay black; bands sampling 25 % further left are white.
        var bands = Enumerable.Range(0, 10).Select(band => shot[120, band * 10 + 5].R > 128).ToArray();
        // Column 120 reads from 170 (black) or 70 (white). The count alone would accept five white
        // bands in a row, so the loop also demands that neighbours differ.
        Assert.Equal(5, bands.Count(white => white));
        for (var band = 1; band < bands.Length; band++)
            Assert.NotEqual(bands[band - 1], bands[band]);
        AssertNear((255, 255, 255), shot[20, 5], "far left, white in every band");
        AssertNear((0, 0, 0), shot[190, 5], "far right, black in every band");
    }
}
