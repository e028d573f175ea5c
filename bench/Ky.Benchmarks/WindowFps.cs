/*
 * Measures one scene drawn twice, by direct raylib calls and then by engine objects, and prints
 * both rates and their ratio. Run makes the sprite placements once and passes them to BareRaylib
 * and Engine, which also share AtlasPixels and LabelText. Each opens a window, prepares its scene,
 * lets Measure call its frame callback and closes the window before returning. Placements are in
 * pixels from the top left, so Engine turns them over for its upward y axis; a change to the
 * layout has to be made in both.
 */
using System.Diagnostics;
using System.Globalization;
using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Raylib_cs;
using EngineColor = Ky.Engine.Core.Color;
using EngineTexture2D = Ky.Engine.Assets.Texture2D;
using Font = Ky.Engine.Assets.Font;
using Image = Raylib_cs.Image;
using Text = Ky.Engine.UI.Text;

namespace Ky.Benchmarks;

/// <summary>
/// Frames per second in a real window for 2,000 sprites from one atlas page and 200 text labels: first raylib's
/// own loop drawing the same quads (the limit), then the engine with the desktop backend. Needs a display
/// (run it under xvfb-run). Usage: bench/run fps [seconds]
/// </summary>
internal static class WindowFps
{
    const int Width = 1280;
    const int Height = 720;
    const int Sprites = 2000;
    /// <summary>
    /// In 8 columns of 150 px and rows of 27 px this makes 25 rows, 1,200 by 675 px, which fits the
    /// window.
    /// </summary>
    const int Labels = 200;
    const int SpriteSize = 32;

    /// <summary>
    /// Returns 1 when there is no display, otherwise 0. Each program gets a single turn of the
    /// given seconds, 5 by default.
    /// </summary>
    internal static int Run(string[] args)
    {
        if (!DesktopDisplay.IsAvailable)
        {
            Console.Error.WriteLine("The window benchmark needs a display: run it as xvfb-run -a bench/run fps");
            return 1;
        }
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5.0;
        var placements = Placements();
        var bare = BareRaylib(placements, seconds);
        var engine = Engine(placements, seconds);
        Console.WriteLine($"{Sprites} sprites + {Labels} labels at {Width}x{Height}, {seconds:F0} s each:");
        Console.WriteLine($"  raylib bare loop (the limit): {bare,8:F1} fps");
        Console.WriteLine($"  Ky desktop backend:           {engine,8:F1} fps");
        Console.WriteLine($"  ratio Ky / raylib:            {engine / bare,8:F2}");
        return 0;
    }

    /// <summary>
    /// The fixed seed repeats the same scene from run to run. X stays below 1,248 and Y below 688,
    /// so a whole sprite fits in the window, and Cell is 0 to 3.
    /// </summary>
    static (float X, float Y, int Cell)[] Placements()
    {
        var random = new System.Random(7);
        return Enumerable.Range(0, Sprites).Select(_ => (random.NextSingle() * (Width - SpriteSize), random.NextSingle() * (Height - SpriteSize), random.Next(4))).ToArray();
    }

