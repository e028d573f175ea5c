/*
 * Pins down how injected key, mouse and text events become the state that Input reports.
 * InputInjector only queues events and the next Host.Step applies them, so tests inject, step and
 * then read Input. Key-down, key-up, scroll and text values last one frame, while held keys and
 * the pointer position persist. A second change of the same key waits for the following frame and
 * holds back everything injected after it, so the number of Step calls in each test matters.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.InputSystem;

public sealed class KeyboardAndMouseTests : EngineFixture
{
    /// <summary>
    /// Keeps one entry for each Update call, which shows what game code sees during a frame rather
    /// than what a test reads after it.
    /// </summary>
    sealed class SpaceWatcher : Behaviour
    {
        public readonly List<bool> DownInUpdate = new();

        protected override void Update() => DownInUpdate.Add(Input.GetKeyDown(KeyCode.Space));
    }

    [Theory]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Alpha5)]
    [InlineData(KeyCode.F12)]
    [InlineData(KeyCode.RightControl)]
    public void AKeyIsDownForOneFrameHeldUntilReleasedAndUpForOneFrame(KeyCode key)
    {
        InputInjector.PressKey(key);
        // Injection alone changes nothing; the press is applied by the next step.
        Assert.False(Input.GetKey(key));

        Host.Step();
        Assert.True(Input.GetKey(key));
        Assert.True(Input.GetKeyDown(key));
        Assert.False(Input.GetKeyUp(key));
        Assert.True(Input.anyKey);
        Assert.True(Input.anyKeyDown);

        Host.Step();
        Assert.True(Input.GetKey(key));
        Assert.False(Input.GetKeyDown(key));
        Assert.True(Input.anyKey);
        // Holding a key keeps anyKey true, but anyKeyDown needs a press that is new in this frame.
        Assert.False(Input.anyKeyDown);

        InputInjector.ReleaseKey(key);
        Host.Step();
        Assert.False(Input.GetKey(key));
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.anyKey);
        Assert.False(Input.anyKeyDown);

        Host.Step();
        Assert.False(Input.GetKeyUp(key));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void ChangesOfOneKeyInjectedForTheSameFrameAreEachSeenInAFrameOfTheirOwn(int changes)
    {
        // Even turns press and odd turns release. With 3 changes the frames show press, release,
        // press; folding them into one frame would lose the first press and the release.
        for (var i = 0; i < changes; i++)
        {
            if (i % 2 == 0)
                InputInjector.PressKey(KeyCode.Return);
            else
                InputInjector.ReleaseKey(KeyCode.Return);
        }

        for (var i = 0; i < changes; i++)
        {
            Host.Step();
            var pressed = i % 2 == 0;
            Assert.Equal(pressed, Input.GetKey(KeyCode.Return));
            Assert.Equal(pressed, Input.GetKeyDown(KeyCode.Return));
            Assert.Equal(!pressed, Input.GetKeyUp(KeyCode.Return));
        }
        // One more frame shows that no change is left over. GetKey is not checked, because an odd
        // number of changes leaves the key held.
        Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyUp(KeyCode.Return));
    }

    [Fact]
    public void EventsInjectedAfterOneThatMustWaitWaitWithItInOrder()
    {
        // Frame 1 takes only the press of A. Its release must wait, and B and the text wait behind
        // it although nothing else stops them. Frame 2 can take all three, as they do not change
        // the same key twice.
        InputInjector.PressKey(KeyCode.A);
        InputInjector.ReleaseKey(KeyCode.A);
        InputInjector.PressKey(KeyCode.B);
        InputInjector.TypeText("b");

        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.False(Input.GetKey(KeyCode.B));
        Assert.Equal("", Input.inputString);

        Host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.True(Input.GetKeyDown(KeyCode.B));
        Assert.Equal("b", Input.inputString);
    }

    [Fact]
    public void PressingAHeldKeyOrReleasingAFreeOneChangesNothing()
    {
        // Releasing a free key is no change, so it does not push the press that follows into a
        // later frame.
        InputInjector.ReleaseKey(KeyCode.Escape);
        InputInjector.PressKey(KeyCode.Escape);
        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));

        InputInjector.PressKey(KeyCode.Escape);
        Host.Step();
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.anyKeyDown);

        // The second release has nothing to change. Had it been put off to the next frame,
        // GetKeyUp would be true once more below.
        InputInjector.ReleaseKey(KeyCode.Escape);
        InputInjector.ReleaseKey(KeyCode.Escape);
        Host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void AnyKeyStaysTrueUntilTheLastKeyIsReleased()
    {
        InputInjector.PressKey(KeyCode.LeftShift);
        // A mouse button counts towards anyKey, so it keeps the value true after Shift is
        // released.
        InputInjector.PressMouseButton(1);
        Host.Step();
        InputInjector.ReleaseKey(KeyCode.LeftShift);
        Host.Step();
        Assert.True(Input.anyKey);
        Assert.False(Input.anyKeyDown);

        InputInjector.ReleaseMouseButton(1);
        Host.Step();
        Assert.False(Input.anyKey);
    }

    [Theory]
    [InlineData(0, KeyCode.Mouse0)]
    [InlineData(1, KeyCode.Mouse1)]
    [InlineData(2, KeyCode.Mouse2)]
    [InlineData(6, KeyCode.Mouse6)]
    public void MouseButtonsAreAlsoKeys(int button, KeyCode key)
    {
        InputInjector.PressMouseButton(button);
        Host.Step();
        Assert.True(Input.GetMouseButton(button));
        Assert.True(Input.GetMouseButtonDown(button));
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.anyKeyDown);

        // Releasing by key code ends a press made by button number, so both names must share one
        // state.
        InputInjector.ReleaseKey(key);
        Host.Step();
        Assert.False(Input.GetMouseButton(button));
        Assert.True(Input.GetMouseButtonUp(button));
        Assert.False(Input.GetMouseButtonDown(button));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void AMouseButtonOutsideZeroToSixIsRefused(int button)
    {
        // The expected parameter name comes from this test's own parameter, so renaming that would
        // break the checks.
        Assert.Throws<ArgumentOutOfRangeException>(nameof(button), () => Input.GetMouseButton(button));
        Assert.Throws<ArgumentOutOfRangeException>(nameof(button), () => Input.GetMouseButtonDown(button));
        Assert.Throws<ArgumentOutOfRangeException>(nameof(button), () => Input.GetMouseButtonUp(button));
        Assert.Throws<ArgumentOutOfRangeException>(nameof(button), () => InputInjector.PressMouseButton(button));
        Assert.Throws<ArgumentOutOfRangeException>(nameof(button), () => InputInjector.ReleaseMouseButton(button));
    }

    /// <summary>
    /// The two values lie just outside the range: 330 is one past Mouse6, which is 329.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(330)]
    public void AKeyCodeOutsideTheTableIsRefused(int code)
    {
        var key = (KeyCode)code;
        Assert.Throws<ArgumentOutOfRangeException>("key", () => Input.GetKey(key));
        Assert.Throws<ArgumentOutOfRangeException>("key", () => Input.GetKeyDown(key));
        Assert.Throws<ArgumentOutOfRangeException>("key", () => Input.GetKeyUp(key));
        Assert.Throws<ArgumentOutOfRangeException>("key", () => InputInjector.PressKey(key));
    }

    /// <summary>
    /// These codes are inside the range, so asking about them is allowed and gives false, while
    /// injecting them is refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    public void NoneAndUnnamedCodesCannotBePressedAndAreNeverHeld(int code)
    {
        var key = (KeyCode)code;
        Assert.Throws<ArgumentOutOfRangeException>("key", () => InputInjector.PressKey(key));
        Assert.Throws<ArgumentOutOfRangeException>("key", () => InputInjector.ReleaseKey(key));
        Host.Step();
        Assert.False(Input.GetKey(key) || Input.GetKeyDown(key) || Input.GetKeyUp(key));
    }

    /// <summary>
    /// Guards the numeric values against renumbering, which would change the meaning of any number
    /// kept outside the enum. Letters use their lower-case character codes, so A is 97, the code of
    /// 'a'.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Backspace, 8)]
    [InlineData(KeyCode.Tab, 9)]
    [InlineData(KeyCode.Return, 13)]
    [InlineData(KeyCode.Escape, 27)]
    [InlineData(KeyCode.Space, 32)]
    [InlineData(KeyCode.Alpha0, 48)]
    [InlineData(KeyCode.Alpha9, 57)]
    [InlineData(KeyCode.A, 97)]
    [InlineData(KeyCode.Z, 122)]
    [InlineData(KeyCode.UpArrow, 273)]
    [InlineData(KeyCode.LeftArrow, 276)]
    [InlineData(KeyCode.F1, 282)]
    [InlineData(KeyCode.F12, 293)]
    [InlineData(KeyCode.RightShift, 303)]
    [InlineData(KeyCode.LeftAlt, 308)]
    [InlineData(KeyCode.Mouse0, 323)]
    [InlineData(KeyCode.Mouse6, 329)]
    public void KeyCodesKeepTheirNumbers(KeyCode key, int number) => Assert.Equal(number, (int)key);

    [Fact]
    public void TheMousePositionChangesAtTheNextInputStepAndKeepsZeroDepth()
    {
        Assert.Equal(Vector3.zero, Input.mousePosition);
        InputInjector.SetMousePosition(new Vector2(10f, 20f));
        // Positions do not wait for each other as changes of one key do: both are applied in one
        // frame and the last one wins.
        InputInjector.SetMousePosition(new Vector2(12.5f, 700f));
        Assert.Equal(Vector3.zero, Input.mousePosition);

        Host.Step();
        Assert.True(new Vector3(12.5f, 700f, 0f).Equals(Input.mousePosition));
        Host.Step();
        Assert.True(new Vector3(12.5f, 700f, 0f).Equals(Input.mousePosition));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void APointOrDeltaThatIsNotFiniteIsRefused(float x, float y)
    {
        var value = new Vector2(x, y);
        Assert.Throws<ArgumentException>("position", () => InputInjector.SetMousePosition(value));
        Assert.Throws<ArgumentException>("delta", () => InputInjector.Scroll(value));
        Assert.Throws<ArgumentException>("position", () => InputInjector.BeginTouch(0, value));
        // No touch has begun for finger 0, yet the error names the position, so the point is
        // checked at the call and not when the event is applied.
        Assert.Throws<ArgumentException>("position", () => InputInjector.MoveTouch(0, value));
    }

    [Fact]
    public void ScrollsOfAFrameAddUpAndLastThatFrameOnly()
    {
        InputInjector.Scroll(new Vector2(0f, 1f));
        InputInjector.Scroll(new Vector2(-0.5f, 2f));
        Host.Step();
        // The two scrolls are summed by component: 0 - 0.5 is -0.5 and 1 + 2 is 3.
        Assert.True(new Vector2(-0.5f, 3f).Equals(Input.mouseScrollDelta));

        Host.Step();
        Assert.True(Vector2.zero.Equals(Input.mouseScrollDelta));
    }

    [Fact]
    public void TypedTextIsTheFramesAndIsGoneInTheNext()
    {
        InputInjector.TypeText("ab");
        InputInjector.TypeText("");
        // Pieces are joined in the order they were injected. The empty one adds nothing, and
        // backspace and newline stay in the text as characters.
        InputInjector.TypeText("é\b\n");
        Assert.Equal("", Input.inputString);

        Host.Step();
        Assert.Equal("abé\b\n", Input.inputString);

        Host.Step();
        Assert.Equal("", Input.inputString);
        Assert.Throws<ArgumentNullException>("text", () => InputInjector.TypeText(null!));
    }

    [Fact]
    public void UpdateSeesWhatWasInjectedBeforeItsFrame()
    {
        var watcher = new GameObject("w").AddComponent<SpaceWatcher>();
        // Gives the watcher a frame before the press, which accounts for the first false. The
        // press is seen in the second frame only, so the third is false again though Space is
        // still held.
        Host.Step();
        InputInjector.PressKey(KeyCode.Space);
        Host.Step();
        Host.Step();
        Assert.Equal([false, true, false], watcher.DownInUpdate);
    }

    [Fact]
    public void EventsInjectedFromOtherThreadsAllArriveAtTheNextFrame()
    {
        const int threads = 4;
        const int perThread = 250;
        // Holds the threads until all four are ready, so that their injections really overlap.
        using var start = new Barrier(threads);
        var injectors = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // Only one thread presses the key, and only once, so no event has to wait and
            // everything can arrive in a single frame.
            if (t == 0)
            {
                InputInjector.PressKey(KeyCode.W);
                InputInjector.SetMousePosition(new Vector2(5f, 6f));
            }
            for (var i = 0; i < perThread; i++)
                InputInjector.TypeText(((char)('a' + t)).ToString());
        })).ToList();
        injectors.ForEach(i => i.Start());
        // Every event must be queued before the step. The time limit turns a deadlock into a
        // failure instead of a hang.
        injectors.ForEach(i => Assert.True(i.Join(TimeSpan.FromSeconds(30)), "an injecting thread did not finish"));
        Assert.False(Input.GetKey(KeyCode.W));

        Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.True(new Vector3(5f, 6f, 0f).Equals(Input.mousePosition));
        Assert.Equal(threads * perThread, Input.inputString.Length);
        // The order between threads is not fixed, so letters are counted instead: 250 each of a to
        // d, 1000 in total.
        for (var t = 0; t < threads; t++)
            Assert.Equal(perThread, Input.inputString.Count(c => c == 'a' + t));
    }

    [Fact]
    public void ANewSessionForgetsKeysPositionsAndWaitingEvents()
    {
        InputInjector.PressKey(KeyCode.A);
        InputInjector.SetMousePosition(new Vector2(3f, 4f));
        Host.Step();
        // Both switches are true in a new session, so they are turned off here to show that
        // Restart puts them back.
        Input.mouseEmulatesTouch = false;
        Input.multiTouchEnabled = false;
        // Left in the queue on purpose: no step runs before the session ends.
        InputInjector.PressKey(KeyCode.B);

        Restart();
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.False(Input.anyKey);
        Assert.Equal(Vector3.zero, Input.mousePosition);
        Assert.True(Input.mouseEmulatesTouch);
        Assert.True(Input.multiTouchEnabled);
        // Only a step would apply a press of B that had survived. It also shows that forgetting A
        // does not count as releasing it.
        Host.Step();
        Assert.False(Input.GetKey(KeyCode.B));
        Assert.False(Input.GetKeyUp(KeyCode.A));
    }
}
