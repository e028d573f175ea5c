/*
 * Pins down how the mouse stands in for touches: the left button drives finger 0, and Alt adds
 * finger 1, mirrored about the point where the drag began. Tests inject events, step one frame and
 * compare Input.touches through Finger and AssertFinger. A finger shows Began in its first frame,
 * Moved or Stationary while it lasts, and Ended in the frame of its release, and it is gone in the
 * next. Phases and deltas are relative to the previous frame, so the steps cannot be merged or
 * reordered.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.InputSystem;

public sealed class MouseTouchTests : EngineFixture
{
    [Fact]
    public void ALeftButtonDragIsFingerZero()
    {
        InputInjector.SetMousePosition(new Vector2(100f, 100f));
        InputInjector.PressMouseButton(0);
        // A float argument is the length of one frame in seconds, where an int is a number of
        // frames.
        Host.Step(0.02f);
        Assert.True(Input.GetMouseButtonDown(0));
        // The pointer was moved in the same frame, but a finger that has just begun has no earlier
        // position, so its delta is zero.
        AssertFinger(0, TouchPhase.Began, new Vector2(100f, 100f), Vector2.zero);

        InputInjector.SetMousePosition(new Vector2(130f, 90f));
        Host.Step(0.02f);
        // The delta is the change since the last frame: 130 - 100 is 30 and 90 - 100 is -10.
        AssertFinger(0, TouchPhase.Moved, new Vector2(130f, 90f), new Vector2(30f, -10f));
        Assert.Equal(0.02f, Finger(0).deltaTime, 5);

        Host.Step(0.02f);
        AssertFinger(0, TouchPhase.Stationary, new Vector2(130f, 90f), Vector2.zero);

        InputInjector.SetMousePosition(new Vector2(135f, 90f));
        InputInjector.ReleaseMouseButton(0);
        Host.Step(0.02f);
        Assert.True(Input.GetMouseButtonUp(0));
        // Move and release share a frame, so the ended touch still carries the last movement, 135
        // - 130.
        AssertFinger(0, TouchPhase.Ended, new Vector2(135f, 90f), new Vector2(5f, 0f));

        Host.Step(0.02f);
        Assert.Equal(0, Input.touchCount);

        // Moving with the button up moves the pointer only.
        InputInjector.SetMousePosition(new Vector2(1f, 1f));
        Host.Step(0.02f);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void AClickInjectedForOneFrameIsAPressAndATouchThenAReleaseAndItsEnd()
    {
        InputInjector.SetMousePosition(new Vector2(64f, 32f));
        InputInjector.PressMouseButton(0);
        // This is a second change of the same button, so it waits a frame. Without that, the click
        // would never be seen as pressed.
        InputInjector.ReleaseMouseButton(0);

        Host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButtonUp(0));
        AssertFinger(0, TouchPhase.Began, new Vector2(64f, 32f), Vector2.zero);

        Host.Step();
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetMouseButtonUp(0));
        AssertFinger(0, TouchPhase.Ended, new Vector2(64f, 32f), Vector2.zero);

        Host.Step();
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(KeyCode.LeftAlt)]
    [InlineData(KeyCode.RightAlt)]
    public void AltDuringADragAddsAFingerMirroredAboutWhereTheDragBegan(KeyCode alt)
    {
        InputInjector.SetMousePosition(new Vector2(200f, 200f));
        InputInjector.PressMouseButton(0);
        Host.Step();
        InputInjector.SetMousePosition(new Vector2(220f, 190f));
        InputInjector.PressKey(alt);
        Host.Step();
        Assert.Equal(2, Input.touchCount);
        AssertFinger(0, TouchPhase.Moved, new Vector2(220f, 190f), new Vector2(20f, -10f));
        // Each coordinate is twice the drag's start less the pointer: 400 - 220 is 180 and 400 -
        // 190 is 210.
        AssertFinger(1, TouchPhase.Began, new Vector2(180f, 210f), Vector2.zero);

        InputInjector.SetMousePosition(new Vector2(250f, 200f));
        Host.Step();
        AssertFinger(0, TouchPhase.Moved, new Vector2(250f, 200f), new Vector2(30f, 10f));
        // The mirror of (250, 200) is (150, 200). Measured from (180, 210), that is a move of
        // (-30, -10), the opposite of finger 0's.
        AssertFinger(1, TouchPhase.Moved, new Vector2(150f, 200f), new Vector2(-30f, -10f));

        InputInjector.ReleaseKey(alt);
        Host.Step();
        AssertFinger(0, TouchPhase.Stationary, new Vector2(250f, 200f), Vector2.zero);
        AssertFinger(1, TouchPhase.Ended, new Vector2(150f, 200f), Vector2.zero);

        Host.Step();
        Assert.Equal([0], Input.touches.Select(t => t.fingerId));

        // Alt again brings it back; the button's release ends both.
        InputInjector.PressKey(alt);
        Host.Step();
        // The mirror centre is still (200, 200), where the drag began, and not the pointer's place
        // when Alt was pressed again.
        AssertFinger(1, TouchPhase.Began, new Vector2(150f, 200f), Vector2.zero);
        InputInjector.ReleaseMouseButton(0);
        Host.Step();
        AssertFinger(0, TouchPhase.Ended, new Vector2(250f, 200f), Vector2.zero);
        AssertFinger(1, TouchPhase.Ended, new Vector2(150f, 200f), Vector2.zero);
        // Alt is still down, so it was the button's release that ended finger 1.
        Assert.True(Input.GetKey(alt));

        Host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void ADragStartedWithAltHeldBeginsBothFingersAtThePointer()
    {
        InputInjector.PressKey(KeyCode.LeftAlt);
        Host.Step();
        Assert.Equal(0, Input.touchCount);

        InputInjector.SetMousePosition(new Vector2(50f, 60f));
        InputInjector.PressMouseButton(0);
        Host.Step();
        AssertFinger(0, TouchPhase.Began, new Vector2(50f, 60f), Vector2.zero);
        // The drag begins at the pointer, so the mirror of that point is the point itself and both
        // fingers coincide.
        AssertFinger(1, TouchPhase.Began, new Vector2(50f, 60f), Vector2.zero);

        InputInjector.SetMousePosition(new Vector2(70f, 65f));
        Host.Step();
        // Mirrored about (50, 60), the pointer at (70, 65) gives (100 - 70, 120 - 65), which is
        // (30, 55).
        AssertFinger(1, TouchPhase.Moved, new Vector2(30f, 55f), new Vector2(-20f, -5f));
    }

    [Fact]
    public void TheMirroredFingerStaysWhileEitherAltIsHeld()
    {
        InputInjector.PressKey(KeyCode.LeftAlt);
        InputInjector.PressMouseButton(0);
        InputInjector.PressKey(KeyCode.RightAlt);
        Host.Step();
        InputInjector.ReleaseKey(KeyCode.LeftAlt);
        Host.Step();
        // RightAlt is still held, so releasing the other one neither ends the finger nor starts it
        // anew.
        Assert.Equal(TouchPhase.Stationary, Finger(1).phase);

        InputInjector.ReleaseKey(KeyCode.RightAlt);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, Finger(1).phase);
    }

    [Fact]
    public void AltPressedAndReleasedForOneFrameShowsTheMirroredFingerForTwoFrames()
    {
        InputInjector.PressMouseButton(0);
        Host.Step();
        InputInjector.PressKey(KeyCode.LeftAlt);
        // The release waits for the second frame, so finger 1 is seen to begin before it ends.
        InputInjector.ReleaseKey(KeyCode.LeftAlt);

        Host.Step();
        Assert.Equal(TouchPhase.Began, Finger(1).phase);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, Finger(1).phase);
        Assert.True(Input.GetKeyUp(KeyCode.LeftAlt));
        Assert.Equal(TouchPhase.Stationary, Finger(0).phase);
        Host.Step();
        Assert.Equal([0], Input.touches.Select(t => t.fingerId));
    }

    [Fact]
    public void TheButtonReleasedWithAltPressedForOneFrameWaitsForTheMirroredFingerToBegin()
    {
        InputInjector.PressMouseButton(0);
        Host.Step();
        InputInjector.PressKey(KeyCode.RightAlt);
        // The button changes only once here, yet its release must wait. Applied together with Alt,
        // it would end the drag before finger 1 had been seen to begin.
        InputInjector.ReleaseMouseButton(0);

        Host.Step();
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], Input.touches.Select(t => t.phase));
        Host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Input.touches.Select(t => t.phase));
    }

    [Fact]
    public void AltAndTheButtonsReleasedTogetherEndBothFingersInTheSameFrame()
    {
        InputInjector.PressMouseButton(0);
        Host.Step();
        InputInjector.PressKey(KeyCode.LeftAlt);
        Host.Step();
        // Finger 1 has already begun, so neither release needs to wait and one frame ends both
        // fingers.
        InputInjector.ReleaseKey(KeyCode.LeftAlt);
        InputInjector.ReleaseMouseButton(0);
        Host.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Input.touches.Select(t => t.phase));
    }

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.RightControl)]
    [InlineData(KeyCode.LeftShift)]
    public void OtherModifiersAddNoFinger(KeyCode modifier)
    {
        InputInjector.PressKey(modifier);
        InputInjector.PressMouseButton(0);
        Host.Step();
        Assert.Equal([0], Input.touches.Select(t => t.fingerId));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OtherButtonsMakeNoTouch(int button)
    {
        InputInjector.PressMouseButton(button);
        Host.Step();
        Assert.True(Input.GetMouseButton(button));
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void WithoutEmulationTheLeftButtonMakesNoTouchButADragUnderWayFinishes()
    {
        InputInjector.PressMouseButton(0);
        Host.Step();
        // The switch affects only drags that start later. This one goes on to move and end, so no
        // finger is left without an Ended phase.
        Input.mouseEmulatesTouch = false;
        InputInjector.SetMousePosition(new Vector2(9f, 9f));
        Host.Step();
        Assert.Equal(TouchPhase.Moved, Finger(0).phase);
        InputInjector.ReleaseMouseButton(0);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, Finger(0).phase);

        InputInjector.PressMouseButton(0);
        InputInjector.PressKey(KeyCode.LeftAlt);
        Host.Step();
        // The button itself is still reported; only the touch is left out.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void WithoutMultiTouchAltAddsNoFinger()
    {
        Input.multiTouchEnabled = false;
        InputInjector.PressMouseButton(0);
        InputInjector.PressKey(KeyCode.RightAlt);
        Host.Step();
        Assert.Equal([0], Input.touches.Select(t => t.fingerId));

        InputInjector.ReleaseKey(KeyCode.RightAlt);
        InputInjector.ReleaseMouseButton(0);
        Host.Step();
        // A single phase in the list shows that releasing Alt ended no second finger.
        Assert.Equal([TouchPhase.Ended], Input.touches.Select(t => t.phase));
    }

    /// <summary>
    /// Fails when no touch has this id and also when two share it, so every check through it covers
    /// uniqueness too.
    /// </summary>
    static Touch Finger(int fingerId) => Assert.Single(Input.touches, t => t.fingerId == fingerId);

    static void AssertFinger(int fingerId, TouchPhase phase, Vector2 position, Vector2 delta)
    {
        var touch = Finger(fingerId);
        Assert.Equal(phase, touch.phase);
        // A plain truth check would not show the values, so the message gives the actual position.
        Assert.True(position == touch.position, $"finger {fingerId} at {touch.position}");
        Assert.True(delta == touch.deltaPosition, $"finger {fingerId} moved by {touch.deltaPosition}");
    }
}
