using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.PathFinding;

namespace Ky.Demo;

/// <summary>
/// The demo in a window: the start scene's logo, the world map under a camera that sees all of it, and labels
/// in the start-up languages; a tap on the map names the cell and its region.
/// </summary>
internal static class DemoWindow
{
    const int Width = 1280;
    const int Height = 720;

    internal static void Run(ApplicationSettings settings, int frames, string? screenshot, Action<string?> screenshotWritten)
    {
        using var host = new DesktopHost(new DesktopOptions { Title = "Ky Demo", Width = Width, Height = Height }, settings);
        var content = DemoContent.Open(Application.contentPath);
        SceneManager.LoadScene("start");
        host.RunFrame(0f);
        var font = content.Bundles.First(b => b.name == "atlasfont.u3d").LoadAsset<Font>("font.ttf")!;
        var status = BuildScene(content, font);
        var map = Object.Instantiate(content.Bundles.First(b => b.name == "worldmap/worldmap.u3d").LoadAsset<GameObject>("WorldMap")!).GetComponent<TiledMap>()!;
        map.clickHandler = cell => status.text = $"Cell ({cell.x:0}, {cell.y:0}): {Describe(map.polygons?.PolygonIdOf((int)cell.x, (int)cell.y) ?? "")}";
        if (screenshot is not null && frames > 0)
        {
            host.Run(frames - 1);
            ScreenCapture.CaptureScreenshot(screenshot, screenshotWritten);
        }
        host.Run(frames);
    }

    static string Describe(string region) => region.Length == 0 ? "no region" : region.StartsWith("sea", StringComparison.Ordinal) ? $"sea ({region})" : $"land ({region})";

    static Text BuildScene(DemoContent content, Font font)
    {
        // The start scene's camera moves over the map: one cell is one world unit, the map's top-left corner the origin.
        var camera = Camera.main ?? new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 10f;
        camera.transform.position = new Vector3(12f, -7.5f, -10f);
        camera.gameObject.AddComponent<Physics2DRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        if (GameObject.Find("/GameBootstrap/Logo") is { } logo)
        {
            logo.transform.position = new Vector3(27f, -2f, 0f);
            logo.transform.localScale = new Vector3(1.4f, 1.4f, 1f);
        }

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        Label(canvas, font, "Ky demo · 开始游戏 · 開始遊戲 · Bắt đầu trò chơi · Start", new Vector2(20f, Height - 50f), 26, FontStyle.Bold);
        Label(canvas, font, $"{content.Bundles.Count} bundles open; the world map is {24}×{16} cells of land, sea and rock.", new Vector2(20f, Height - 84f), 18, FontStyle.Normal);
        return Label(canvas, font, "Tap the map.", new Vector2(20f, 24f), 22, FontStyle.Normal);
    }

    static Text Label(Canvas canvas, Font font, string text, Vector2 position, int size, FontStyle style)
    {
        var rect = (RectTransform)new GameObject("Label", typeof(RectTransform)).transform;
        rect.SetParent(canvas.transform, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = new Vector2(Width - 40f, size * 1.5f);
        var label = rect.gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.fontStyle = style;
        label.text = text;
        return label;
    }
}
