/*
 * Checks how injected mouse, touch, wheel and key input becomes events on the objects under the
 * pointer or on the selected one. The tests place recorders on a canvas, step once so that the
 * layout and draw lists exist, then move, press and release through the fixture's helpers. Results
 * are read from the recorders' shared log, which is cleared to cut off the events of the setup.
 * Heard() leaves out the UpdateSelected lines that arrive each frame, while Log holds them too.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class EventSystemTests : PointerFixture
{
    [Fact]
    public void APressAndReleaseOverATargetIsDownUpAndClick()
    {
        var canvas = NewInteractiveCanvas();
        var target = NewTarget("target", canvas, new Vector2(100, 100), new Vector2(100, 50));
        Host.Step();

        ClickAt(new Vector2(150, 120));

        // Selection happens before the press is delivered, and the potential drag is announced on
        // the press, before it is known whether a drag will follow.
        Assert.Equal(["target.Enter", "target.Select", "target.Down", "target.InitDrag", "target.Up", "target.Click"], Heard());
        Assert.Same(target.gameObject, Events.currentSelectedGameObject);
        Assert.Equal(1, target.LastPointer!.clickCount);
        Assert.Equal(new Vector2(150, 120), target.LastPointer.pressPosition);
        Assert.True(Events.IsPointerOverGameObject());
    }

    [Fact]
    public void ReleasingOverAnotherObjectIsNoClick()
    {
        var canvas = NewInteractiveCanvas();
        NewTarget("a", canvas, new Vector2(0, 0), new Vector2(50, 50));
        var b = NewGraphic<Image>("b", canvas, new Vector2(100, 0), new Vector2(50, 50));
        b.gameObject.AddComponent<EventRecorder>();
        Host.Step();
        MoveTo(new Vector2(10, 10));
        Press();
        Log.Clear();

        MoveTo(new Vector2(5, 12));
        // Travels 110 pixels from the press at (10, 10) and ends over b, so the release finishes a
        // drag begun on a and drops it on b.
        MoveTo(new Vector2(120, 10));
        Release();

        Assert.DoesNotContain(Heard(), e => e.EndsWith(".Click", StringComparison.Ordinal));
        Assert.Contains("a.Up", Heard());
        Assert.Contains("a.BeginDrag", Heard());
        Assert.Contains("b.Drop", Heard());
        // The drag's source hears the end last, after the target has received the drop.
        Assert.Equal("a.EndDrag", Heard()[^1]);
    }

    [Fact]
    public void DownBubblesToTheFirstHandlerAndEnterGoesParentsDownExitChildrenUp()
    {
        var canvas = NewInteractiveCanvas();
        var panel = NewTarget("panel", canvas, new Vector2(0, 0), new Vector2(200, 200));
        // The leaf has no recorder, so it can be hit but hears nothing; its events have to pass to
        // an ancestor.
        var leaf = NewGraphic<Image>("leaf", panel, new Vector2(10, 10), new Vector2(50, 50));
        var inner = NewGraphic<Image>("inner", leaf, new Vector2(10, 10), new Vector2(20, 20));
        inner.gameObject.AddComponent<EventRecorder>();
        Host.Step();

        MoveTo(new Vector2(25, 25));
        Assert.Equal(["panel.Enter", "inner.Enter"], Heard());
        Log.Clear();
        MoveTo(new Vector2(150, 150));
        // The pointer has left inner but is still inside panel, so panel hears no exit.
        Assert.Equal(["inner.Exit"], Heard());
        Log.Clear();
        MoveTo(new Vector2(500, 500));
        Assert.Equal(["panel.Exit"], Heard());
        Log.Clear();

        // Hits the leaf, which covers 10 to 60, but misses inner, which covers 20 to 40.
        MoveTo(new Vector2(15, 15));
        Log.Clear();
        Press();
        Assert.Contains("panel.Down", Heard());
        Assert.DoesNotContain(Heard(), e => e.StartsWith("leaf", StringComparison.Ordinal));
        // pointerPress is the object whose handler took the press, and rawPointerPress is the one
        // that was actually hit.
        Assert.Same(panel.gameObject, panel.LastPointer!.pointerPress);
        Assert.Same(leaf.gameObject, panel.LastPointer.rawPointerPress);
    }

    [Fact]
    public void ADragPastTheThresholdBeginsOnceThenDragsAndEnds()
    {
        var canvas = NewInteractiveCanvas();
        NewTarget("source", canvas, new Vector2(0, 0), new Vector2(300, 300));
        Events.pixelDragThreshold = 20;
        Host.Step();
        MoveTo(new Vector2(50, 50));
        Press();
        Log.Clear();

        // About 11.2 pixels from the press (10 across, 5 up), which is below the threshold of 20,
        // so nothing is sent.
        MoveTo(new Vector2(60, 55));
        Assert.Empty(Heard());
        // Now 30 pixels away: BeginDrag and the first Drag arrive in the same move.
        MoveTo(new Vector2(80, 50));
        MoveTo(new Vector2(90, 50));
        Release();

        // The source is also under the pointer at the release and so receives its own drop. There
        // is no Click, although press and release hit the same object, because a drag took place.
        Assert.Equal(["source.BeginDrag", "source.Drag", "source.Drag", "source.Up", "source.Drop", "source.EndDrag"], Heard());
    }

    [Fact]
    public void TheWheelScrollsTheHandlerUnderThePointer()
    {
        var canvas = NewInteractiveCanvas();
        var list = NewTarget("list", canvas, new Vector2(0, 0), new Vector2(100, 100));
        NewGraphic<Image>("row", list, new Vector2(0, 0), new Vector2(100, 20));
        Host.Step();
        MoveTo(new Vector2(10, 10));
        Log.Clear();

        InputInjector.Scroll(new Vector2(0, 3));
        Host.Step();

        // The row under the pointer has no scroll handler, so the event goes up to the list.
        Assert.Equal(["list.Scroll"], Heard());
        Assert.Equal(new Vector2(0, 3), list.LastPointer!.scrollDelta);
    }

    [Fact]
    public void TheSelectionHearsUpdatesEveryFrameAndSubmitOnReturn()
    {
        var canvas = NewInteractiveCanvas();
        var field = NewTarget("field", canvas, new Vector2(200, 200), new Vector2(100, 100));
        Host.Step();
        Events.SetSelectedGameObject(field.gameObject);
        Log.Clear();

        Host.Step(3);
        InputInjector.PressKey(KeyCode.Return);
        Host.Step();

        // Three steps plus the one with the key press make four updates.
        Assert.Equal(4, Log.Count(e => e == "field.UpdateSelected"));
        Assert.Equal(["field.Submit"], Heard());

        Events.SetSelectedGameObject(null);
        // Deselect is sent during the call itself, without another step.
        Assert.Equal(["field.Submit", "field.Deselect"], Heard());
    }

    [Fact]
    public void PressingEmptySpaceClearsTheSelection()
    {
        var canvas = NewInteractiveCanvas();
        var field = NewTarget("field", canvas, new Vector2(0, 0), new Vector2(100, 100));
        Host.Step();
        ClickAt(new Vector2(50, 50));
        Assert.Same(field.gameObject, Events.currentSelectedGameObject);

        // Nothing lies at this point, and a press that hits no object clears the selection.
        ClickAt(new Vector2(400, 400));

        Assert.Null(Events.currentSelectedGameObject);
        Assert.Contains("field.Deselect", Heard());
        Assert.False(Events.IsPointerOverGameObject());
    }

    [Fact]
    public void AFingerIsAPointerThatEntersPressesClicksAndExits()
    {
        Input.mouseEmulatesTouch = false;
        var canvas = NewInteractiveCanvas();
        var target = NewTarget("target", canvas, new Vector2(0, 0), new Vector2(100, 100));
        Host.Step();

        InputInjector.BeginTouch(3, new Vector2(40, 40));
        Host.Step();
        InputInjector.EndTouch(3);
        Host.Step();

        // The finger ends with an Exit, since lifting it removes the pointer; a mouse stays over
        // its target after the click. The touch's own id, 3, becomes the pointer id.
        Assert.Equal(["target.Enter", "target.Select", "target.Down", "target.InitDrag", "target.Up", "target.Click", "target.Exit"], Heard());
        Assert.Equal(3, target.LastPointer!.pointerId);
    }

    [Fact]
    public void OnlyEnabledHandlersHearAndTheDataTypeIsChecked()
    {
        var canvas = NewInteractiveCanvas();
        var target = NewTarget("target", canvas, new Vector2(0, 0), new Vector2(100, 100));
        var second = target.gameObject.AddComponent<EventRecorder>();
        second.enabled = false;
        var data = new PointerEventData(Events);

        Assert.True(ExecuteEvents.Execute(target.gameObject, data, ExecuteEvents.pointerClickHandler));
        // The object carries two recorders under one name, so a second line would appear here if
        // the disabled one had been called.
        Assert.Equal(["target.Click"], Log);
        Assert.True(ExecuteEvents.CanHandleEvent<IPointerClickHandler>(target.gameObject));
        Assert.False(ExecuteEvents.CanHandleEvent<IPointerClickHandler>(canvas.gameObject));
        // A pointer handler refuses plain event data with an exception instead of skipping the
        // call.
        Assert.Throws<ArgumentException>(() => ExecuteEvents.pointerClickHandler(target, new BaseEventData(Events)));
    }
}