    // A 64 × 64 atlas page of four coloured 32 × 32 cells, rows from the top as raylib wants them.
    static byte[] AtlasPixels()
    {
        var pixels = new byte[64 * 64 * 4];
        byte[][] colours = [[230, 80, 60, 255], [60, 200, 90, 255], [70, 110, 230, 255], [240, 210, 60, 255]];
        // The cell is its row times 2 plus its column: the pixel at x = 40, y = 10 is in cell 1,
        // and at x = 40, y = 50 in cell 3.
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
                colours[(y / 32) * 2 + x / 32].CopyTo(pixels, (y * 64 + x) * 4);
        }
        return pixels;
    }

    /// <summary>
    /// Latin and Chinese together, so that the engine's labels need the second face of their font
    /// as well as the first.
    /// </summary>
    static string LabelText(int i) => $"Label {i:D3} 标签";

    /// <summary>
    /// Issues a draw call for each sprite and label in every frame, keeping no scene between
    /// frames; raylib gathers neighbouring quads of one texture into batches.
    /// </summary>
    static unsafe double BareRaylib((float X, float Y, int Cell)[] placements, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "raylib bare loop");
        // Zero lifts raylib's frame cap, as Uncapped does for the engine's host.
        Raylib.SetTargetFPS(0);
        var pixels = AtlasPixels();
        Raylib_cs.Texture2D atlas;
        // Pinned only while the pixels are uploaded; the image does not own them, so it is not
        // unloaded.
        fixed (byte* data = pixels)
            atlas = Raylib.LoadTextureFromImage(new Image { Data = data, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        var font = Raylib.GetFontDefault();
        var fps = Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            foreach (var (x, y, cell) in placements)
            {
                // Turns the cell number back into its corner in the atlas: cell 3 starts at (32,
                // 32).
                var source = new System.Numerics.Vector4((cell % 2) * 32, (cell / 2) * 32, 32, 32);
                Raylib.DrawTexturePro(atlas, new Rectangle(source.X, source.Y, source.Z, source.W), new Rectangle(x, y, SpriteSize, SpriteSize), default, 0f, Raylib_cs.Color.White);
            }
            // Label 10 falls in column 2, row 1, and so is drawn at (310, 37).
            for (var i = 0; i < Labels; i++)
                Raylib.DrawTextEx(font, LabelText(i), new System.Numerics.Vector2(10 + (i % 8) * 150, 10 + (i / 8) * 27), 20, 1, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            return Raylib.WindowShouldClose();
        });
        // The texture goes before the window, whose graphics context it belongs to.
        Raylib.UnloadTexture(atlas);
        Raylib.CloseWindow();
        return fps;
    }

    /// <summary>
    /// Builds the scene once, outside the timing; a measured frame is then one RunFrame of the
    /// host, which is disposed on return.
    /// </summary>
    static double Engine((float X, float Y, int Cell)[] placements, double seconds)
    {
        using var host = new DesktopHost(new DesktopOptions { Title = "Ky", Width = Width, Height = Height, Resizable = false, Uncapped = true });
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half of 720, so one world unit is one pixel; with the camera at (640, 360) the window's
        // bottom left corner is the world's origin.
        camera.orthographicSize = Height / 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new EngineColor(0.3f, 0.3f, 0.3f, 1f);
        camera.transform.position = new Vector3(Width / 2f, Height / 2f, -10f);
        var atlas = new EngineTexture2D(64, 64, TextureFormat.RGBA32, false) { name = "atlas" };
        atlas.LoadRawTextureData(AtlasPixels());
        atlas.Apply();
        // One pixel per unit keeps a cell 32 units wide, and the zero pivot puts its bottom left
        // corner at the object's position.
        var cells = Enumerable.Range(0, 4).Select(c => Sprite.Create(atlas, new Rect((c % 2) * 32, (c / 2) * 32, 32, 32), Vector2.zero, 1f)).ToArray();
        foreach (var (x, y, cell) in placements)
        {
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.sprite = cells[cell];
            // Converts a top edge measured downwards into a bottom edge measured upwards: y = 100
            // becomes 720 - 100 - 32 = 588.
            sprite.transform.position = new Vector3(x, Height - y - SpriteSize, 0f);
        }
        var font = new Font("label", new[] { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" }.Select(face => new FontFace(face, File.ReadAllBytes(BenchFiles.FontFile(face)))));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < Labels; i++)
        {
            var rect = (RectTransform)new GameObject("Label", typeof(RectTransform)).transform;
            rect.SetParent(canvas.transform, worldPositionStays: false);
            // With anchors and pivot at zero, anchoredPosition is the distance between the bottom
            // left corners of the canvas and the label.
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
            rect.sizeDelta = new Vector2(150f, 27f);
            // The first label's bottom is at 683 and its top at 710, 10 px below the window's top,
            // where the raylib loop puts it.
            rect.anchoredPosition = new Vector2(10 + (i % 8) * 150, Height - 37 - (i / 8) * 27);
            var label = rect.gameObject.AddComponent<Text>();
            label.font = font;
            label.fontSize = 20;
            label.text = LabelText(i);
        }
        return Measure(seconds, () =>
        {
            // The engine is told of a steady 1/60 s step whatever the real frame time; the rate
            // comes from Measure's clock.
            host.RunFrame(1f / 60f);
            return host.IsQuitting;
        });
    }

    /// <summary>
    /// The first 60 frames are run but not counted, which keeps first-use work such as drawing new
    /// glyphs out of the figure.
    /// </summary>
    static double Measure(double seconds, Func<bool> frame)
    {
        for (var i = 0; i < 60; i++)
            frame();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        // Time is tested before each frame, and a frame that asks to stop is not counted.
        while (clock.Elapsed.TotalSeconds < seconds && !frame())
            frames++;
        return frames / clock.Elapsed.TotalSeconds;
    }
}
