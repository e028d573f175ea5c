/*
 * Measures what one small change to a large UI adds to an engine frame. Setup builds the whole
 * scene once and keeps references to the few objects that the benchmarks alter. Each benchmark
 * then flips its object between two states and steps the host once, so its time minus that of
 * UnchangedFrame is the price of that change. They share a frame counter whose lowest bit picks
 * the state, and they need Setup to have run first.
 */
using BenchmarkDotNet.Attributes;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;

namespace Ky.Benchmarks;

/// <summary>
/// One engine frame with a 1920 × 1080 reference canvas of 2,000 images (sprites, sliced and simple, in
/// 20 masked panels under canvas groups) and 500 more images in 50 vertical layout groups of 10 inside a
/// content-sized list, beside 500 labels of short texts in the demo's font (DejaVu Sans with Droid Sans
/// Fallback). UnchangedFrame is the cost of the UI when nothing changed (target: under 2 ms);
/// the others change one thing each frame: one image's colour, one layout element's height (one group and
/// the list laid out again), one panel's position (100 items placed again), one image's activation
/// (the canvas walked again), one label's text (laid out again) or the activation of an object outside the canvas (which should cost
/// what an unchanged frame does).
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    const int Panels = 20;
    /// <summary>
    /// Counts the panel's own image, so 20 × 100 gives the 2,000 images and the icon loop makes
    /// only 99.
    /// </summary>
    const int ImagesPerPanel = 100;
    const int Groups = 50;
    const int ImagesPerGroup = 10;
    const int Labels = 500;
    const int LabelsPerColumn = 50;

    HeadlessHost? m_host;
    Image? m_tinted;
    LayoutElement? m_resized;
    RectTransform? m_panel;
    GameObject? m_toggled;
    GameObject? m_unrelated;
    Text? m_relabelled;
    /// <summary>
    /// Only the parity matters: even picks the first state, odd the second, so successive calls
    /// differ and each has a real change to process.
    /// </summary>
    int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        Screen.SetResolution(1280, 720);
        var texture = new Texture2D(256, 256);
        var plain = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var framed = Sprite.Create(texture, new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        // 1280 / 1920 and 720 / 1080 are both 2/3, so the balance between width and height does
        // not alter the scale.
        scaler.matchWidthOrHeight = 0.5f;

        for (var p = 0; p < Panels; p++)
        {
            // Five columns and four rows: panel 7 stands at (760, 260), and panel 19 at (1520,
            // 780) ends at (1880, 1020), inside the reference size.
            var panel = Rect($"panel{p}", canvas.transform, new Vector2(p % 5 * 380, p / 5 * 260), new Vector2(360, 240));
            panel.gameObject.AddComponent<Image>().sprite = framed;
            panel.GetComponent<Image>()!.type = Image.Type.Sliced;
            panel.gameObject.AddComponent<Mask>();
            panel.gameObject.AddComponent<CanvasGroup>();
            for (var i = 0; i < ImagesPerPanel - 1; i++)
            {
                // Ten icons to a row: icon 98 is at (288, 216). The last column ends at 356 and
                // the last row at 236, so the icons fit the 360 × 240 panel and its mask.
                var image = Rect($"icon{i}", panel, new Vector2(i % 10 * 36, i / 10 * 24), new Vector2(32, 20)).gameObject.AddComponent<Image>();
                image.sprite = i % 3 == 0 ? framed : plain;
                image.type = i % 3 == 0 ? Image.Type.Sliced : Image.Type.Simple;
            }
            // Keeps the first panel, which stands at (0, 0); OnePanelMoved relies on that when it
            // moves back to 0.
            m_panel ??= panel;
        }

        var list = Rect("list", canvas.transform, new Vector2(1500, 1080), new Vector2(400, 0));
        // With the pivot at the top left, the list hangs from its position and grows downwards as
        // the fitter raises its height from 0.
        list.pivot = new Vector2(0, 1);
        list.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 4;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var g = 0; g < Groups; g++)
        {
            var row = Rect($"row{g}", list, Vector2.zero, new Vector2(400, 40));
            var group = row.gameObject.AddComponent<VerticalLayoutGroup>();
            // The ten preferred heights and the padding come to 10 × 18 + 2 + 2 = 184;
            // OneLayoutElementResized raises one 18 to 30, which makes 196 and so also changes the
            // list's height.
            group.padding = new RectOffset(4, 4, 2, 2);
            group.childForceExpandHeight = false;
            for (var i = 0; i < ImagesPerGroup; i++)
            {
                var label = Rect($"label{i}", row, Vector2.zero, new Vector2(10, 10));
                label.gameObject.AddComponent<Image>().sprite = plain;
                var element = label.gameObject.AddComponent<LayoutElement>();
                element.preferredHeight = 18;
                m_resized ??= element;
            }
        }

        // Both faces are needed: the Chinese labels below use characters that DejaVu Sans does not
        // have.
        var font = new Font("Game", [Face("DejaVuSans.ttf"), Face("DroidSansFallbackFull.ttf")]);
        var labels = Rect("labels", canvas.transform, new Vector2(0, 1080), new Vector2(1500, 0));
        for (var i = 0; i < Labels; i++)
        {
            // Columns are filled one after another: label 123 is in column 2 at row 23, so at
            // (300, 460) within its parent.
            var label = Rect($"text{i}", labels, new Vector2(i / LabelsPerColumn * 150, i % LabelsPerColumn * 20), new Vector2(140, 18))
                .gameObject.AddComponent<Text>();
            label.font = font;
            label.fontSize = 14;
            // Every fourth label, 125 of the 500, is in Chinese, so both faces are in use.
            label.text = i % 4 == 0 ? $"金币 {i}" : $"Item {i}";
            m_relabelled ??= label;
        }

        m_unrelated = new GameObject("world");
        new GameObject("prop").transform.SetParent(m_unrelated.transform);
        // The panel's children are its icons in the order they were made, so these are icon5, a
        // simple image, and icon6, a sliced one. Changing the icon loop can change what the two
        // benchmarks measure.
        m_tinted = m_panel!.GetChild(5).GetComponent<Image>();
        m_toggled = m_panel.GetChild(6).gameObject;
        // These frames run untimed, so the first layout of the new scene stays out of the results.
        m_host.Step();
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public void UnchangedFrame() => m_host!.Step();

    [Benchmark]
    public void OneImageColourChanged()
    {
        m_tinted!.color = (m_frame++ & 1) == 0 ? Color.red : Color.white;
        m_host!.Step();
    }

    [Benchmark]
    public void OneLayoutElementResized()
    {
        m_resized!.preferredHeight = (m_frame++ & 1) == 0 ? 30 : 18;
        m_host!.Step();
    }

    [Benchmark]
    public void OnePanelMoved()
    {
        m_panel!.anchoredPosition = new Vector2((m_frame++ & 1) == 0 ? 10 : 0, 0);
        m_host!.Step();
    }

    [Benchmark]
    public void OneImageToggled()
    {
        // The first call sets the image active, which it already is; from the second call on, each
        // one is a change.
        m_toggled!.SetActive((m_frame++ & 1) == 0);
        m_host!.Step();
    }

    [Benchmark]
    public void OneLabelTextChanged()
    {
        // The two texts differ in length as well as in letters, so the label cannot keep its old
        // layout.
        m_relabelled!.text = (m_frame++ & 1) == 0 ? "Gold 12" : "Gold 345";
        m_host!.Step();
    }

    [Benchmark]
    public void UnrelatedObjectToggled()
    {
        m_unrelated!.SetActive((m_frame++ & 1) == 0);
        m_host!.Step();
    }

    static FontFace Face(string file) => new(file, File.ReadAllBytes(BenchFiles.FontFile(file)));

    /// <summary>
    /// Anchors and pivot are all at the lower left, so position is the offset between the lower
    /// left corners of parent and child, and sizeDelta is the size itself. The cast holds because
    /// the object is created with a RectTransform.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }
}
