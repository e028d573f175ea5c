/*
 * Builds a complete package in a temporary folder, ready for a client to run. The constructor
 * copies the demo's content, overwrites its game manager, adds a row script, a JSON template and
 * three drawn pictures, and hands it all to the content builder. At run time the Lua manager
 * instantiates the template and finds its parts by path, so names in the JSON, the Lua and the
 * button list have to agree. The public areas and colours restate what the template lays out, for
 * tests to look up pixels; a change in the layout has to be carried over to them.
 */
using System.Globalization;
using Ky.ContentBuilder;
using StbImageWriteSharp;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's content with its game manager replaced by a UI screen that Lua builds from a template, as a game
/// does: under the UI manager's canvas a chat log in a recycling list that Lua appends a message to every frame, a
/// notice in emoji text with two links, and a reward panel with the guide mask pointing at its button. Three
/// emoji sprites sit in bundles of their own (textures/smile01.u3d and so on). Areas are window pixels from the
/// top left of a 960 × 540 window.
/// </summary>
public sealed class UIShowcasePackage : IDisposable
{
    /// <summary>
    /// At turns areas from the top into positions from the bottom with Height, so the layout is
    /// right only in a window of this size.
    /// </summary>
    public const int Width = 960;
    public const int Height = 540;
    /// <summary>
    /// The Lua below has its own 40 in the loop that fills ChatMessages; the two must change
    /// together.
    /// </summary>
    public const int Messages = 40;

    /// <summary>
    /// The inside of the chat panel: the template places the panel at (20, 70, 440, 450) and the
    /// view is inset by 8 on each side, which gives (28, 78, 424, 434).
    /// </summary>
    public static readonly (int X, int Y, int W, int H) Chat = (28, 78, 424, 434);
    /// <summary>
    /// The template reads this area and GuidePanel directly, so these two move the objects, while
    /// Chat, Claim and Later only describe them.
    /// </summary>
    public static readonly (int X, int Y, int W, int H) Notice = (480, 70, 460, 220);
    public static readonly (int X, int Y, int W, int H) GuidePanel = (480, 310, 460, 210);
    /// <summary>
    /// Worked out from GuidePanel: its centre is (710, 415), the button's centre is 30 lower at
    /// (710, 445), and its size of 180 × 60 puts the corner at (620, 415).
    /// </summary>
    public static readonly (int X, int Y, int W, int H) Claim = (620, 415, 180, 60);
    /// <summary>
    /// The centre lies 165 left of Claim's, at (545, 445); half of 110 × 48 taken off gives (490,
    /// 421).
    /// </summary>
    public static readonly (int X, int Y, int W, int H) Later = (490, 421, 110, 48);

    /// <summary>Where the notice's first link, "the daily guide", is drawn.</summary>
    public static readonly (int X, int Y) GuideLink = (625, 207);
    /// <summary>
    /// The guide panel's image colour times 255: 0.2, 0.23 and 0.29 become 51, 59 and 74.
    /// ClaimColour comes from the Play button in the same way.
    /// </summary>
    public static readonly (byte R, byte G, byte B) PanelColour = (51, 59, 74);
    public static readonly (byte R, byte G, byte B) ClaimColour = (242, 140, 38);
    /// <summary>
    /// The same colour as #5ab4ff in the link texts.
    /// </summary>
    public static readonly (byte R, byte G, byte B) LinkColour = (90, 180, 255);
    /// <summary>
    /// The colour Smile gives to the face, outside the eyes and the mouth.
    /// </summary>
    public static readonly (byte R, byte G, byte B) SmileColour = (255, 210, 40);

    readonly string m_root = Directory.CreateTempSubdirectory("ky-e2e-ui-").FullName;

