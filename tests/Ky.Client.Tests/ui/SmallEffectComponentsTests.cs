/*
 * Checks several small scene components and one skeleton helper, each on objects built in code: a
 * timed click marker, visibility by layer, polygon hit testing, sprite lookup by name, a collider
 * that follows its rectangle and attachment swapping. Components that work per frame are advanced
 * through the session's host; the lookups and the attachment helper are called directly.
 */
using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.UI;
using Ky.Util;

namespace Ky.Client.Tests.UI;

public sealed class SmallEffectComponentsTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// Runs whole frames until the time is covered, so 0.25 s at 0.1 s takes three frames. The
    /// small margin stops float rounding from adding an extra one: 0.9 s gives nine frames even if
    /// the sum of nine tenths lands just below 0.9.
    /// </summary>
    void Step(float seconds, float frame = 0.1f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame)
            m_session.Host.Step(frame);
    }

    /// <summary>
    /// The times bracket each marker's life: the forbidden one ends between 0.9 and 1.2 s, the
    /// walkable one between 2.9 and 3.2 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f, 1.2f)]
    [InlineData(true, 2.9f, 3.2f)]
    public void AClickMarkerShowsItsSpriteAndHidesOnceItsTimeIsUp(bool walkable, float stillShown, float hidden)
    {
        var marker = new GameObject("Marker").AddComponent<SpriteRenderer>().gameObject.AddComponent<UnitClickEffect>();
        var texture = new Texture2D(2, 2);
        (marker.enableWalk, marker.forbidWalk) = (Sprite.Create(texture, new Rect(0f, 0f, 1f, 1f), Vector2.zero), Sprite.Create(texture, new Rect(1f, 1f, 1f, 1f), Vector2.zero));

        marker.Click(walkable);
        Step(stillShown);
        Assert.True(marker.gameObject.activeSelf);
        Assert.Same(walkable ? marker.enableWalk : marker.forbidWalk, marker.GetComponent<SpriteRenderer>()!.sprite);
        var alpha = marker.GetComponent<SpriteRenderer>()!.color.a;
        // Shortly before its end the marker must still be at least half opaque, so it may fade but
        // not vanish early.
        Assert.InRange(alpha, 0.5f, 1f);
        Step(hidden - stillShown);

        Assert.False(marker.gameObject.activeSelf);
        Assert.False(marker.isShow);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(30f, 0f, false)]
    public void AWorldObjectTakesItsLayerFromTheFirstCheckAndMovesWhenItCrossesTheView(float x, float y, bool startsVisible)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var go = new GameObject("Tree") { layer = GameUtil.MapLayer };
        go.transform.position = new Vector3(x, y, 0f);
        var child = new GameObject("Leaf").transform;
        child.SetParent(go.transform);
        var visible = go.AddComponent<GameObjectVisible>();
        // Adding the component hides the object at once, even when it is in view. The layer it had
        // before is remembered and comes back after a check finds it visible.
        Assert.Equal(GameUtil.HideLayer, go.layer);

        m_session.Host.Step(0.1f);
        Assert.Equal(startsVisible, visible.visible);
        // The leaf was created on the default layer, yet it takes the tree's layer, so the switch
        // reaches children too.
        Assert.Equal(startsVisible ? GameUtil.MapLayer : GameUtil.HideLayer, child.gameObject.layer);

        // Swaps the two sides: x = 0 goes to 30, out of view, and x = 30 goes to 0, in front of
        // the camera.
        go.transform.position = new Vector3(30f - x, 0f, 0f);
        m_session.Host.Step(0.1f);
        Assert.Equal(!startsVisible, visible.visible);
        Assert.Equal(startsVisible ? GameUtil.HideLayer : GameUtil.MapLayer, child.gameObject.layer);
    }

    /// <summary>
    /// The slanted edge runs from (0, 100) to (60, 0), so a tap hits while x &lt; 60 * (1 - y /
    /// 100). At y = 10 the limit is 54, at y = 50 it is 30: 20 hits, while 40 misses although it
    /// lies inside the rectangle.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(90f, 10f, false)]
    [InlineData(20f, 50f, true)]
    [InlineData(40f, 50f, false)]
    [InlineData(-5f, 10f, false)]
    public void APolygonImageTakesTapsOnlyInsideItsTriangle(float x, float y, bool hit)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Island", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)go.transform;
        // With anchors and pivot at zero, the anchored position is the rectangle's lower left
        // corner, which is why the tap below adds 100 and 200.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(100f, 200f);
        rect.sizeDelta = new Vector2(100f, 100f);
        // A triangle over the left half: (0, 0), (0, 100), (60, 0) in the rectangle's space, given about an offset.
        go.AddComponent<PolygonCollider2D>().points = [new(-10f, -10f), new(-10f, 90f), new(50f, -10f)];
        go.GetComponent<PolygonCollider2D>()!.offset = new Vector2(10f, 10f);
        var image = go.AddComponent<ImagePlus>();
        m_session.Host.Step(0.1f);

        Assert.Equal(hit, image.Raycast(new Vector2(100f + x, 200f + y)));
    }

    [Fact]
    public void ASpriteListFindsTheFirstOfANameAndNothingWithoutAList()
    {
        var texture = new Texture2D(2, 2);
        Sprite Named(string name)
        {
            var sprite = Sprite.Create(texture, new Rect(0f, 0f, 1f, 1f), Vector2.zero);
            sprite.name = name;
            return sprite;
        }
        var reference = new GameObject("Icons").AddComponent<SpriteReference>();
        // The sprites have not been assigned yet, so a missing list must give null and not an
        // exception.
        Assert.Null(reference.GetSprite("coin"));
        var first = Named("coin");
        // Two sprites share the name "coin"; the search goes in list order, so the one at index 1
        // wins.
        reference.sprites = [Named("gem"), first, Named("coin")];

        Assert.Same(first, reference.GetSprite("coin"));
        Assert.Null(reference.GetSprite("star"));
        reference.sprites = [];
        Assert.Null(reference.GetSprite("coin"));
    }

    [Fact]
    public void ABoxColliderFollowsItsRectanglesSize()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = new Vector2(40f, 20f);
        var box = go.AddComponent<BoxCollider>();
        go.AddComponent<AutoResizeBoxCollider>();

        m_session.Host.Step(0.1f);
        // The centre sits half the height up, not at zero: height 20 gives 10 and height 60 gives
        // 30. The depth stays zero.
        Assert.Equal((new Vector3(0f, 10f, 0f), new Vector3(40f, 20f, 0f)), (box.center, box.size));

        rect.sizeDelta = new Vector2(40f, 60f);
        m_session.Host.Step(0.1f);
        Assert.Equal((new Vector3(0f, 30f, 0f), new Vector3(40f, 60f, 0f)), (box.center, box.size));
    }

    [Fact]
    public void ResettingARegionAttachmentShowsTheGivenAttachmentInTheSlot()
    {
        var data = ScriptableObject.CreateInstance<SkeletonData>();
        data.bones = [new BoneData { name = "root" }];
        // The slot starts with "cap", so finding "crown" afterwards proves the swap; null then
        // empties the slot.
        data.slots = [new SlotData { name = "hat", bone = "root", attachment = "cap" }];
        data.attachments = [new RegionAttachmentData { slot = "hat", name = "cap" }, new RegionAttachmentData { slot = "hat", name = "crown" }];
        var skeleton = new Skeleton(data);
        var slot = skeleton.FindSlot("hat")!;

        GameUtil.ResetRegionAttachment(slot, skeleton.GetAttachment("hat", "crown"));

        Assert.Equal("crown", slot.attachment!.name);
        GameUtil.ResetRegionAttachment(slot, null);
        Assert.Null(slot.attachment);
    }
}
