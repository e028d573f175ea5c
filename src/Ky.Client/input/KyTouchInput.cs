using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Platform;
using Ky.Scripting;
using EngineInput = Ky.Engine.InputSystem.Input;

namespace Ky.Input;

/// <summary>
/// Turns the touches on its part of the screen (<see cref="retrictArea"/>) into gestures for Lua: the main finger's
/// down, move, move delta, up and cancel, the pinch of a second finger, and the back button. A touch that begins over
/// UI (as <see cref="checkGUIHandler"/> says) is ignored, and so are fingers 3 and up. Touches are read once a frame;
/// on the desktop the left mouse button is finger 0 and Alt during the drag adds finger 1. The back button is
/// Android's back key, and Escape on the desktop, raised every 0.2 s of game time while it is held and no finger is
/// down. Pausing or resuming the application ends the gesture with an up event at (0, 0). Main thread only.
/// </summary>
[LuaBind]
public class KyTouchInput : Behaviour
{
    const int TrackedFingers = 3;
    const int DownPositions = 5;
    const float BackButtonRepeat = 0.2f;

    /// <summary>The main finger went down, at its position.</summary>
    public TouchInputEvent? touchInputDownEventHandler;

    /// <summary>The main finger moved, to its new position.</summary>
    public TouchInputEvent? touchInputMoveEventHandler;

    /// <summary>The main finger moved, by this much since the last frame.</summary>
    public TouchInputEvent? touchInputMoveDeltaEventHandler;

    /// <summary>The main finger was lifted, at its position (at (0, 0) when the gesture is reset).</summary>
    public TouchInputEvent? touchInputUpEventHandler;

    /// <summary>The system cancelled the main finger, at its position.</summary>
    public TouchInputEvent? touchInputCancelEventHandler;

    /// <summary>The distance between the main and the second finger changed.</summary>
    public TouchInputPinchEvent? touchInputPinchEventHandler;

    /// <summary>True for a position over UI; without it no position is.</summary>
    public TouchCheckGUI? checkGUIHandler;

    /// <summary>The back button.</summary>
    public BackButtonEvent? backButtonEventHandler;

    /// <summary>The finger that owns the gesture; -1 when none.</summary>
    public int mainFingerId = -1;

    /// <summary>The second finger of a pinch; -1 when none.</summary>
    public int subFingerId = -1;

    /// <summary>Where each tracked finger went down, by finger id.</summary>
    public Vector2[] downPos = new Vector2[DownPositions];

    /// <summary>Game time of the last back button event.</summary>
    public float lastTime;

    /// <summary>Scale of a mouse-wheel pinch, kept for scripts; touches do not use it.</summary>
    public float mouseWheelSpeed = 10f;

    /// <summary>The part of the screen listened to.</summary>
    public ScreenArea retrictArea = ScreenArea.FullScreen;