    public UIShowcasePackage()
    {
        var source = Path.Combine(m_root, "source");
        // The copy comes first: it refuses to replace a file, whereas Write replaces the demo's
        // own game manager.
        CopyFolder(DemoSource(), source);
        Write(source, "lua/game/LuaGameManager.lua", GameManagerLua);
        Write(source, "lua/game/ChatRow.lua", ChatRowLua);
        Write(source, "bundles/ui/showcase.u3d/UIRoot.prefab.json", TemplateJson);
        // The template's texts take their font from atlasfont.u3d, so that bundle is declared as a
        // dependency of this one.
        Write(source, "bundles/ui/showcase.u3d/bundle.json", """{ "dependencies": ["atlasfont.u3d"] }""");
        WritePng(source, "bundles/textures/smile01.u3d/smile_01.png", Smile);
        WritePng(source, "bundles/textures/heart02.u3d/heart_02.png", Heart);
        WritePng(source, "bundles/textures/star03.u3d/star_03.png", Star);
        Package = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;
    }

    /// <summary>The built package content folder.</summary>
    public string Package { get; }

    /// <summary>
    /// Only joins the path and creates nothing; whatever is put there goes when Dispose deletes the
    /// folder.
    /// </summary>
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

    const string GameManagerLua = """
        -- The UI screen: built from its template once Lua runs, then one chat message a frame.
        local Showcase = { frameCount = 0, clicks = 0, appended = 0 }

        ChatMessages = {}
        local lines = {
            "Mira: anyone up for the sea raid? <quad name=smile_01 size=22 width=1/>",
            "Tomas: need two more for <a href=raid_7><color=#5ab4ff>[Raid of the Deep]</color></a>",
            "Ana: I am in <quad name=heart_02 size=22 width=1/><quad name=heart_02 size=22 width=1/>",
            "Guild: the harbour is level 12 now, thanks everyone for the timber and the long nights of hauling it up the hill",
            "Kai: got a <a href=item_42><color=#ffd23f>[Golden Compass]</color></a> <quad name=star_03 size=22 width=1/>",
        }
        for i = 1, 40 do
            ChatMessages[i] = string.format("#%d %s", i, lines[(i - 1) % #lines + 1])
        end

        function Showcase:Start()
            local template = ResourceManager.Instance:LoadAsset("ui/showcase.u3d", "UIRoot", typeof(GameObject))
            self.root = Object.Instantiate(template)
            self.content = self.root.transform:Find("Content/Chat/View/Content")
            self.list = self.content:GetComponent(typeof(CustomVerticalScroll))
            local notice = self.root.transform:Find("Content/Notice/Label"):GetComponent(typeof(EmojiText))
            notice:RegisterLua(self, function(me, link) print("Showcase: link " .. link) end)
            for _, name in ipairs({ "Later", "Play", "Shop" }) do
                local button = self.root.transform:Find("Content/GuidePanel/" .. name).gameObject
                EventListener.Get(button).onClick = function() print("Showcase: clicked " .. name) end
            end
            print("Showcase: built " .. self.root.name)
        end

        function Showcase:Update()
            self.frameCount = self.frameCount + 1
            if self.list ~= nil and self.appended < #ChatMessages then
                self.list:AddLastItem()
                self.appended = self.appended + 1
                if self.appended == #ChatMessages then
                    self.lastFrame = self.frameCount
                end
            end
            if self.lastFrame ~= nil and self.frameCount == self.lastFrame + 5 then
                local shown = 0
                for i = 0, self.content.childCount - 1 do
                    if self.content:GetChild(i).gameObject.activeSelf then shown = shown + 1 end
                end
                print(string.format("Showcase: %d rows, %d row objects (%d shown), scrolled to %d of %d",
                    #ChatMessages, self.content.childCount - 1, shown,
                    math.floor(self.content.anchoredPosition.y + 0.5), math.floor(self.content.rect.height + 0.5)))
            end
        end

        function Showcase:OnApplicationQuit()
        end

        return Showcase
        """;

    /// <summary>
    /// The list counts rows from 0 and Lua's table from 1, hence index + 1. The text has to be set
    /// before preferredHeight is read, or the row would get the height of its former message. The
    /// 12 is the label's inset of 6 above and below: a label 40 high makes a row of 52.
    /// </summary>
    const string ChatRowLua = """
        -- One chat row: fills its label when the list binds it to a message, and takes the label's height.
        local ChatRow = {}

        function ChatRow:Start()
            self.label = self.transform:Find("Label"):GetComponent(typeof(EmojiText))
            self.gameObject:GetComponent(typeof(CustomVerticalScrollItem)):RegisterLua(self, ChatRow.Fill)
        end

        function ChatRow:Fill(index)
            self.label.text = ChatMessages[index + 1]
            local size = self.transform.sizeDelta
            self.transform.sizeDelta = Vector2.New(size.x, self.label.preferredHeight + 12)
        end

        return ChatRow
        """;

