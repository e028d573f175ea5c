using Ky.Audio;
using System.Diagnostics;
using Ky.Boot;
using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.PathFinding;
using Ky.TileMap;

namespace Ky.Demo;

/// <summary>
/// The demo in a window: the start scene's logo in the top-right corner, the header labels in the start-up
/// languages along the top, the status line along the bottom, and the world map fitted between them; a tap on the
/// map names the cell and its region, with a pop. Everything keeps its place as the window is resized.
/// </summary>
internal static class DemoWindow
{
    const float Margin = 20f;
    const float LogoHeight = 60f;
    const float ButtonWidth = 180f;
    const int StatusSize = 22;
    // The start over loopback takes a second or two; far longer means it will not end.
    static readonly TimeSpan s_startPatience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Shows the demo for <paramref name="frames"/> frames (0: until the window is closed), its Lua joined to the demo
    /// game server on the port <paramref name="gamePort"/> answers once the window is open; false, with the reason on
    /// standard error, when there is no game server or its Lua did not start.
    /// With <paramref name="realStart"/> the start is the client's own: the loading screen checks the version against
    /// the content server the developer configuration names, downloads what changed and starts Lua.
    /// </summary>
    internal static bool Run(ApplicationSettings settings, DemoView shown, int width, int height, int frames, string? screenshot, Func<int?> gamePort, bool realStart, Action<string?> screenshotWritten)
    {
        // What the start needs next is readied on workers while the window opens and the start scene loads.
        if (realStart)
            GameBootstrap.Prepare();
        else
            KyLuaManager.PrepareBindings();
        using var host = new DesktopHost(new DesktopOptions { Title = "Ky Demo", Width = width, Height = height }, settings);
        if (gamePort() is not { } port)
            return false;
        DemoContent.Check(Application.contentPath);
        DemoContent.OpenLogo();
        SceneManager.LoadScene(DemoContent.StartScene);
        host.RunFrame(0f);
        // The real start shows the loading screen first: the demo's own scene is built from what the update brought
        // (the world map may be among the changed bundles), as a released game builds its first screen.
        var loadingScreen = realStart ? StartUp(host) : null;
        if (realStart && loadingScreen is null)
            return false;
        var content = DemoContent.Open(Application.contentPath, () => host.RunFrame(0f));
        var font = content.Font;
        Action? lastFrame = null;
        if (shown == DemoView.Dungeon)
        {
            lastFrame = BuildDungeonScene(content);
        }
        else
        {
            var map = Object.Instantiate(content.WorldMapTemplate).GetComponent<TiledMap>()!;
            var status = BuildScene(font, map);
            map.clickHandler = cell =>
            {
                status.text = $"Cell ({cell.x:0}, {cell.y:0}): {Describe(map.polygons?.PolygonIdOf((int)cell.x, (int)cell.y) ?? "")}";
                SoundManager.PlaySoundUI("pop");
            };
        }
        if (loadingScreen is not null)
            Object.Destroy(loadingScreen);
        else if (!DemoLua.Start(() => host.RunFrame(0f), Console.Out.WriteLine))
            return false;
        // The button's clicks are the Lua side's.
        DemoLua.SceneBuilt();
        DemoLua.JoinGameServer(port);
        // The frames that brought the manifest and started Lua are not the demo's: --frames counts from here.
        frames = frames > 0 ? frames + host.FramesRun : 0;
        if (screenshot is not null && frames > 0)
        {
            host.Run(frames - 1);
            ScreenCapture.CaptureScreenshot(screenshot, screenshotWritten);
        }
        host.Run(frames);
        lastFrame?.Invoke();
        return true;
    }