    /// <summary>The component on <paramref name="go"/>, added when it has none.</summary>
    public static KyTouchInput Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<KyTouchInput>() ?? go.AddComponent<KyTouchInput>();
    }

    public void SetRetrictArea(ScreenArea area) => retrictArea = area;

    /// <summary>Whether a touch at <paramref name="pos"/> is this component's: false when it is destroyed or its object inactive.</summary>
    public bool CheckPosition(Vector2 pos)
    {
        if (!IsAlive(this) || !gameObject.activeInHierarchy)
            return false;
        var midX = Screen.width * 0.5f;
        var midY = Screen.height * 0.5f;
        return retrictArea switch
        {
            ScreenArea.FullScreen => true,
            ScreenArea.Left => pos.x < midX,
            ScreenArea.Right => pos.x > midX,
            ScreenArea.Top => pos.y > midY,
            ScreenArea.Bottom => pos.y < midY,
            ScreenArea.TopLeft => pos.x < midX && pos.y > midY,
            ScreenArea.TopRight => pos.x > midX && pos.y > midY,
            ScreenArea.BottomLeft => pos.x < midX && pos.y < midY,
            ScreenArea.BottomRight => pos.x > midX && pos.y < midY,
            _ => false,
        };
    }

    /// <summary>Ends the gesture: with <paramref name="notify"/> and a main finger down, the up event at (0, 0) first.</summary>
    public void ResetAllTouchInfo(bool notify)
    {
        if (notify && mainFingerId != -1)
            touchInputUpEventHandler?.Invoke(Vector2.zero);
        mainFingerId = -1;
        subFingerId = -1;
    }

    /// <summary>Whether the position is over UI, as <see cref="checkGUIHandler"/> answers.</summary>
    public virtual bool CheckGUI(Vector2 pos) => checkGUIHandler?.Invoke(pos) ?? false;

    /// <summary>Called once at creation, for a derived component to set its handlers.</summary>
    protected virtual void InitInputEvent()
    {
    }

    protected override void Awake()
    {
        downPos = new Vector2[DownPositions];
        InitInputEvent();
        KyTouchInputManager.RegisterTouchInput(this);
    }

    protected override void OnDestroy() => KyTouchInputManager.UnregisterTouchInput(this);

    protected override void OnApplicationPause(bool paused) => ResetAllTouchInfo(true);

    protected override void Update()
    {
        var count = EngineInput.touchCount;
        if (count == 0)
        {
            mainFingerId = -1;
            subFingerId = -1;
            RaiseBackButton();
            return;
        }
        for (var i = 0; i < count; i++)
            Follow(EngineInput.GetTouch(i));
    }

    // Android's back key arrives as Escape; desktop players take Escape for it too.
    static bool HasBackKey => Application.platform is RuntimePlatform.Android or RuntimePlatform.LinuxPlayer
        or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxEditor
        or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    void RaiseBackButton()
    {
        if (!HasBackKey || !EngineInput.GetKey(KeyCode.Escape) || !(Time.time > lastTime + BackButtonRepeat))
            return;
        lastTime = Time.time;
        backButtonEventHandler?.Invoke();
    }

    void Follow(in Touch touch)
    {
        if ((uint)touch.fingerId >= TrackedFingers)
            return;
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Begin(touch);
                break;
            case TouchPhase.Moved:
                Move(touch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                End(touch);
                break;
        }
    }

    void Begin(in Touch touch)
    {
        if (CheckGUI(touch.position) || !CheckPosition(touch.position))
            return;
        downPos[touch.fingerId] = touch.position;
        if (mainFingerId == -1)
        {
            mainFingerId = touch.fingerId;
            touchInputDownEventHandler?.Invoke(touch.position);
        }
        else
        {
            subFingerId = touch.fingerId;
        }
    }

    void Move(in Touch touch)
    {
        if (mainFingerId == -1)
            return;
        if (subFingerId == -1)
        {
            if (touch.fingerId != mainFingerId)
                return;
            touchInputMoveEventHandler?.Invoke(touch.position);
            touchInputMoveDeltaEventHandler?.Invoke(touch.deltaPosition);
            return;
        }
        if (FindTouch(mainFingerId) is not { } main || FindTouch(subFingerId) is not { } sub)
            return;
        var now = Vector2.Distance(main.position, sub.position);
        var before = Vector2.Distance(main.position - main.deltaPosition, sub.position - sub.deltaPosition);
        touchInputPinchEventHandler?.Invoke(now - before);
    }

    void End(in Touch touch)
    {
        if (touch.fingerId != mainFingerId)
        {
            subFingerId = -1;
            return;
        }
        mainFingerId = -1;
        subFingerId = -1;
        if (touch.phase == TouchPhase.Canceled)
            touchInputCancelEventHandler?.Invoke(touch.position);
        else
            touchInputUpEventHandler?.Invoke(touch.position);
    }

    static Touch? FindTouch(int fingerId)
    {
        var count = EngineInput.touchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = EngineInput.GetTouch(i);
            if (touch.fingerId == fingerId)
                return touch;
        }
        return null;
    }
}
