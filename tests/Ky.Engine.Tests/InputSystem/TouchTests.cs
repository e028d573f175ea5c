/*
 * Drives simulated fingers through InputInjector and checks what Input reports for them. Injected
 * events show up only when Host.Step runs a frame, so the tests inject, step and then read. Only
 * and AssertTouch look at the frame stepped last, and the step lengths passed in decide the times
 * and tap counts the tests expect.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.InputSystem;

public sealed class TouchTests : EngineFixture
{
    [Theory]
    [InlineData(false, TouchPhase.Ended)]
    [InlineData(true, TouchPhase.Canceled)]
    public void ATouchBeginsMovesRestsEndsAndIsGoneTheFrameAfter(bool cancel, TouchPhase lastPhase)
    {
        InputInjector.BeginTouch(3, new Vector2(100f, 200f));
        Assert.Equal(0, Input.touchCount);

        Host.Step(0.02f);
        AssertTouch(Only(), 3, TouchPhase.Began, new Vector2(100f, 200f), Vector2.zero, 0f);

        // Two moves before one step merge into one Moved. The position is the later one and the
        // delta runs from the previous frame: (110, 195) - (100, 200) = (10, -5).
        InputInjector.MoveTouch(3, new Vector2(104f, 198f));
        InputInjector.MoveTouch(3, new Vector2(110f, 195f));
        Host.Step(0.02f);
        AssertTouch(Only(), 3, TouchPhase.Moved, new Vector2(110f, 195f), new Vector2(10f, -5f), 0.02f);

        Host.Step(0.03f);
        AssertTouch(Only(), 3, TouchPhase.Stationary, new Vector2(110f, 195f), Vector2.zero, 0.03f);

        // The time since the last change spans the frame it rested in.
        InputInjector.MoveTouch(3, new Vector2(120f, 195f));
        Host.Step(0.02f);
        // The resting frame's 0.03 plus this frame's 0.02 gives 0.05, while the delta covers just
        // the new move, 120 - 110 = 10.
        AssertTouch(Only(), 3, TouchPhase.Moved, new Vector2(120f, 195f), new Vector2(10f, 0f), 0.05f);

        if (cancel)
            InputInjector.CancelTouch(3);
        else
            InputInjector.EndTouch(3);
        Host.Step(0.02f);
        // The last frame still reports the touch where it was, with no delta; the step after it
        // removes the touch.
        AssertTouch(Only(), 3, lastPhase, new Vector2(120f, 195f), Vector2.zero, 0.02f);

        Host.Step(0.02f);
        Assert.Equal(0, Input.touchCount);
        Assert.Empty(Input.touches);
    }

    [Fact]
    public void ABeginAndEndInjectedForOneFrameAreSeenInTwoFrames()
    {
        // These three events need three frames, because a begin and an end are not folded
        // together. A tap shorter than a frame is therefore still seen.
        InputInjector.BeginTouch(0, new Vector2(40f, 50f));
        InputInjector.EndTouch(0);
        InputInjector.BeginTouch(0, new Vector2(60f, 50f));

        Host.Step();
        Assert.Equal(TouchPhase.Began, Only().phase);

        Host.Step();
        Assert.Equal(TouchPhase.Ended, Only().phase);

        // The same finger comes back only once its ended touch is gone.
        Host.Step();
        var again = Only();
        Assert.Equal(TouchPhase.Began, again.phase);
        Assert.True(new Vector2(60f, 50f).Equals(again.position));
    }

    [Fact]
    public void TouchesAreCopiesInTheOrderTheFingersBegan()
    {
        // Finger 7 begins a frame before finger 2 and so keeps index 0; an order by id would give
        // [2, 7].
        InputInjector.BeginTouch(7, new Vector2(1f, 1f));
        Host.Step();
        InputInjector.BeginTouch(2, new Vector2(2f, 2f));
        InputInjector.MoveTouch(7, new Vector2(5f, 1f));
        Host.Step();

        var touches = Input.touches;
        Assert.Equal([7, 2], touches.Select(t => t.fingerId));
        Assert.Equal([TouchPhase.Moved, TouchPhase.Began], touches.Select(t => t.phase));
        Assert.Equal(touches, [Input.GetTouch(0), Input.GetTouch(1)]);

        // Writing to the returned array must not reach the engine's state, so GetTouch still gives
        // the moved position.
        touches[0].position = new Vector2(-1f, -1f);
        Assert.True(new Vector2(5f, 1f).Equals(Input.GetTouch(0).position));
    }

    [Fact]
    public void MovesAndEndsOfFingersThatAreUpAreIgnored()
    {
        InputInjector.MoveTouch(4, new Vector2(1f, 1f));
        InputInjector.EndTouch(4);
        InputInjector.CancelTouch(5);
        Host.Step();
        Assert.Equal(0, Input.touchCount);

        InputInjector.BeginTouch(4, new Vector2(1f, 1f));
        // Finger 4 is already down, so this second begin is dropped and the position stays (1, 1).
        InputInjector.BeginTouch(4, new Vector2(9f, 9f));
        Host.Step();
        Assert.True(new Vector2(1f, 1f).Equals(Only().position));
    }

    /// <summary>
    /// Index 1 with one finger is the first index past the end, and index 0 with no fingers shows
    /// that an empty frame has no valid index.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void GetTouchOutsideTheFramesTouchesIsRefusedNamingTheCount(int index, int fingers)
    {
        for (var finger = 0; finger < fingers; finger++)
            InputInjector.BeginTouch(finger, new Vector2(finger, 0f));
        Host.Step();

        // nameof(index) names this test's own parameter, so the check holds only while GetTouch's
        // parameter has the same name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(nameof(index), () => Input.GetTouch(index));
        Assert.Contains($"touchCount is {fingers}", e.Message);
    }

    /// <summary>
    /// The first two cases stay within both limits, with offsets of about 7 and exactly 20. The
    /// last two break one limit each: 0.6 is too late, 25 is too far.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5f, 5f, 2)]
    [InlineData(0.5f, 0f, 20f, 2)]
    [InlineData(0.6f, 0f, 0f, 1)]
    [InlineData(0.2f, 25f, 0f, 1)]
    public void ASecondTapSoonAndNearTheFirstCountsTwo(float gap, float dx, float dy, int expected)
    {
        const float Frame = 0.05f;
        InputInjector.BeginTouch(0, new Vector2(300f, 300f));
        Host.Step(Frame);
        Assert.Equal(1, Only().tapCount);
        InputInjector.EndTouch(0);
        Host.Step(Frame);

        InputInjector.BeginTouch(0, new Vector2(300f + dx, 300f + dy));
        // The pause is made by the length of this one step, in which the second begin is reported.
        Host.Step(gap);
        Assert.Equal(expected, Only().tapCount);
    }

    [Fact]
    public void TapsRepeatedQuicklyCountOnUntilOneIsLateOrADragOrCanceled()
    {
        var counts = new List<int>();
        // The count is taken while the finger is down, before the move and the end are injected. A
        // drag or a cancel therefore shows in the count of the next tap, not of its own.
        void Tap(float wait, Vector2 from, Vector2 to, bool cancel = false)
        {
            Host.Step(wait);
            InputInjector.BeginTouch(0, from);
            Host.Step(0.05f);
            counts.Add(Only().tapCount);
            InputInjector.MoveTouch(0, to);
            if (cancel)
                InputInjector.CancelTouch(0);
            else
                InputInjector.EndTouch(0);
            Host.Step(0.05f);
        }

        var here = new Vector2(50f, 50f);
        Tap(0.1f, here, here);
        Tap(0.1f, here, here);
        Tap(0.1f, here, here);
        Tap(1f, here, here);
        Tap(0.1f, here, here + new Vector2(60f, 0f));
        Tap(0.1f, here, here);
        Tap(0.1f, here, here, cancel: true);
        Tap(0.1f, here, here);
        // The first three taps count up, and the fourth waited 1 s and starts again at 1. The
        // fifth counts 2 but drags 60 away, so the sixth is 1; the seventh counts 2 but is
        // canceled, so the eighth is 1.
        Assert.Equal([1, 2, 3, 1, 2, 1, 2, 1], counts);
    }

    [Fact]
    public void WithoutMultiTouchAFingerThatBeginsWhileAnotherIsDownIsIgnored()
    {
        Input.multiTouchEnabled = false;
        InputInjector.BeginTouch(0, new Vector2(10f, 10f));
        InputInjector.BeginTouch(1, new Vector2(20f, 20f));
        Host.Step();
        Assert.Equal(0, Only().fingerId);

        // A finger beginning while the other ends waits, so no frame reports two.
        InputInjector.EndTouch(0);
        InputInjector.BeginTouch(1, new Vector2(20f, 20f));
        Host.Step();
        Assert.Equal((0, TouchPhase.Ended), (Only().fingerId, Only().phase));
        Host.Step();
        Assert.Equal((1, TouchPhase.Began), (Only().fingerId, Only().phase));
    }

    [Fact]
    public void TouchSupportIsWhatTheBackendReports()
    {
        Assert.False(Input.touchSupported);
        InputInjector.SetTouchSupported(true);
        Assert.True(Input.touchSupported);
        // The injected flag does not outlive the session.
        Restart();
        Assert.False(Input.touchSupported);
    }

    /// <summary>
    /// Checking the count first makes a missing or extra touch fail here, and not as a puzzling
    /// field mismatch later.
    /// </summary>
    static Touch Only()
    {
        Assert.Equal(1, Input.touchCount);
        return Input.GetTouch(0);
    }

    /// <summary>
    /// Times are compared to 5 decimals, since they can be sums of float steps. The tap count must
    /// be 1, so this helper does not fit repeated taps.
    /// </summary>
    static void AssertTouch(Touch touch, int fingerId, TouchPhase phase, Vector2 position, Vector2 delta, float deltaTime)
    {
        Assert.Equal(fingerId, touch.fingerId);
        Assert.Equal(phase, touch.phase);
        Assert.True(position == touch.position, $"position {touch.position}");
        Assert.True(delta == touch.deltaPosition, $"deltaPosition {touch.deltaPosition}");
        Assert.Equal(deltaTime, touch.deltaTime, 5);
        Assert.Equal(1, touch.tapCount);
    }
}
