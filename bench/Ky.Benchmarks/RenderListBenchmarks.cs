/*
 * Measures RenderList.Build on a scene that stays still between calls. Setup creates the camera,
 * sprites and labels once under a headless host and prepares two sets of four sprites. Each
 * benchmark hands its set to Use, which puts it on the shared renderers, then rebuilds the one
 * reused list and returns its pass count. Positions and labels are the same for both, so only the
 * sprites' textures differ.
 */
using BenchmarkDotNet.Attributes;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;

namespace Ky.Benchmarks;

/// <summary>
/// The CPU side of a frame's drawing, without a window: building the render list of 2,000 sprites from one atlas
/// page under an orthographic camera and 200 labels on an overlay canvas (the window benchmark's scene), and the
/// same sprites spread over four textures, where the batch order has to find what overlaps.
/// </summary>
[MemoryDiagnoser]
public class RenderListBenchmarks
{
    const int Width = 1280;
    const int Height = 720;
    const int Sprites = 2000;
    const int Labels = 200;

    HeadlessHost? m_host;
    readonly RenderList m_list = new();
    readonly List<SpriteRenderer> m_renderers = [];
    Sprite[] m_onePage = [];
    Sprite[] m_fourTextures = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        Screen.SetResolution(Width, Height);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half the screen height, with the camera at the screen's centre, makes one world unit one
        // pixel, so the sprite positions below can be given in pixels.
        camera.orthographicSize = Height / 2f;
        camera.transform.position = new Vector3(Width / 2f, Height / 2f, -10f);
        var atlas = new Texture2D(64, 64);
        // Cuts the 64 × 64 atlas into its four 32 × 32 quarters: c = 3 gives x = 3 % 2 * 32 = 32
        // and y = 3 / 2 * 32 = 32.
        m_onePage = Enumerable.Range(0, 4).Select(c => Sprite.Create(atlas, new Rect(c % 2 * 32, c / 2 * 32, 32, 32), Vector2.zero, 1f)).ToArray();
        m_fourTextures = Enumerable.Range(0, 4).Select(_ => Sprite.Create(new Texture2D(32, 32), new Rect(0, 0, 32, 32), Vector2.zero, 1f)).ToArray();
        var random = new System.Random(7);
        for (var i = 0; i < Sprites; i++)
        {
            var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            renderer.sprite = m_onePage[i % 4];
            renderer.transform.position = new Vector3(random.NextSingle() * (Width - 32), random.NextSingle() * (Height - 32), 0f);
            m_renderers.Add(renderer);
        }
        var font = new Font("label", new[] { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" }.Select(face => new FontFace(face, File.ReadAllBytes(BenchFiles.FontFile(face)))));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < Labels; i++)
        {
            var rect = (RectTransform)new GameObject("Label", typeof(RectTransform)).transform;
            rect.SetParent(canvas.transform, worldPositionStays: false);
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
            rect.sizeDelta = new Vector2(150f, 27f);
            // Eight labels to a row, filled from the top: the last, i = 199, is in column 7 and
            // row 24, at x = 1060 and y = 683 - 648 = 35, still on the screen.
            rect.anchoredPosition = new Vector2(10 + i % 8 * 150, Height - 37 - i / 8 * 27);
            var label = rect.gameObject.AddComponent<Text>();
            label.font = font;
            label.fontSize = 20;
            label.text = $"Label {i:D3} 标签";
        }
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public int OneAtlasPage()
    {
        Use(m_onePage);
        m_list.Build();
        return m_list.passCount;
    }

    [Benchmark]
    public int FourTextures()
    {
        Use(m_fourTextures);
        m_list.Build();
        return m_list.passCount;
    }

    void Use(Sprite[] sprites)
    {
        // The renderers change sprites together and renderer 0 takes sprites[0], so the first one
        // tells which set is in place. Only the first call after a change pays for the
        // assignments; later calls time the build alone.
        if (ReferenceEquals(m_renderers[0].sprite, sprites[0]))
            return;
        for (var i = 0; i < m_renderers.Count; i++)
            m_renderers[i].sprite = sprites[i % 4];
    }
}
