using Ky.ContentBuilder;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// A small package built by the content builder for a 320 × 240 window: a camera over a dark background with a
/// blue mesh, and an overlay canvas with a red image, a green image clipped by a mask, and four labels in Latin,
/// Simplified Chinese, Vietnamese and Traditional Chinese. Areas are given here in window pixels from the top left.
/// </summary>
public sealed class TestContent : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;
    public const string SceneName = "window";

    public static readonly (int X, int Y, int W, int H) Red = (10, 10, 100, 60);
    public static readonly (int X, int Y, int W, int H) Mask = (150, 10, 60, 60);
    public static readonly (int X, int Y, int W, int H) Mesh = (20, 170, 60, 60);
    public static readonly (int X, int Y, int W, int H) Sprite = (100, 170, 60, 60);
    public static readonly (byte R, byte G, byte B) Background = (26, 26, 26);

    public static readonly (string Text, (int X, int Y, int W, int H) Area)[] Labels =
    [
        ("Hello Ky", (10, 80, 140, 30)),
        ("开始游戏", (160, 80, 150, 30)),
        ("Tiếng Việt", (10, 120, 140, 30)),
        ("開始遊戲", (160, 120, 150, 30)),
    ];

    readonly string m_root = Directory.CreateTempSubdirectory("ky-e2e-").FullName;

    public TestContent()
    {
        var source = Path.Combine(m_root, "source");
        var bundle = Path.Combine(source, "bundles", "window.u3d");
        Directory.CreateDirectory(bundle);
        Directory.CreateDirectory(Path.Combine(source, "scenes"));
        var fonts = Path.Combine(source, "fonts");
        Directory.CreateDirectory(fonts);
        // DejaVuSans.ttf is not copied: the builder takes it from the engine's built-in faces.
        File.Copy(Path.Combine(DemoFonts(), "DroidSansFallbackFull.ttf"), Path.Combine(fonts, "DroidSansFallbackFull.ttf"));
        File.WriteAllText(Path.Combine(bundle, "label.font.json"), """{ "faces": ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"] }""");
        File.WriteAllText(Path.Combine(bundle, "square.mesh.json"), """
            { "vertices": [[0, 0, 0], [0, 0.6, 0], [0.6, 0.6, 0], [0.6, 0, 0]],
              "colors": [[0, 0, 1, 1], [0, 0, 1, 1], [0, 0, 1, 1], [0, 0, 1, 1]],
              "triangles": [0, 1, 2, 0, 2, 3] }
            """);
        File.WriteAllBytes(Path.Combine(bundle, "yellow.png"), YellowPng());
        File.WriteAllText(Path.Combine(source, "scenes", SceneName + ".scene.json"), SceneJson());
        Package = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;
    }

    /// <summary>The built package content folder.</summary>
    public string Package { get; }

    public string PathOf(string name) => Path.Combine(m_root, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    static string DemoFonts()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content", "fonts");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("samples/Demo/content/fonts was not found above the test folder.");
    }

    // A 60 × 60 yellow picture with a one-pixel magenta frame, drawn at 100 pixels a unit as the sprite.
    static byte[] YellowPng()
    {
        const int side = 60;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var edge = x == 0 || y == 0 || x == side - 1 || y == side - 1;
                byte[] colour = edge ? [255, 0, 255, 255] : [255, 255, 0, 255];
                colour.CopyTo(pixels, (y * side + x) * 4);
            }
        }
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    // The canvas places UI objects by their lower-left corner, in pixels up from the bottom of their parent.
    static (int X, int Y, int W, int H) FromTop((int X, int Y, int W, int H) area) => (area.X, Height - area.Y - area.H, area.W, area.H);

    static string UiObject(string name, (int X, int Y, int W, int H) placement, string components, string children = "") => $$"""
        { "name": "{{name}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0],
                    "anchoredPosition": [{{placement.X}}, {{placement.Y}}], "sizeDelta": [{{placement.W}}, {{placement.H}}] },
          "components": [{{components}}],
          "children": [{{children}}] }
        """;

    static string SceneJson()
    {
        var labels = string.Join(",", Labels.Select((label, i) => UiObject($"Label{i}", FromTop(label.Area), $$"""
            { "type": "Text", "fields": { "m_font": { "asset": "label", "bundle": "window.u3d" }, "m_text": "{{label.Text}}",
                                          "m_fontSize": 20, "m_color": [1, 1, 1, 1] } }
            """)));
        // The green image is larger than its mask on every side, so only the mask's square shows.
        var green = UiObject("Green", (-40, -40, 140, 140), """{ "type": "Image", "fields": { "m_color": [0, 1, 0, 1] } }""");
        // Camera: 1.2 units above and below the centre over 240 pixels, so 100 pixels a unit.
        var meshX = (Mesh.X - Width / 2) / 100f;
        var meshY = (Height / 2 - Mesh.Y - Mesh.H) / 100f;
        return $$"""
            [
              { "name": "Main Camera", "transform": { "position": [0, 0, -10] },
                "components": [ { "type": "Camera", "fields": { "orthographic": true, "orthographicSize": 1.2,
                                  "clearFlags": "SolidColor", "backgroundColor": [0.1, 0.1, 0.1, 1] } } ] },
              { "name": "Square", "transform": { "position": [{{meshX}}, {{meshY}}, 0] },
                "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": { "asset": "square", "bundle": "window.u3d" } } },
                                { "type": "MeshRenderer" } ] },
              { "name": "Picture", "transform": { "position": [{{(Sprite.X + Sprite.W / 2 - Width / 2) / 100f}}, {{(Height / 2 - Sprite.Y - Sprite.H / 2) / 100f}}, 0] },
                "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "yellow", "bundle": "window.u3d" } } } ] },
              { "name": "Canvas", "components": [ { "type": "Canvas" } ],
                "children": [
                  {{UiObject("Red", FromTop(Red), """{ "type": "Image", "fields": { "m_color": [1, 0, 0, 1] } }""")}},
                  {{UiObject("Mask", FromTop(Mask), """{ "type": "RectMask2D" }""", green)}},
                  {{labels}}
                ] }
            ]
            """;
    }
}