    // The client's start over the start scene: the first component on the UI root shows the loading screen, whose
    // hot update ends in Lua's "main". Answers the loading screen, for the caller to remove once its own scene is
    // built; null, with the status line on standard error, when Lua did not start in time or the window was closed.
    static GameObject? StartUp(DesktopHost host)
    {
        var startUp = AddStartUp().transform;
        var clock = Stopwatch.StartNew();
        while (KyLuaManager.Instance?.isReady != true && !host.IsQuitting && clock.Elapsed < s_startPatience)
            host.RunFrame(1f / 60f);
        if (KyLuaManager.Instance?.isReady == true)
            return startUp.gameObject;
        var status = startUp.Find("bootstrap/bottom/bar/Text")?.GetComponent<Text>()?.text;
        Console.Error.WriteLine($"The demo did not start within {s_startPatience.TotalSeconds} s: {(string.IsNullOrEmpty(status) ? "the loading screen never came" : status)}");
        return null;
    }

    /// <summary>The client's first component, on an object stretched over the start scene's UI root: the start begins in its first frame.</summary>
    internal static GameObject AddStartUp()
    {
        var startUp = (RectTransform)new GameObject("GameBootstrap", typeof(RectTransform)).transform;
        startUp.SetParent(GameObject.Find("/UIRoot")!.transform, false);
        startUp.anchorMin = Vector2.zero;
        startUp.anchorMax = Vector2.one;
        startUp.offsetMin = startUp.offsetMax = Vector2.zero;
        startUp.gameObject.AddComponent<GameBootstrap>();
        return startUp.gameObject;
    }

