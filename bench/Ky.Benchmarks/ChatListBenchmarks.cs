using BenchmarkDotNet.Attributes;
using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;

namespace Ky.Benchmarks;

/// <summary>
/// A chat log of 10,000 rows of emoji text with links in a recycling list 600 pixels high, filled by Lua as a game
/// fills it (the row's label gets its message, the row takes the label's height). StillFrame is an engine frame
/// with the list standing still; ScrollingFrame moves it 45 pixels a frame through all the rows, so rows leave and
/// come into view and are filled again; WigglingFrame moves it 10 pixels up and down, so it moves without a row
/// being filled; CappedChatFrame appends a message and drops the oldest, keeping the bottom
/// in view, as a chat with a history limit does. Target: the moving frames within 2× of the still one, with no
/// more row objects than visible rows + 2 (printed at the end of each run).
/// </summary>
[MemoryDiagnoser]
public class ChatListBenchmarks
{
    const int Rows = 10_000;
    const float ScrollStep = 45f;
    const float Window = 600f;

    string? m_folder;
    HeadlessHost? m_host;
    LuaState? m_lua;
    CustomVerticalScroll? m_list;
    RectTransform? m_content;
    int m_turn;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_folder = Directory.CreateTempSubdirectory("ky-bench-chat-").FullName;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data"), ContentPath = EmojiPackage(m_folder) });
        m_host.StepUntil(AssetBundleManager.Initialize(PackageContent.ManifestName).IsDone, maxFrames: 100);
        Screen.SetResolution(1280, 720);
        m_lua = new LuaState();
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        m_lua.DoString("""
            local lines = {
                "Mira: anyone up for the sea raid? <quad name=smile_01 size=22 width=1/>",
                "Tomas: need two more for <a href=raid_7><color=#5ab4ff>[Raid of the Deep]</color></a> tonight, bring potions",
                "Ana: I am in <quad name=heart_02 size=22 width=1/><quad name=heart_02 size=22 width=1/>",
                "Guild: the harbour is level 12 now, thanks everyone for the timber and the long nights of hauling it up the hill",
                "Kai: got a <a href=item_42><color=#ffd23f>[Golden Compass]</color></a> <quad name=star_03 size=22 width=1/> from the chest",
            }
            fill = function(row, index)
                row.label.text = string.format("#%d %s", index + 1, lines[index % #lines + 1])
                row.rect.sizeDelta = Vector2.New(400, row.label.preferredHeight + 12)
            end
            newRow = function(rect, label) return { rect = rect, label = label } end
            """, "chat");
        ChatRowBinder.NewRow = (LuaFunction)m_lua.DoString("return newRow", "newRow")[0]!;
        ChatRowBinder.Fill = (LuaFunction)m_lua.DoString("return fill", "fill")[0]!;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var view = Rect("View", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(420f, Window));
        view.gameObject.AddComponent<CustomScrollRect>().movementType = ScrollRect.MovementType.Unrestricted;
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform));
        content.SetActive(false);
        m_content = (RectTransform)content.transform;
        m_content.SetParent(view, false);
        (m_content.anchorMin, m_content.anchorMax, m_content.pivot, m_content.sizeDelta) = (new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.zero);
        var row = Rect("Row", m_content, new Vector2(0f, 1f), new Vector2(400f, 30f));
        row.pivot = new Vector2(0f, 1f);
        var template = row.gameObject.AddComponent<CustomVerticalScrollItem>();
        row.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.22f, 0.27f, 1f);
        var label = Rect("Label", row, Vector2.zero, Vector2.zero);
        (label.anchorMin, label.anchorMax, label.sizeDelta) = (Vector2.zero, Vector2.one, new Vector2(-12f, -8f));
        var text = label.gameObject.AddComponent<EmojiText>();
        text.font = new Font("Game", [Face("DejaVuSans.ttf"), Face("DroidSansFallbackFull.ttf")]);
        text.fontSize = 18;
        row.gameObject.AddComponent<ChatRowBinder>();
        m_list = content.AddComponent<CustomVerticalScroll>();
        m_list.itemPrototype = template;
        m_list.grid = 6f;
        content.SetActive(true);
        for (var i = 0; i < Rows; i++)
            m_list.AddLastItem();
        m_host.Step();
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var objects = m_content!.childCount - 1;
        Console.WriteLine($"// Row objects: {objects}; at most {MostRowsInView()} rows are in view at once ({m_list!.TotalCellCount} rows, {m_list.PooledCount} pooled).");
        ChatRowBinder.NewRow = null;
        ChatRowBinder.Fill = null;
        m_host?.Dispose();
        m_lua?.Dispose();
        Directory.Delete(m_folder!, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void StillFrame() => m_host!.Step();

    [Benchmark]
    public void ScrollingFrame()
    {
        var position = m_content!.anchoredPosition.y - ScrollStep;
        // Down from the bottom to the top of the log, then from the bottom again.
        m_content.anchoredPosition = new Vector2(0f, position < 0f ? m_content.rect.height - Window : position);
        m_host!.Step();
    }

    [Benchmark]
    public void WigglingFrame()
    {
        // Ten pixels up and down: the list moves, but no row leaves the window or comes into it.
        var position = m_content!.anchoredPosition.y;
        m_content.anchoredPosition = new Vector2(0f, position + ((m_turn ^= 1) == 1 ? -10f : 10f));
        m_host!.Step();
    }

    [Benchmark]
    public void CappedChatFrame()
    {
        m_list!.AddLastItem();
        m_list.RemoveFirstItem();
        m_host!.Step();
    }

    // The window holds the most rows when its top is at the bottom of a row, which then still counts as in view.
    int MostRowsInView()
    {
        var slots = m_list!.Slots;
        var (most, last, lastTop, top) = (0, 0, 0f, 0f);
        for (var first = 0; first < slots.Count; first++)
        {
            var position = top + slots[first].size;
            while (last < slots.Count && lastTop < position + Window)
                lastTop += slots[last++].size;
            most = Math.Max(most, last - first);
            top = position;
        }
        return most;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (anchor, anchor, size);
        return rect;
    }

    // The three emoji sprites of the messages, each in its bundle as the game ships them: textures/smile01.u3d and so on.
    static string EmojiPackage(string folder)
    {
        var source = Path.Combine(folder, "content");
        foreach (var name in new[] { "smile_01", "heart_02", "star_03" })
        {
            var bundle = Path.Combine(source, "bundles", "textures", name.Replace("_", "", StringComparison.Ordinal) + ".u3d");
            Directory.CreateDirectory(bundle);
            using var png = File.Create(Path.Combine(bundle, name + ".png"));
            new StbImageWriteSharp.ImageWriter().WritePng(Enumerable.Repeat((byte)200, 32 * 32 * 4).ToArray(), 32, 32, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        }
        return new ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(folder, "out") }).Build().PackageFolder;
    }

    static FontFace Face(string file) => new(file, File.ReadAllBytes(BenchFiles.FontFile(file)));

    /// <summary>Registers each row object with Lua as it is made, as a row's Lua behaviour does.</summary>
    sealed class ChatRowBinder : Behaviour
    {
        internal static LuaFunction? NewRow;
        internal static LuaFunction? Fill;

        protected override void Awake()
        {
            var row = (LuaTable)NewRow!.Call(GetComponent<RectTransform>(), GetComponentInChildren<EmojiText>(includeInactive: true))[0]!;
            GetComponent<CustomVerticalScrollItem>()!.RegisterLua(row, Fill);
        }
    }
}