    /// <summary>
    /// Each array must hold two numbers, x then y. The invariant culture matters: under one with a
    /// decimal comma, 0.5 would be written as 0,5 and turn into two numbers in the JSON.
    /// </summary>
    static string Rect(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size) => string.Create(CultureInfo.InvariantCulture,
        $$"""{ "anchorMin": [{{anchorMin[0]}}, {{anchorMin[1]}}], "anchorMax": [{{anchorMax[0]}}, {{anchorMax[1]}}], "pivot": [{{pivot[0]}}, {{pivot[1]}}], "anchoredPosition": [{{position[0]}}, {{position[1]}}], "sizeDelta": [{{size[0]}}, {{size[1]}}] }""");

    /// <summary>
    /// With the anchors on the parent's corners the size is a difference from the parent's, so an
    /// inset of 8 gives -16: a parent 440 wide leaves 424.
    /// </summary>
    static string Stretch(float inset = 0f) => Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-2 * inset, -2 * inset]);

    // Placed by the lower-left corner, in pixels up from the bottom of the window.
    static string At((int X, int Y, int W, int H) fromTop) => Rect([0, 0], [0, 0], [0, 0], [fromTop.X, Height - fromTop.Y - fromTop.H], [fromTop.W, fromTop.H]);

    const string Font = """{ "asset": "font", "bundle": "atlasfont.u3d" }""";

    /// <summary>
    /// The text goes into the JSON as it is, so quotes and backslashes must arrive escaped. The
    /// extra fields are pasted right after the last one and need a leading comma.
    /// </summary>
    static string Label(string name, string rect, string text, int size, string extra = "") => $$"""
        { "name": "{{name}}", "rect": {{rect}},
          "components": [ { "type": "Text", "fields": { "m_font": {{Font}}, "m_text": "{{text}}", "m_fontSize": {{size}}, "m_color": [0.93, 0.94, 0.96, 1]{{extra}} } } ] }
        """;

    /// <summary>
    /// Lua attaches the click handler by the object's name, not by the caption: the button showing
    /// "Claim" is named Play.
    /// </summary>
    static string Button(string name, string rect, string text, string colour) => $$"""
        { "name": "{{name}}", "rect": {{rect}},
          "components": [ { "type": "Image", "fields": { "m_color": {{colour}} } } ],
          "children": [ {{Label("Text", Stretch(), text, 22, ", \"m_alignment\": \"MiddleCenter\", \"m_fontStyle\": \"Bold\", \"m_color\": [0.12, 0.08, 0.02, 1]")}} ] }
        """;

    /// <summary>
    /// Filled in when the type is initialised, and static fields are set in the order they are
    /// written, so Notice and GuidePanel must stay above it or At would get zeros. The refs are
    /// paths below UIRoot. The prototype row is parked 1000 pixels down, outside the clipped view,
    /// and its width of 424 is the view's inner width. Guide comes after Content so that the mask
    /// is drawn over the panel.
    /// </summary>
    static readonly string TemplateJson = $$"""
        { "name": "UIRoot", "layer": 5, "rect": {{Stretch()}},
          "components": [ { "type": "Canvas", "fields": { "m_sortingOrder": 10 } },
                          { "type": "GraphicRaycaster" },
                          { "type": "UIManager", "fields": { "m_isStartScene": true } } ],
          "children": [
            { "name": "UICamera", "components": [ { "type": "Camera", "enabled": false } ] },
            { "name": "Background", "rect": {{Stretch()}}, "components": [ { "type": "Image", "fields": { "m_color": [0.09, 0.1, 0.13, 1] } } ] },
            { "name": "Content", "rect": {{Stretch()}},
              "children": [
                {{Label("Title", Rect([0, 1], [1, 1], [0, 1], [20, -16], [-40, 36]), "Ky UI: emoji text, a recycling chat list and the guide mask", 24, ", \"m_fontStyle\": \"Bold\"")}},
                { "name": "Chat", "rect": {{At((20, 70, 440, 450))}},
                  "components": [ { "type": "Image", "fields": { "m_color": [0.15, 0.17, 0.21, 1] } } ],
                  "children": [
                    { "name": "View", "rect": {{Stretch(8)}},
                      "components": [ { "type": "CustomScrollRect" }, { "type": "RectMask2D" } ],
                      "children": [
                        { "name": "Content", "rect": {{Rect([0, 1], [1, 1], [0.5f, 1], [0, 0], [0, 0])}},
                          "components": [ { "type": "CustomVerticalScroll", "fields": {
                              "itemPrototype": { "ref": "Content/Chat/View/Content/Row", "component": "CustomVerticalScrollItem" }, "grid": 6 } } ],
                          "children": [
                            { "name": "Row", "rect": {{Rect([0, 1], [0, 1], [0, 1], [0, -1000], [424, 32])}},
                              "components": [ { "type": "CustomVerticalScrollItem" },
                                              { "type": "LuaMonoBehaviour", "fields": { "m_luaClassName": "game.ChatRow" } },
                                              { "type": "Image", "fields": { "m_color": [0.22, 0.25, 0.31, 1] } } ],
                              "children": [
                                { "name": "Label", "rect": {{Stretch(6)}},
                                  "components": [ { "type": "EmojiText", "fields": { "m_font": {{Font}}, "m_fontSize": 18, "m_color": [0.93, 0.94, 0.96, 1] } } ] }
                              ] }
                          ] }
                      ] }
                  ] },
                { "name": "Notice", "rect": {{At(Notice)}},
                  "components": [ { "type": "Image", "fields": { "m_color": [0.15, 0.17, 0.21, 1] } } ],
                  "children": [
                    { "name": "Label", "rect": {{Stretch(16)}},
                      "components": [ { "type": "EmojiText", "fields": { "m_font": {{Font}}, "m_fontSize": 22, "m_lineSpacing": 1.15, "m_color": [0.93, 0.94, 0.96, 1],
                          "m_srcText": "Welcome back, commander <quad name=smile_01 size=28 width=1/>\nYour fleet came home with <color=#ffd23f>1,200 gold</color> <quad name=star_03 size=28 width=1/> and a letter <quad name=heart_02 size=28 width=1/>.\nTap <a href=guide><color=#5ab4ff>the daily guide</color></a> to claim it, or read <a href=news><color=#5ab4ff>today's harbour news</color></a>." } } ] }
                  ] },
                { "name": "GuidePanel", "rect": {{At(GuidePanel)}},
                  "components": [ { "type": "Image", "fields": { "m_color": [0.2, 0.23, 0.29, 1] } } ],
                  "children": [
                    {{Label("Hint", Rect([0, 1], [1, 1], [0.5f, 1], [0, -18], [-32, 30]), "Your daily reward is ready", 20, ", \"m_alignment\": \"UpperCenter\"")}},
                    {{Button("Later", Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [-165, -30], [110, 48]), "Later", "[0.55, 0.58, 0.63, 1]")}},
                    {{Button("Play", Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, -30], [180, 60]), "Claim", "[0.95, 0.55, 0.15, 1]")}},
                    {{Button("Shop", Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [165, -30], [110, 48]), "Shop", "[0.55, 0.58, 0.63, 1]")}}
                  ] }
              ] },
            { "name": "Guide", "rect": {{Stretch()}},
              "children": [
                { "name": "Mask", "rect": {{At(GuidePanel)}},
                  "components": [ { "type": "GuideHighlightMask", "fields": { "m_color": [0, 0, 0, 0.7], "targetRectTransform": { "ref": "Content/GuidePanel/Play" } } } ] }
              ] }
          ] }
        """;

    // 32 × 32 pictures drawn from their shapes: a yellow face, a red heart, a gold star.
    static (byte, byte, byte, byte) Smile(float x, float y)
    {
        // Offsets from the picture's centre, with y growing downwards: a positive dy is the lower
        // half.
        var (dx, dy) = (x - 16f, y - 16f);
        if ((dx * dx) + (dy * dy) > 15f * 15f)
            return (0, 0, 0, 0);
        var eye = Near(x, y, 11f, 12f, 2.2f) || Near(x, y, 21f, 12f, 2.2f);
        // A piece of a ring of radius 7.5, centred one pixel below the middle and 1.4 thick to
        // either side; the limits on dy keep only its lower arc. At dx = 0 and dy = 7.5 the
        // distance is 6.5, which is 1 off the radius and so part of the mouth.
        var mouth = dy > 3f && dy < 8f && MathF.Abs(MathF.Sqrt((dx * dx) + ((dy - 1f) * (dy - 1f))) - 7.5f) < 1.4f;
        return eye || mouth ? ((byte)70, (byte)40, (byte)10, (byte)255) : ((byte)255, (byte)210, (byte)40, (byte)255);
    }

    static (byte, byte, byte, byte) Heart(float x, float y)
    {
        // The curve spans 1 below its centre and 1.25 above it; this puts it in the middle of the picture.
        var (u, v) = ((x - 16f) / 12.4f, (17.5f - y) / 12.4f);
        // The heart curve (u² + v² - 1)³ = u²v³, with v growing upwards; zero or less is inside.
        // The centre gives -1 and is filled, while u = 0, v = 1.2 gives about 0.085 and is left
        // clear.
        var inside = MathF.Pow((u * u) + (v * v) - 1f, 3f) - (u * u * v * v * v) <= 0f;
        return inside ? ((byte)235, (byte)60, (byte)90, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
    }

    static (byte, byte, byte, byte) Star(float x, float y)
    {
        var (dx, dy) = (x - 16f, 16f - y);
        // Turned by a quarter circle, so that zero is straight up.
        var angle = MathF.Atan2(dy, dx) - (MathF.PI / 2f);
        var sector = (MathF.PI * 2f) / 5f;
        // The remainder keeps the sign of a negative angle in C#, so a sector is added and the
        // remainder taken again to land between 0 and 72 degrees. The result is the distance from
        // the sector's middle, 0 to 36 degrees. Straight up gives 36 and an edge of 6, an inner
        // corner; straight down gives 0 and an edge of 15, a point.
        var local = MathF.Abs(((angle % sector) + sector) % sector - (sector / 2f));
        // Radius of the star's edge at this angle: from the inner corner (6) to the point (15).
        var edge = 6f + (9f * (1f - (local / (sector / 2f))));
        return MathF.Sqrt((dx * dx) + (dy * dy)) <= edge ? ((byte)255, (byte)200, (byte)50, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
    }

    /// <summary>
    /// Compares squares, which saves the root; a point exactly on the circle counts as inside.
    /// </summary>
    static bool Near(float x, float y, float cx, float cy, float radius) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= radius * radius;

    static void WritePng(string root, string path, Func<float, float, (byte R, byte G, byte B, byte A)> shape)
    {
        const int side = 32;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // The shape is asked at the pixel's middle, so coordinates run from 0.5 to 31.5
                // and lie evenly around the centre at 16.
                var (r, g, b, a) = shape(x + 0.5f, y + 0.5f);
                // Four bytes a pixel, row after row from the top: pixel (1, 2) starts at byte (2 ×
                // 32 + 1) × 4 = 260.
                pixels[((y * side) + x) * 4] = r;
                pixels[((y * side) + x) * 4 + 1] = g;
                pixels[((y * side) + x) * 4 + 2] = b;
                pixels[((y * side) + x) * 4 + 3] = a;
            }
        }
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Closed when the method returns, so the picture is whole on disk before the builder reads
        // it.
        using var stream = File.Create(full);
        new ImageWriter().WritePng(pixels, side, side, ColorComponents.RedGreenBlueAlpha, stream);
    }

    static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Keeps each file's path relative to the source and creates its folders on the way; a folder
    /// without files is not carried over.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Walks up from the folder the tests run in and takes the nearest match, so it works from
    /// whatever depth the build output has below the repository.
    /// </summary>
    static string DemoSource()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("samples/Demo/content was not found above the test folder.");
    }
}
