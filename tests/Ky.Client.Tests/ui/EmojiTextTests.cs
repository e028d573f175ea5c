using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Net;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;
using StbImageWriteSharp;

namespace Ky.Client.Tests.UI;

/// <summary>
/// Emoji labels on an overlay canvas (world positions are screen pixels), laid out with the built-in font, with the
/// sprite smile_01 in its own bundle, textures/smile01.u3d.
/// </summary>
public sealed class EmojiTextTests : IClassFixture<EmojiTextTests.SpriteContent>, IDisposable
{
    const string Smile = "<quad name=smile_01 size=20 width=1.5/>";

    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    readonly ClientSession m_session;
    readonly LuaState m_lua = new();
    readonly Transform m_canvas;
    readonly EventSystem m_events;

    public EmojiTextTests(SpriteContent content)
    {
        m_session = new ClientSession(contentFrom: content.PackageFolder);
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        m_canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
        m_events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose()
    {
        m_lua.Dispose();
        m_session.Dispose();
    }

    [Fact]
    public void A_link_shows_only_its_text_covers_its_characters_vertices_and_a_tap_on_it_calls_onClick_with_its_target()
    {
        var label = NewLabel(new Vector2(400f, 100f));
        label.onClick = Function("return function(target) clicked = target end");

        label.text = "hi <a href=p1>Bob</a>!";
        Step();

        Assert.Equal("hi Bob!", label.text);
        var link = Assert.Single(label.HrefInfos);
        Assert.Equal((12, 23, "p1"), (link.startIndex, link.endIndex, link.name));
        var box = Assert.Single(link.boxes);
        // The box spans from the top-left of "B" to the corners of "b".
        var vertices = label.VertexPositions;
        Assert.Equal(vertices[12].x, box.xMin, 3);
        Assert.Equal(vertices[22].x, box.xMax, 3);
        Tap(label, vertices[4]);
        Assert.Null(Global("clicked"));
        Tap(label, box.center);
        Assert.Equal("p1", Global("clicked"));
    }

    [Fact]
    public void The_registered_Lua_object_comes_first_in_the_click_call()
    {
        var label = NewLabel(new Vector2(400f, 100f));
        var target = (LuaTable)m_lua.DoString("return { name = 'panel' }", "t")[0]!;
        label.RegisterLua(target, Function("return function(self, link) clicked = self.name .. ':' .. link end"));
        label.text = "<a href=item_7>sword</a>";
        Step();

        Tap(label, label.HrefInfos[0].boxes[0].center);

        Assert.Equal("panel:item_7", Global("clicked"));
    }

    [Fact]
    public void A_link_that_wraps_gets_one_box_per_line_and_a_tap_on_either_opens_it()
    {
        var label = NewLabel(new Vector2(120f, 200f));
        label.onClick = Function("return function(target) clicked = (clicked or 0) + 1 end");

        label.text = "go <a href=far>to the far away land</a> now";
        Step();

        var boxes = label.HrefInfos[0].boxes;
        Assert.Equal(2, boxes.Count);
        Assert.True(boxes[1].yMax <= boxes[0].yMin + 0.5f, $"the second box {boxes[1]} is below the first {boxes[0]}");
        Tap(label, boxes[0].center);
        Tap(label, boxes[1].center);
        Assert.Equal(2L, Global("clicked"));
    }

    [Fact]
    public void An_emoji_gets_an_image_of_its_size_centred_on_its_place_from_its_bundle()
    {
        Initialize();
        var label = NewLabel(new Vector2(400f, 100f));

        label.text = "a" + Smile + "b";
        StepUntilShown(label, 1);

        var tag = Assert.Single(label.SpriteTags);
        Assert.Equal((new Vector2(30f, 20f), 1, Smile.Length), (tag.size, tag.index, tag.Length));
        var image = label.Images[0];
        Assert.Equal("smile_01", image.sprite!.name);
        Assert.Equal(new Vector2(30f, 20f), image.rectTransform.sizeDelta);
        // The placeholder's bottom-left corner is vertex 4 × 1 + 3; the label's pivot is its centre.
        var corner = label.VertexPositions[7];
        Assert.Equal(new Vector2(corner.x + 15f, corner.y + 10f), image.rectTransform.anchoredPosition);
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void A_text_ending_with_an_emoji_moves_every_emoji_30_units_right_besides_the_offset()
    {
        Initialize();
        var label = NewLabel(new Vector2(400f, 100f));
        label.SetEmojiImageOffset(2, -3);

        label.text = Smile + "x" + Smile;
        StepUntilShown(label, 2);

        for (var i = 0; i < 2; i++)
        {
            var corner = label.VertexPositions[(label.SpriteTags[i].index * 4) + 3];
            Assert.Equal(new Vector2(corner.x + 15f + 30f + 2f, corner.y + 10f - 3f), label.Images[i].rectTransform.anchoredPosition);
        }
    }

    [Fact]
    public void Removing_an_emoji_hides_the_surplus_image_and_keeps_it_for_the_next_text()
    {
        Initialize();
        var label = NewLabel(new Vector2(400f, 100f));
        label.text = Smile + Smile + ".";
        StepUntilShown(label, 2);
        var second = label.Images[1];

        label.text = Smile + ".";
        Step();
        Step();

        Assert.Equal(2, label.Images.Count);
        Assert.False(second.gameObject.activeSelf);
        Assert.Null(second.sprite);
        label.text = "." + Smile + Smile;
        StepUntilShown(label, 2);
        Assert.Same(second, label.Images[1]);
        Assert.Equal(2, label.GetComponentsInChildren<Image>(includeInactive: true).Length);
    }

    [Fact]
    public void Laying_the_label_out_again_keeps_its_emoji_without_counting_another_use_of_the_bundle()
    {
        Initialize();
        var label = NewLabel(new Vector2(400f, 100f));
        label.text = "a" + Smile + ".";
        StepUntilShown(label, 1);
        var uses = ResourceManager.Instance.GetLoadedAssetBundle("textures/smile01.u3d")!.m_ReferencedCount;

        label.color = Color.red;
        Step();
        Step();

        Assert.Equal(uses, ResourceManager.Instance.GetLoadedAssetBundle("textures/smile01.u3d")!.m_ReferencedCount);
        Assert.True(label.Images[0].gameObject.activeSelf);
        Assert.Equal("smile_01", label.Images[0].sprite!.name);
    }

    [Fact]
    public void Setting_the_same_text_again_rebuilds_nothing()
    {
        var label = NewLabel(new Vector2(400f, 100f));
        label.text = "hi <a href=p1>Bob</a>!";
        Step();
        var links = label.HrefInfos[0];

        label.text = "hi <a href=p1>Bob</a>!";

        Assert.Same(links, label.HrefInfos[0]);
    }

    [Theory]
    [InlineData("size=50% width=1")]
    [InlineData("size=20 width=1.5%")]
    public void A_percentage_in_an_emoji_tag_is_one_error_naming_the_tag_and_leaves_no_emojis(string numbers)
    {
        var label = NewLabel(new Vector2(400f, 100f));
        label.text = Smile + "x";
        var tag = $"<quad name=a {numbers}/>";

        var error = Assert.Throws<FormatException>(() => label.text = "a" + tag);

        Assert.Contains(tag, error.Message);
        Assert.Empty(label.SpriteTags);
    }

    [Fact]
    public void An_emoji_whose_sprite_is_missing_keeps_its_image_hidden()
    {
        Initialize();
        var label = NewLabel(new Vector2(400f, 100f));

        label.text = "<quad name=nothere size=20 width=1/>.";
        Step();
        Step();
        m_session.Host.Step(10);

        var image = Assert.Single(label.Images);
        Assert.False(image.gameObject.activeSelf);
    }

    EmojiText NewLabel(Vector2 size)
    {
        var go = new GameObject("label", typeof(RectTransform));
        go.transform.SetParent(m_canvas, false);
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = size;
        rect.anchoredPosition = new Vector2(300f, 200f);
        var label = go.AddComponent<EmojiText>();
        label.font = Ky.Engine.Assets.Resources.GetBuiltinResource<Font>("Arial.ttf");
        label.fontSize = 20;
        return label;
    }

    void Initialize()
    {
        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);
        m_session.Host.StepUntil(operation.IsDone, s_patience);
    }

    void Step() => m_session.Host.Step();

    void StepUntilShown(EmojiText label, int images) =>
        m_session.Host.StepUntil(() => label.Images.Count >= images && label.Images.Take(images).All(i => i.sprite is not null), s_patience);

    // Under an overlay canvas the screen point of a local point is its world position.
    void Tap(EmojiText label, Vector2 local)
    {
        var world = label.transform.TransformPoint(new Vector3(local.x, local.y, 0f));
        label.OnPointerClick(new PointerEventData(m_events) { position = new Vector2(world.x, world.y) });
    }

    void Tap(EmojiText label, Vector3 local) => Tap(label, new Vector2(local.x, local.y));

    LuaFunction Function(string chunk) => (LuaFunction)m_lua.DoString(chunk, "fn")[0]!;

    object? Global(string name) => m_lua.DoString("return " + name, "read")[0];

    /// <summary>A package with one sprite, smile_01, in the bundle textures/smile01.u3d.</summary>
    public sealed class SpriteContent : IDisposable
    {
        readonly string m_root = Directory.CreateTempSubdirectory("ky-emoji-content-").FullName;

        public SpriteContent()
        {
            var source = Path.Combine(m_root, "source");
            var bundle = Path.Combine(source, "bundles", "textures", "smile01.u3d");
            Directory.CreateDirectory(bundle);
            var pixels = Enumerable.Repeat((byte)220, 16 * 16 * 4).ToArray();
            using (var stream = File.Create(Path.Combine(bundle, "smile_01.png")))
                new ImageWriter().WritePng(pixels, 16, 16, ColorComponents.RedGreenBlueAlpha, stream);
            Directory.CreateDirectory(Path.Combine(source, "scenes"));
            File.WriteAllText(Path.Combine(source, "scenes", "empty.scene.json"), "[]");
            PackageFolder = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;
        }

        public string PackageFolder { get; }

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
    }
}
