/*
 * Drives KyTouchInput with injected touches, mouse and keys, and compares the gesture events it
 * raises with an expected list. Listen starts the session, adds the component and hooks its
 * handlers so that they write into m_events as text. Step injects input and then runs one frame,
 * so what a single Step injects reaches the component together. The tests then read m_events in
 * order, along with the ids of the main and second finger, where -1 stands for none.
 */
using System.Globalization;
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Platform;
using Ky.Input;

namespace Ky.Client.Tests.Input;

/// <summary>Touch gestures from touches injected into the engine's input, one frame at a time, on a 1080 × 1920 screen.</summary>
public sealed class KyTouchInputTests : IDisposable
{
    /// <summary>
    /// Two of these frames make 0.14 s and three make 0.21 s, so a wait of a fifth of a second ends
    /// on the third.
    /// </summary>
    const float BackTestFrame = 0.07f;

    readonly List<string> m_events = [];
    RuntimePlatform? m_platform;
    ClientSession? m_session;

    public void Dispose() => m_session?.Dispose();

    /// <summary>The session, started on first use on <see cref="m_platform"/> (the machine's own when null).</summary>
    ClientSession Session
    {
        get
        {
            // The session is created late so that a test can set m_platform beforehand; setting it
            // after the first use of Session or Listen has no effect.
            if (m_session is null)
            {
                m_session = new ClientSession(platform: m_platform);
                // This size puts the half lines at x = 540 and y = 960, the values on which the
                // area cases rest.
                Screen.SetResolution(1080, 1920);
            }
            return m_session;
        }
    }

    KyTouchInput Listen(string name = "touch", ScreenArea area = ScreenArea.FullScreen)
    {
        // The session must exist before the GameObject is created and the component added.
        _ = Session;
        var input = KyTouchInput.Get(new GameObject(name));
        input.SetRetrictArea(area);
        input.touchInputDownEventHandler = pos => Record("down", pos);
        input.touchInputMoveEventHandler = pos => Record("move", pos);
        input.touchInputMoveDeltaEventHandler = pos => Record("delta", pos);
        input.touchInputUpEventHandler = pos => Record("up", pos);
        input.touchInputCancelEventHandler = pos => Record("cancel", pos);
        input.touchInputPinchEventHandler = d => m_events.Add("pinch " + d.ToString("0.###", CultureInfo.InvariantCulture));
        input.backButtonEventHandler = () => m_events.Add("back");
        return input;
    }

