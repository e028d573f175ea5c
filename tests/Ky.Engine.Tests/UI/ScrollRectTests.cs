/*
 * Plays mouse drags and wheel turns on a ScrollRect and checks where its content ends up. NewList
 * builds the list and Drag moves the pointer through a path, one frame a point, so the ScrollRect
 * sees the same sequence of events as in play. The content is 200 taller than the view, so its y
 * runs from 0, where the normalized position is 0, down to -200, where it is 1.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class ScrollRectTests : PointerFixture
{
    /// <summary>A 100 × 100 vertical list over a 100 × 300 content whose bottom sits on the viewport's bottom.</summary>
    ScrollRect NewList(ScrollRect.MovementType movement)
    {
        // The view sits at the origin of an unscaled canvas, so pointer positions in the tests are
        // also points in the view.
        var canvas = NewInteractiveCanvas();
        var view = NewGraphic<Image>("view", canvas, new Vector2(0, 0), new Vector2(100, 100));
        var content = NewRect("content", view, new Vector2(0, 0), new Vector2(100, 300));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        Host.Step();
        return scroll;
    }

    void Drag(params Vector2[] path)
    {
        // The path needs at least one point. The first is reached before the button goes down, so
        // it is where the drag starts and moves nothing itself.
        MoveTo(path[0]);
        Press();
        foreach (var point in path.Skip(1))
            MoveTo(point);
        Release();
    }

    [Fact]
    public void DraggingMovesTheContentByThePointerDelta()
    {
        var scroll = NewList(ScrollRect.MovementType.Unrestricted);
        scroll.inertia = false;
        var heard = new List<Vector2>();
        scroll.onValueChanged.AddListener(heard.Add);

        Drag(new Vector2(50, 50), new Vector2(50, 30), new Vector2(60, 10));

        // The pointer goes from y 50 to 10, so the content moves by -40. Its 10 to the right is
        // dropped because horizontal scrolling is off.
        Assert.Equal(new Vector2(0, -40), scroll.content!.anchoredPosition);
        Assert.NotEmpty(heard);
        // No viewport was assigned, so the ScrollRect's own rectangle stands in for it.
        Assert.Same(scroll.transform, scroll.viewport);
    }

    [Fact]
    public void ClampedContentStopsAtBothEnds()
    {
        var scroll = NewList(ScrollRect.MovementType.Clamped);
        scroll.inertia = false;

        Drag(new Vector2(50, 20), new Vector2(50, 70));
        Assert.Equal(0f, scroll.content!.anchoredPosition.y, 3);

        // One drag inside the 100 high view covers 98 at most, so it takes three, 294 in all, to
        // run past the 200 of travel and into the clamp.
        Drag(new Vector2(50, 99), new Vector2(50, 50), new Vector2(50, 1));
        Drag(new Vector2(50, 99), new Vector2(50, 50), new Vector2(50, 1));
        Drag(new Vector2(50, 99), new Vector2(50, 50), new Vector2(50, 1));
        Assert.Equal(-200f, scroll.content.anchoredPosition.y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentGoesPastTheEndWithResistanceAndSpringsBack()
    {
        var scroll = NewList(ScrollRect.MovementType.Elastic);
        MoveTo(new Vector2(50, 20));
        Press();
        MoveTo(new Vector2(50, 70));
        var pulled = scroll.content!.anchoredPosition.y;
        // The pointer pulls 50 past the end. Less than that shows the resistance, more than 0
        // shows that the content is not clamped.
        Assert.InRange(pulled, 1f, 49f);

        Release();
        Host.Step(30);

        Assert.Equal(0f, scroll.content.anchoredPosition.y, 1);
        Assert.Equal(Vector2.zero, scroll.velocity);
    }

    [Fact]
    public void NormalizedPositionsReadTheEndsAndMoveTheContent()
    {
        var scroll = NewList(ScrollRect.MovementType.Clamped);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(-200f, scroll.content!.anchoredPosition.y, 3);

        // Half of the 200 of travel is -100. The x part has no bearing on the vertical position.
        scroll.normalizedPosition = new Vector2(0f, 0.5f);
        Assert.Equal(-100f, scroll.content.anchoredPosition.y, 3);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void InertiaKeepsTheContentMovingAfterReleaseThenItStops()
    {
        var scroll = NewList(ScrollRect.MovementType.Unrestricted);
        // Inertia is left on here, unlike in the drag tests above. The steady downward path leaves
        // a negative velocity at release, which carries the content on.
        Drag(new Vector2(50, 90), new Vector2(50, 70), new Vector2(50, 50), new Vector2(50, 30));
        var released = scroll.content!.anchoredPosition.y;
        Assert.True(scroll.velocity.y < 0f);

        Host.Step(5);
        Assert.True(scroll.content.anchoredPosition.y < released);

        // The velocity has to reach exactly zero, not just become small; that is why the position
        // can then be compared without a tolerance.
        Host.StepUntil(() => scroll.velocity == Vector2.zero);
        var stopped = scroll.content.anchoredPosition.y;
        Host.Step(10);
        Assert.Equal(stopped, scroll.content.anchoredPosition.y);
    }

    [Fact]
    public void TheWheelScrollsTheContent()
    {
        var scroll = NewList(ScrollRect.MovementType.Clamped);
        scroll.verticalNormalizedPosition = 0.5f;
        scroll.scrollSensitivity = 10f;
        // The pointer is put over the list before the wheel turns, so that the list is what gets
        // scrolled.
        MoveTo(new Vector2(50, 50));

        InputInjector.Scroll(new Vector2(0, 1));
        Host.Step();

        // One notch times the sensitivity of 10 moves the content from -100 to -110, towards the
        // top end of the list.
        Assert.Equal(-110f, scroll.content!.anchoredPosition.y, 3);
    }
}
