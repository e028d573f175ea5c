/*
 * Checks that the canvas redoes only the work a change calls for. The tests run one step to build
 * everything, note the item versions or mesh build counts, change at most one thing, step again
 * and compare. A version that differs means the item was refilled, while Counting tells whether
 * the mesh itself was generated again.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class IncrementalBuildTests : UIFixture
{
    (Canvas Canvas, List<Image> Images) NewScreen(int count)
    {
        var canvas = NewCanvas();
        var panel = NewRect("panel", canvas, Vector2.zero, new Vector2(1280, 720));
        panel.gameObject.AddComponent<RectMask2D>();
        var group = NewRect("list", panel, Vector2.zero, new Vector2(400, 700)).gameObject.AddComponent<VerticalLayoutGroup>();
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var images = new List<Image>();
        // Even images go under the layout group, inside the half-transparent CanvasGroup, and odd
        // ones straight under the masked panel, so both paths are covered. The first step is run
        // here, so callers start from a finished build.
        for (var i = 0; i < count; i++)
            images.Add(NewGraphic<Image>($"image{i}", i % 2 == 0 ? group : panel, new Vector2(i, i), new Vector2(20, 20)));
        Host.Step();
        return (canvas, images);
    }

    static int[] Versions(Canvas canvas) => canvas.GetDrawList().Select(item => item.version).ToArray();

    [Fact]
    public void AnUnchangedFrameKeepsTheListAndEveryItem()
    {
        var (canvas, _) = NewScreen(20);
        var list = canvas.GetDrawList();
        // The items are copied because the list instance is expected to stay the same; comparing
        // it with itself after the step would prove nothing.
        var items = list.ToArray();
        var versions = Versions(canvas);

        Host.Step();

        Assert.Same(list, canvas.GetDrawList());
        Assert.Equal(items, canvas.GetDrawList());
        Assert.Equal(versions, Versions(canvas));
    }

    [Fact]
    public void ChangingOneColourRefillsOneItem()
    {
        var (canvas, images) = NewScreen(20);
        var versions = Versions(canvas);

        images[7].color = Color.green;
        Host.Step();

        var changed = Versions(canvas).Select((v, i) => v != versions[i] ? i : -1).Where(i => i >= 0).ToArray();
        // The draw list is indexed by depth, not by creation order, since the images are divided
        // between two parents.
        Assert.Equal([images[7].depth], changed);
        // Image 7 is odd and so outside the CanvasGroup, which is why its alpha is 255 and not
        // halved.
        Assert.Equal(new Color32(0, 255, 0, 255), canvas.GetDrawList()[images[7].depth].vertices[0].color);
    }

    /// <summary>
    /// A move changes where an item is placed but not its mesh, so the build count stays at 1
    /// although the bounds move to (50, 60). Resizing the image does change its mesh, and only its
    /// own count rises to 2.
    /// </summary>
    [Fact]
    public void MovingAParentPlacesTheItemsBelowItAgainWithoutRebuildingTheirMeshes()
    {
        var canvas = NewCanvas();
        var parent = NewRect("parent", canvas, Vector2.zero, new Vector2(100, 100));
        var image = NewGraphic<Counting>("image", parent, Vector2.zero, new Vector2(10, 10));
        var other = NewGraphic<Counting>("other", canvas, Vector2.zero, new Vector2(10, 10));
        Host.Step();

        parent.anchoredPosition = new Vector2(50, 60);
        Host.Step();

        Assert.Equal(1, image.Builds);
        Assert.Equal(1, other.Builds);
        AssertRect(new Rect(50, 60, 10, 10), Bounds(canvas.GetDrawList()[0]));

        image.rectTransform.sizeDelta = new Vector2(30, 10);
        Host.Step();

        Assert.Equal(2, image.Builds);
        Assert.Equal(1, other.Builds);
    }

    [Fact]
    public void AMaterialChangeRefillsOnlyThatItem()
    {
        var (canvas, images) = NewScreen(6);
        var versions = Versions(canvas);
        var sprite = NewSprite(new Rect(0, 0, 16, 16));

        images[3].sprite = sprite;
        Host.Step();

        var item = canvas.GetDrawList()[images[3].depth];
        Assert.Same(sprite.texture, item.texture);
        // Versions are compared index by index; exactly one may differ, whichever way its number
        // changed.
        Assert.Equal(versions.Length - 1, Versions(canvas).Where((v, i) => v == versions[i]).Count());
    }

    [Fact]
    public void AnUnchangedFrameAllocatesNothing()
    {
        NewScreen(200);
        // The warm-up steps let buffers and caches fill before measuring. The counter covers the
        // current thread only.
        Host.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    sealed class Counting : Graphic
    {
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // Counting happens before the base call, which still builds the normal mesh so that
            // bounds can be checked.
            Builds++;
            base.OnPopulateMesh(vh);
        }
    }
}