    /// <summary>
    /// The invariant culture and at most three decimals keep the text the same on machines that
    /// write a decimal comma.
    /// </summary>
    void Record(string what, Vector2 pos) =>
        m_events.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {pos.x:0.###},{pos.y:0.###}"));

    /// <summary>
    /// Injection comes before the frame, so the component sees the new input in this frame and not
    /// in the next one.
    /// </summary>
    void Step(Action? inject = null, float seconds = 1f / 60f)
    {
        inject?.Invoke();
        Session.Host.Step(seconds);
    }

    /// <summary>
    /// Both comparisons are strict: at x = 540 a touch is neither Left nor Right, and at y = 960
    /// neither Top nor Bottom, while FullScreen takes that very point. A corner needs both of its
    /// halves, so (541, 100) fails TopRight on y alone. The undefined area 9 accepts nothing.
    /// </summary>
    [Theory]
    [InlineData(ScreenArea.FullScreen, 540f, 960f, true)]
    [InlineData(ScreenArea.Left, 539f, 100f, true)]
    [InlineData(ScreenArea.Left, 540f, 100f, false)]
    [InlineData(ScreenArea.Right, 541f, 100f, true)]
    [InlineData(ScreenArea.Right, 540f, 100f, false)]
    [InlineData(ScreenArea.Top, 100f, 961f, true)]
    [InlineData(ScreenArea.Top, 100f, 960f, false)]
    [InlineData(ScreenArea.Bottom, 100f, 959f, true)]
    [InlineData(ScreenArea.Bottom, 100f, 960f, false)]
    [InlineData(ScreenArea.TopLeft, 539f, 961f, true)]
    [InlineData(ScreenArea.TopLeft, 539f, 960f, false)]
    [InlineData(ScreenArea.TopRight, 541f, 961f, true)]
    [InlineData(ScreenArea.TopRight, 541f, 100f, false)]
    [InlineData(ScreenArea.BottomLeft, 100f, 100f, true)]
    [InlineData(ScreenArea.BottomLeft, 540f, 100f, false)]
    [InlineData(ScreenArea.BottomRight, 1000f, 100f, true)]
    [InlineData(ScreenArea.BottomRight, 1000f, 1000f, false)]
    [InlineData((ScreenArea)9, 100f, 100f, false)]
    public void ATouchBeginsAGestureOnlyInsideTheAreaWhoseHalfLinesBelongToNeitherSide(ScreenArea area, float x, float y, bool accepted)
    {
        var input = Listen(area: area);

        Step(() => InputInjector.BeginTouch(0, new Vector2(x, y)));

        Assert.Equal(accepted, input.CheckPosition(new Vector2(x, y)));
        Assert.Equal(accepted ? [string.Create(CultureInfo.InvariantCulture, $"down {x},{y}")] : new List<string>(), m_events);
        // An accepted touch makes finger 0 the main finger; a refused one leaves the id at -1.
        Assert.Equal(accepted ? 0 : -1, input.mainFingerId);
    }

    [Fact]
    public void TheMainFingerMovesWithItsDeltaAndEndsWithUpOrCancel()
    {
        var input = Listen();

        Step(() => InputInjector.BeginTouch(0, new Vector2(100, 100)));
        Step(() => InputInjector.MoveTouch(0, new Vector2(130, 90)));
        Step(() => InputInjector.EndTouch(0));
        // The first gesture has ended, so a finger with another id can become the main one.
        Step(() => InputInjector.BeginTouch(1, new Vector2(5, 5)));
        Step(() => InputInjector.CancelTouch(1));

        // The delta is taken from the last position: (130, 90) minus (100, 100) is (30, -10). The
        // up event repeats the last known position, as EndTouch gives none.
        Assert.Equal(["down 100,100", "move 130,90", "delta 30,-10", "up 130,90", "down 5,5", "cancel 5,5"], m_events);
        Assert.Equal((-1, -1), (input.mainFingerId, input.subFingerId));
        // downPos is indexed by finger id, and its entry outlives the gesture.
        Assert.Equal(new Vector2(5, 5), input.downPos[1]);
    }

    [Fact]
    public void ATouchThatBeginsOverUIIsIgnoredThroughout()
    {
        var input = Listen();
        var asked = new List<Vector2>();
        // Answering true says that the point lies over UI, which refuses the touch when it begins.
        input.checkGUIHandler = pos =>
        {
            asked.Add(pos);
            return true;
        };

        Step(() => InputInjector.BeginTouch(0, new Vector2(300, 300)));
        Step(() => InputInjector.MoveTouch(0, new Vector2(320, 300)));
        Step(() => InputInjector.EndTouch(0));

        Assert.Empty(m_events);
        // The handler was asked once, at the begin; the move and the end were dropped without
        // asking again. This has to be checked before the direct CheckGUI call below, which adds a
        // second entry.
        Assert.Equal([new Vector2(300, 300)], asked);
        Assert.True(input.CheckGUI(Vector2.zero));
    }

    [Fact]
    public void AFourthFingerIsIgnoredEntirely()
    {
        var input = Listen();
        // Finger id 3 is refused even when no other finger is down, so it does not become the main
        // finger.
        Step(() => InputInjector.BeginTouch(3, new Vector2(10, 10)));
        Assert.Equal(-1, input.mainFingerId);

        Step(() => InputInjector.BeginTouch(0, new Vector2(100, 100)));
        // Moving and lifting the ignored finger must not disturb the gesture of finger 0, which
        // stays the main finger with no second one.
        Step(() => InputInjector.MoveTouch(3, new Vector2(50, 50)));
        Step(() => InputInjector.EndTouch(3));

        Assert.Equal(["down 100,100"], m_events);
        Assert.Equal((0, -1), (input.mainFingerId, input.subFingerId));
    }

    [Fact]
    public void TwoFingersMovingApartInOneFrameRaiseThePinchOncePerMovedFinger()
    {
        var input = Listen();
        Step(() =>
        {
            InputInjector.BeginTouch(0, new Vector2(100, 500));
            InputInjector.BeginTouch(1, new Vector2(200, 500));
        });

        Step(() =>
        {
            // The distance goes from 100 to 120 in this frame. Both fingers moved, so the change
            // of 20 is raised twice, with the full value both times.
            InputInjector.MoveTouch(0, new Vector2(90, 500));
            InputInjector.MoveTouch(1, new Vector2(210, 500));
        });
        // Now one finger moves and the distance falls from 120 to 110, which gives a single -10.
        Step(() => InputInjector.MoveTouch(1, new Vector2(200, 500)));

        Assert.Equal((0, 1), (input.mainFingerId, input.subFingerId));
        // With two fingers tracked, movement is reported as pinch events alone, without move or
        // delta.
        Assert.Equal(["down 100,500", "pinch 20", "pinch 20", "pinch -10"], m_events);
    }

    [Fact]
    public void LiftingAThirdUntrackedFingerEndsThePinchButNotTheGesture()
    {
        var input = Listen(area: ScreenArea.Left);
        Step(() =>
        {
            InputInjector.BeginTouch(0, new Vector2(100, 500));
            InputInjector.BeginTouch(1, new Vector2(200, 500));
            // This finger starts at x = 900, outside the left half, so it is not tracked.
            InputInjector.BeginTouch(2, new Vector2(900, 500));
        });
        Assert.Equal((0, 1), (input.mainFingerId, input.subFingerId));

        // Lifting the untracked finger still clears the second finger, although finger 1 remains
        // down. The next move of finger 0 is therefore an ordinary move with delta 10 and not a
        // pinch.
        Step(() => InputInjector.EndTouch(2));
        Step(() => InputInjector.MoveTouch(0, new Vector2(110, 500)));

        Assert.Equal((0, -1), (input.mainFingerId, input.subFingerId));
        Assert.Equal(["down 100,500", "move 110,500", "delta 10,0"], m_events);
    }

    [Fact]
    public void PausingWhileAFingerIsDownRaisesOneUpAtTheOrigin()
    {
        var input = Listen();
        Step(() => InputInjector.BeginTouch(0, new Vector2(100, 100)));

        // Pausing ends the gesture at once with an up at (0, 0), not at the finger's position.
        Session.Host.SetPaused(true);
        Session.Host.SetPaused(false);
        // The finger is still down after the pause, but its gesture is over, so its move raises
        // nothing.
        Step(() => InputInjector.MoveTouch(0, new Vector2(120, 100)));

        Assert.Equal(["down 100,100", "up 0,0"], m_events);
        Assert.Equal(-1, input.mainFingerId);
        // With no gesture left to end, a further reset must not raise a second up, so the count
        // stays at 2.
        input.ResetAllTouchInfo(true);
        Assert.Equal(2, m_events.Count);
    }

    [Fact]
    public void AnInactiveComponentAcceptsNoTouchAndTheManagerSkipsIt()
    {
        var left = Listen("left", ScreenArea.Left);
        var right = Listen("right", ScreenArea.Right);
        var anywhere = new Vector2(800, 100);

        // The manager answers whether an input other than the given one accepts the point. At x =
        // 800 the right input does, so left gets true; right gets false because left does not
        // reach that far. Null gives false, even though right would accept the point.
        Assert.True(KyTouchInputManager.CheckPosition(left, anywhere));
        Assert.False(KyTouchInputManager.CheckPosition(right, anywhere));
        Assert.False(KyTouchInputManager.CheckPosition(null, anywhere));
        right.gameObject.SetActive(false);

        Assert.False(right.CheckPosition(anywhere));
        // The same question now gives false, since the inactive right input no longer counts.
        Assert.False(KyTouchInputManager.CheckPosition(left, anywhere));
        Object.Destroy(right.gameObject);
        // One frame runs before the list is read, so that the destroyed object's component has
        // left it.
        Session.Host.Step();
        Assert.Equal([left], KyTouchInputManager.Inputs);
    }

    [Fact]
    public void TheComponentIsRegisteredOnceAndGetFindsIt()
    {
        var input = Listen();

        // Listen has already registered the component, so this second call must leave one entry.
        KyTouchInputManager.RegisterTouchInput(input);

        Assert.Same(input, KyTouchInput.Get(input.gameObject));
        Assert.Equal([input], KyTouchInputManager.Inputs);
        // The default area is read from a bare component, because Listen sets the area itself.
        // This comes after the check of the list, which expects a single input.
        Assert.Equal((ScreenArea.FullScreen, 10f, 5), (new GameObject().AddComponent<KyTouchInput>().retrictArea, input.mouseWheelSpeed, input.downPos.Length));
    }

    [Fact]
    public void TheMouseDragIsFingerZeroAndAltAddsTheMirroredSecondFinger()
    {
        Listen();
        // Moving the mouse with no button held raises nothing.
        Step(() => InputInjector.SetMousePosition(new Vector2(100, 100)));
        Step(() => InputInjector.PressMouseButton(0));
        Step(() => InputInjector.SetMousePosition(new Vector2(150, 100)));
        // Pressing Alt adds the second finger but raises no event by itself; the pinch starts with
        // the next movement.
        Step(() => InputInjector.PressKey(KeyCode.LeftAlt));

        Step(() => InputInjector.SetMousePosition(new Vector2(160, 100)));
        Step(() => InputInjector.ReleaseMouseButton(0));

        // The mouse moves 10 to the right and the mirrored finger 10 to the left, so the distance
        // grows by 20, raised once for each of the two. Releasing the button gives one up, for the
        // main finger.
        Assert.Equal(["down 100,100", "move 150,100", "delta 50,0", "pinch 20", "pinch 20", "up 160,100"], m_events);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    [InlineData(RuntimePlatform.WebGLPlayer, false)]
    public void EscapeHeldRaisesTheBackButtonEveryFifthOfASecondOfGameTimeOnAndroidAndTheDesktop(RuntimePlatform platform, bool raised)
    {
        // The platform must be set before Listen, which starts the session on it.
        m_platform = platform;
        Listen();
        // Ten frames without the key pass 0.7 s, more than the interval, so the first frame with
        // the key held can raise the event at once.
        Session.Host.Step(10, BackTestFrame);

        // Frames of 0.07 s: the event comes at the first frame with the key held, then every third frame.
        Step(() => InputInjector.PressKey(KeyCode.Escape), BackTestFrame);
        // With the press this makes 15 frames held, and the event comes at frames 1, 4, 7, 10 and
        // 13: five times.
        Session.Host.Step(14, BackTestFrame);

        Assert.Equal(raised ? 5 : 0, m_events.Count(e => e == "back"));
        // Escape is still held and the next event would be due in this very frame, the 16th. A
        // finger on the screen holds it back, so the count stays at 5.
        Step(() => InputInjector.BeginTouch(0, new Vector2(10, 10)), BackTestFrame);
        Session.Host.Step(14, BackTestFrame);
        Assert.Equal(raised ? 5 : 0, m_events.Count(e => e == "back"));
    }
}
