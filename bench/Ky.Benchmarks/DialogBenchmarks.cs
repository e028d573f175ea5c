/*
 * Compares frames in which a dialog is opening with frames in which it rests, over the same busy
 * UI. Setup fills the manager's content layer with images, shows one message box through
 * Dialog.Show and steps the host once. StillFrame then only steps, while DialogOpening first
 * checks whether the box's animation has ended and, if so, starts box and backdrop again. Both use
 * the scene that Setup leaves behind.
 */
using BenchmarkDotNet.Attributes;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.UI;

namespace Ky.Benchmarks;

/// <summary>
/// One engine frame of a 1280 × 720 UI of 2,000 images on the content layer with a message box on the dialog layer.
/// DialogOpening runs the box's spring animation and the backdrop's fade-in every frame (both restarted whenever
/// they end); StillFrame is the same UI with the box at rest and the backdrop shown (the baseline; target: opening
/// within 1.5×).
/// </summary>
[MemoryDiagnoser]
public class DialogBenchmarks
{
    const int Panels = 20;
    const int ImagesPerPanel = 100;

    HeadlessHost? m_host;
    UIManager? m_manager;
    UIDialogView? m_box;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        Screen.SetResolution(1280, 720);
        var texture = new Texture2D(256, 256);
        var plain = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var framed = Sprite.Create(texture, new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));

        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        // The manager is added while the canvas is inactive, so IsStartScene is set before
        // activation; ContentRoot is read only after it.
        canvas.SetActive(false);
        m_manager = canvas.AddComponent<UIManager>();
        m_manager.IsStartScene = true;
        canvas.SetActive(true);

        for (var p = 0; p < Panels; p++)
        {
            // Panel 19 stands at (1000, 510) and ends at (1240, 670), inside the 1280 × 720
            // screen.
            var panel = Rect($"panel{p}", m_manager.ContentRoot!, new Vector2(p % 5 * 250, p / 5 * 170), new Vector2(240, 160));
            Picture(panel, framed, sliced: true);
            for (var i = 0; i < ImagesPerPanel - 1; i++)
                Picture(Rect($"icon{i}", panel, new Vector2(i % 10 * 24, i / 10 * 16), new Vector2(22, 14)), i % 3 == 0 ? framed : plain, i % 3 == 0);
        }

        var box = Rect("messagebox", m_manager.transform, Vector2.zero, new Vector2(600, 340));
        Picture(box, framed, sliced: true);
        Picture(Rect("ButtonOK", box, new Vector2(340, 30), new Vector2(200, 62)), framed, sliced: true);
        Picture(Rect("ButtonCancel", box, new Vector2(60, 30), new Vector2(200, 62)), framed, sliced: true);
        Picture(Rect("ButtonClose", box, new Vector2(560, 300), new Vector2(56, 56)), plain, sliced: false);
        Dialog.Show(box.gameObject);
        // The view is fetched after Dialog.Show because nothing in this method adds one to the
        // box.
        m_box = box.GetComponent<UIDialogView>();
        // StillFrame needs the box at rest, and this is the only step between showing it and the
        // timing.
        m_host.Step(0.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public void StillFrame() => m_host!.Step();

    [Benchmark]
    public void DialogOpening()
    {
        // NONE means that no animation is running. The backdrop is hidden before it is shown so
        // that its fade starts over along with the box.
        if (m_box!.visibleType == VisibleType.NONE)
        {
            m_manager!.HideModal(false);
            m_manager.ShowModal(true);
            m_box.Show();
        }
        m_host!.Step();
    }

    /// <summary>
    /// Callers ask for slicing only with the framed sprite, the one created with a border.
    /// </summary>
    static void Picture(RectTransform rect, Sprite sprite, bool sliced)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = sliced ? Image.Type.Sliced : Image.Type.Simple;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        // Equal anchors make sizeDelta the actual size, and the zero pivot makes position the
        // lower left corner.
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }
}