    // The dungeon twice, side by side: painted into one texture on the left, one quad per tile on the right. Answers
    // what writes, after the last frame, where each map showed.
    static Action BuildDungeonScene(DemoContent content)
    {
        var camera = Camera.main ?? new GameObject("Main Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.09f, 0.1f, 0.14f, 1f);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var logo = Logo(canvas);
        var header = Header(canvas, logo is null ? Margin : Margin + logo.rect.width + Margin);
        Label(header, content.Font, "Ky demo · a generated dungeon as a tile map", 26, FontStyle.Bold);
        Label(header, content.Font, $"Rooms and mazes, {DemoDungeon.Width}×{DemoDungeon.Height} cells. Left: painted tile by tile into one texture (single quad). "
            + "Right: one quad per tile, all from one atlas page (quad grid).", 18, FontStyle.Normal);

        var cells = DemoDungeon.Generate();
        var sheet = DemoDungeon.Sheet(content.DungeonTiles);
        const float gap = 2f;
        var painted = new Rect(0f, 0f, DemoDungeon.Width, DemoDungeon.Height);
        var grid = new Rect(DemoDungeon.Width + gap, 0f, DemoDungeon.Width, DemoDungeon.Height);
        DemoDungeon.Draw("Dungeon (single quad)", cells, sheet, MeshMode.SingleQuad, new Vector3(painted.x, painted.y, 0f));
        DemoDungeon.Draw("Dungeon (quad grid)", cells, sheet, MeshMode.QuadGrid, new Vector3(grid.x, grid.y, 0f));

        var view = camera.gameObject.AddComponent<DungeonView>();
        view.world = Rect.MinMaxRect(painted.xMin, painted.yMin, grid.xMax, grid.yMax);
        view.above = header;
        return () => Console.WriteLine(FormattableString.Invariant(
            $"The dungeon showed at {view.PixelsPerUnit} pixels a cell: single quad at {Pixels(view.OnScreen(painted))}, quad grid at {Pixels(view.OnScreen(grid))} (x, y, width, height from the top left)."));
    }

    static string Pixels(Rect r) => FormattableString.Invariant($"({r.x:0}, {r.y:0}, {r.width:0}, {r.height:0})");

    static string Describe(string region) => region.Length == 0 ? "no region" : region.StartsWith("sea", StringComparison.Ordinal) ? $"sea ({region})" : $"land ({region})";

    static Text BuildScene(Font font, TiledMap map)
    {
        var camera = Camera.main ?? new GameObject("Main Camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<Physics2DRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        var logo = Logo(canvas);
        var header = Header(canvas, logo is null ? Margin : Margin + logo.rect.width + Margin);
        Label(header, font, "Ky demo · 开始游戏 · 開始遊戲 · Bắt đầu trò chơi · Start", 26, FontStyle.Bold);
        Label(header, font, $"{DemoContent.OpenBundles.Count} bundles open; the world map is {map.NumTilesWide}×{map.NumTilesHigh} cells of land, sea and rock.", 18, FontStyle.Normal);
        var status = StatusLine(canvas, font);
        ClickButton(canvas, font);

        var view = camera.gameObject.AddComponent<MapView>();
        view.map = map;
        view.above = logo is null ? [header] : [header, logo];
        view.below = status.rectTransform;
        return status;
    }

    // The start scene's logo moves from the world into the top-right corner of the window, at a fixed height.
    static RectTransform? Logo(Canvas canvas)
    {
        if (GameObject.Find("/GameBootstrap/Logo") is not { } world || world.GetComponent<SpriteRenderer>() is not { sprite: { } sprite } renderer)
            return null;
        renderer.enabled = false;
        var rect = NewRect("Logo", canvas.transform, new Vector2(1f, 1f));
        rect.anchoredPosition = new Vector2(-Margin, -Margin);
        rect.sizeDelta = new Vector2(LogoHeight * sprite.rect.width / sprite.rect.height, LogoHeight);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        return rect;
    }

    // The labels along the top stack under each other and wrap in the width left of the logo.
    static RectTransform Header(Canvas canvas, float rightInset)
    {
        var rect = NewRect("Header", canvas.transform, new Vector2(0f, 1f));
        rect.anchorMax = new Vector2(1f, 1f);
        rect.offsetMin = new Vector2(Margin, rect.offsetMin.y);
        rect.offsetMax = new Vector2(-rightInset, -Margin * 0.6f);
        var stack = rect.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 6f;
        stack.childControlWidth = stack.childControlHeight = true;
        stack.childForceExpandWidth = true;
        stack.childForceExpandHeight = false;
        rect.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return rect;
    }

    // The status line runs along the bottom, up to the button in the bottom-right corner.
    static Text StatusLine(Canvas canvas, Font font)
    {
        var rect = NewRect("Status", canvas.transform, Vector2.zero);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.offsetMin = new Vector2(Margin, Margin * 0.6f);
        rect.offsetMax = new Vector2(-(Margin + ButtonWidth + Margin), Margin * 0.6f + StatusSize * 1.5f);
        return NewText(rect, font, "Tap the map.", StatusSize, FontStyle.Normal);
    }

    // The button shares the status line's row, so the map (fitted above that row) and the labels keep clear of it.
    static void ClickButton(Canvas canvas, Font font)
    {
        var rect = NewRect("ClickButton", canvas.transform, new Vector2(1f, 0f));
        rect.anchoredPosition = new Vector2(-Margin, Margin * 0.6f);
        rect.sizeDelta = new Vector2(ButtonWidth, StatusSize * 1.5f);
        var image = rect.gameObject.AddComponent<Image>();
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var colors = button.colors;
        colors.normalColor = colors.selectedColor = new Color(0.82f, 0.43f, 0.16f, 1f);
        colors.highlightedColor = new Color(0.9f, 0.5f, 0.22f, 1f);
        colors.pressedColor = new Color(0.7f, 0.36f, 0.12f, 1f);
        button.colors = colors;

        var label = NewRect("Label", rect, Vector2.zero);
        label.anchorMax = Vector2.one;
        label.offsetMin = label.offsetMax = Vector2.zero;
        var text = NewText(label, font, "Click me", 18, FontStyle.Bold);
        text.alignment = TextAnchor.MiddleCenter;
    }

    static void Label(RectTransform header, Font font, string text, int size, FontStyle style) =>
        NewText(NewRect("Label", header, new Vector2(0f, 1f)), font, text, size, style);

    static RectTransform NewRect(string name, Transform parent, Vector2 corner)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = corner;
        return rect;
    }

    static Text NewText(RectTransform rect, Font font, string text, int size, FontStyle style)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.fontStyle = style;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.text = text;
        return label;
    }
}
