/*
 * Checks how pointer input reaches buttons and other UI targets: clicks, tints, drags, drops and
 * the order of raycast hits. Each test builds a canvas, steps a frame before using the pointer,
 * then drives it with the fixture's ClickAt, MoveTo, Press and Release. Results are read from a
 * shared click counter, from graphic colours, or from the events that targets report through
 * Heard.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class ButtonTests : PointerFixture
{
    /// <summary>
    /// Counts the clicks of all buttons in a test together. The test framework creates a new
    /// instance for each test, so it starts at zero.
    /// </summary>
    int m_clicks;

    /// <summary>
    /// The position is relative to the parent, so a button at (0, 0) in a group placed at (200, 0)
    /// is clicked at x = 210.
    /// </summary>
    Button NewButton(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = NewGraphic<Image>(name, parent, position, size);
        var button = image.gameObject.AddComponent<Button>();
        // The image is both what the pointer hits and what the button tints, so tests read the
        // button's state from its colour.
        button.targetGraphic = image;
        button.onClick.AddListener(() => m_clicks++);
        return button;
    }

    [Fact]
    public void AClickOverTheButtonCallsItsListenersOnce()
    {
        var canvas = NewInteractiveCanvas();
        var button = NewButton("ok", canvas, new Vector2(100, 100), new Vector2(80, 30));
        var order = new List<int>();
        button.onClick.AddListener(() => order.Add(1));
        // Kept in a variable because RemoveListener has to be given the same delegate that was
        // added.
        Action second = () => order.Add(2);
        button.onClick.AddListener(second);
        Host.Step();

        ClickAt(new Vector2(120, 110));
        button.onClick.RemoveListener(second);
        ClickAt(new Vector2(121, 111));

        Assert.Equal(2, m_clicks);
        // The first click calls both listeners in the order they were added, and the second only
        // the one that remains.
        Assert.Equal([1, 2, 1], order);
        // This point lies outside the button, which spans 100 to 180 across and 100 to 130 up, so
        // the count must stay at 2.
        ClickAt(new Vector2(10, 10));
        Assert.Equal(2, m_clicks);
    }

    [Fact]
    public void NonInteractableDisabledOrGroupLockedButtonsDoNotClick()
    {
        var canvas = NewInteractiveCanvas();
        var off = NewButton("off", canvas, new Vector2(0, 0), new Vector2(50, 50));
        off.interactable = false;
        var disabled = NewButton("disabled", canvas, new Vector2(100, 0), new Vector2(50, 50));
        disabled.enabled = false;
        var group = NewRect("group", canvas, new Vector2(200, 0), new Vector2(50, 50)).gameObject.AddComponent<CanvasGroup>();
        // The button inside is left interactable itself, so its lock can come only from the group.
        group.interactable = false;
        var locked = NewButton("locked", group, new Vector2(0, 0), new Vector2(50, 50));
        Host.Step();

        ClickAt(new Vector2(10, 10));
        ClickAt(new Vector2(110, 10));
        ClickAt(new Vector2(210, 10));

        Assert.Equal(0, m_clicks);
        Assert.False(locked.IsInteractable());
        Assert.Equal(off.colors.disabledColor, off.targetGraphic!.color);
        Assert.Equal(locked.colors.disabledColor, locked.targetGraphic!.color);
    }

    [Fact]
    public void TheTintFollowsHoverPressAndSelection()
    {
        var canvas = NewInteractiveCanvas();
        var button = NewButton("ok", canvas, new Vector2(100, 100), new Vector2(80, 30));
        // Each state gets a colour of its own, so one colour check tells which state the button is
        // in.
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = Color.yellow;
        colors.pressedColor = Color.red;
        colors.selectedColor = Color.blue;
        button.colors = colors;
        var image = button.targetGraphic!;
        Host.Step();
        Assert.Equal(Color.white, image.color);

        MoveTo(new Vector2(120, 110));
        Assert.Equal(Color.yellow, image.color);
        Press();
        Assert.Equal(Color.red, image.color);
        // Releasing over the button leaves it selected. Moving the pointer away then removes the
        // hover tint, so the selected colour shows and not the normal white.
        Release();
        MoveTo(new Vector2(500, 500));
        Assert.Equal(Color.blue, image.color);
    }

    [Fact]
    public void ADragBeyondTheThresholdIsNotAClickButAMoveWithinItIs()
    {
        var canvas = NewInteractiveCanvas();
        // The list lies behind the row as its parent and hears the drag that begins on the row.
        var list = NewTarget("list", canvas, new Vector2(0, 0), new Vector2(300, 300));
        NewButton("row", list, new Vector2(0, 0), new Vector2(300, 100));
        Host.Step();

        MoveTo(new Vector2(50, 50));
        Press();
        // A move of (5, 3) is about 5.8 pixels and still counts as a click; the later one of 27
        // pixels does not. Both releases are over the row, which is 100 high, so it is the
        // distance that cancels the click and not leaving the button.
        MoveTo(new Vector2(55, 53));
        Release();
        Assert.Equal(1, m_clicks);

        Press();
        MoveTo(new Vector2(55, 80));
        Release();
        Assert.Equal(1, m_clicks);
        Assert.Contains("list.BeginDrag", Heard());
        Assert.Contains("list.EndDrag", Heard());
    }

    [Fact]
    public void ADragEndsWithADropOnTheTargetUnderThePointer()
    {
        var canvas = NewInteractiveCanvas();
        var card = NewTarget("card", canvas, new Vector2(0, 0), new Vector2(50, 50));
        NewTarget("slot", canvas, new Vector2(200, 0), new Vector2(50, 50));
        Host.Step();
        MoveTo(new Vector2(10, 10));
        Press();
        // Moving 90 pixels into empty space starts the drag before the pointer reaches the slot.
        MoveTo(new Vector2(100, 10));
        MoveTo(new Vector2(220, 20));
        // Drops the events of the press and the moves, so the assertion sees just those of the
        // release, in their exact order.
        Log.Clear();

        Release();

        Assert.Equal(["card.Up", "slot.Drop", "card.EndDrag"], Heard());
        Assert.Null(card.LastPointer!.pointerDrag);
    }

    [Fact]
    public void HitsComeFrontToBackAcrossCanvasesAndRespectMasks()
    {
        var low = NewInteractiveCanvas("low", sortingOrder: 0);
        var high = NewInteractiveCanvas("high", sortingOrder: 5);
        NewGraphic<Image>("under", low, new Vector2(0, 0), new Vector2(200, 200));
        var popupHost = NewRect("popupHost", low, new Vector2(0, 0), new Vector2(200, 200));
        var popup = popupHost.gameObject.AddComponent<Canvas>();
        // Gives the nested canvas its own place in the order: 3 puts it above its parent's 0 and
        // below the high canvas at 5.
        popup.overrideSorting = true;
        popup.sortingOrder = 3;
        NewGraphic<Image>("inPopup", popup, new Vector2(0, 0), new Vector2(100, 100));
        NewGraphic<Image>("top", high, new Vector2(50, 50), new Vector2(20, 20));
        var viewport = NewRect("viewport", low, new Vector2(0, 0), new Vector2(30, 30));
        viewport.gameObject.AddComponent<RectMask2D>();
        NewGraphic<Image>("clipped", viewport, new Vector2(0, 0), new Vector2(200, 200));
        Host.Step();
        var hits = new List<RaycastResult>();

        // At (55, 55) the "clipped" image would be hit by its own size of 200, but the mask cuts
        // it to the 30 by 30 viewport. The others follow their sorting orders 5, 3 and 0.
        Events.RaycastAll(new PointerEventData(Events) { position = new Vector2(55, 55) }, hits);
        Assert.Equal(["top", "inPopup", "under"], hits.Select(h => h.gameObject!.name));
        Assert.Equal(5, hits[0].sortingOrder);

        // The same list is reused, and the call replaces the earlier hits. This point is inside
        // the viewport but outside "top"; "clipped" precedes "under" because it comes later in the
        // same canvas.
        Events.RaycastAll(new PointerEventData(Events) { position = new Vector2(10, 10) }, hits);
        Assert.Equal(["inPopup", "clipped", "under"], hits.Select(h => h.gameObject!.name));
        Assert.Same(low.GetComponent<GraphicRaycaster>(), hits[1].module);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsTheClickThroughToTheButtonBelow()
    {
        var canvas = NewInteractiveCanvas();
        NewButton("below", canvas, new Vector2(0, 0), new Vector2(100, 100));
        // Created after the button on the same canvas, so it lies in front and takes the first
        // click.
        var cover = NewTarget("cover", canvas, new Vector2(0, 0), new Vector2(100, 100));
        Host.Step();
        ClickAt(new Vector2(50, 50));
        Assert.Equal(0, m_clicks);

        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ClickAt(new Vector2(50, 50));

        Assert.Equal(1, m_clicks);
        // Blocking is switched on again so that the last click can pass only because the image is
        // no longer a raycast target.
        cover.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        cover.GetComponent<Image>()!.raycastTarget = false;
        ClickAt(new Vector2(50, 50));
        Assert.Equal(2, m_clicks);
    }
}
