using Ky.Engine.Core;
using Ky.Resources;
using Ky.Scripting;
using Ky.Util;

namespace Ky.UI;

/// <summary>
/// The open and close animation of a dialog, and its callbacks. A scale dialog grows out of its centre with a spring
/// in 0.3 s and shrinks in 0.2 s; a position dialog slides in from the right and back out in
/// <see cref="visibleAnimationTime"/>; a dialog without an animation opens and closes at once. A closed dialog is
/// recycled into the object pool. Main thread only.
/// </summary>
[LuaBind]
public class UIDialogView : Behaviour
{
    const float ScaleShowSeconds = 0.3f;
    const float ScaleHideSeconds = 0.2f;

    /// <summary>The dialog service's own close handling; runs before <see cref="hideCallback"/>.</summary>
    public List<DialogCloseDelegate> HideEvent { get; private set; } = [];

    /// <summary>The callers' close callbacks, in the order they were added.</summary>
    public List<DialogCloseDelegate> hideCallback { get; private set; } = [];

    /// <summary>Called when the open animation has ended.</summary>
    public List<DialogShowedDelegate> ShowedEvent { get; private set; } = [];

    /// <summary>How the dialog opens and closes.</summary>
    public ShowAnimType animType = ShowAnimType.scaleAnim;

    /// <summary>Whether the dialog wants the modal backdrop behind it.</summary>
    public bool mIsModal;

    /// <summary>The length in seconds of the slide of a position dialog.</summary>
    public float visibleAnimationTime = 0.5f;

    /// <summary>Seconds into the running animation.</summary>
    public float visibleAnimationTimer;

    /// <summary>The dialog's scale at rest.</summary>
    public Vector3 defaultScale = Vector3.one;

    /// <summary>The animation running.</summary>
    public VisibleType visibleType;

    /// <summary>How far a position dialog slides: half the UI's width.</summary>
    public float showPosMoveLength;

    /// <summary>The state the dialog closes with.</summary>
    public DialogState mState;

    object? m_data;

    /// <summary>Whatever the game attached to the dialog.</summary>
    public object? Data => m_data;

    /// <summary>Attaches <paramref name="data"/> to the dialog.</summary>
    public void SetData(object? data) => m_data = data;

    /// <summary>Starts the open animation, unless it is running already; without an animation the dialog is shown at once.</summary>
    public virtual void Show()
    {
        if (visibleType == VisibleType.SHOW)
            return;
        Prepare();
        visibleAnimationTimer = 0f;
        visibleType = VisibleType.SHOW;
        if (animType == ShowAnimType.none)
            EndShow();
    }

    /// <summary>
    /// Starts the close animation with <paramref name="state"/>, unless it is running already; at its end the dialog is
    /// removed. Without an animation the dialog is removed at once.
    /// </summary>
    public virtual void Hide(DialogState state)
    {
        if (visibleType == VisibleType.HIDE)
            return;
        mState = state;
        visibleAnimationTimer = 0f;
        visibleType = VisibleType.HIDE;
        if (animType == ShowAnimType.none)
            EndHide();
    }

    /// <summary>
    /// Recycles the dialog into the object pool, then calls the service's close handling and the callers' close
    /// callbacks with this view and <see cref="mState"/>, and forgets all callbacks.
    /// </summary>
    public void Remove()
    {
        visibleType = VisibleType.NONE;
        ObjectPool.Recycle(gameObject);
        // Taken before they run: a callback that shows this dialog again adds to fresh lists, which are kept.
        var service = HideEvent;
        var callers = hideCallback;
        HideEvent = [];
        hideCallback = [];
        ShowedEvent = [];
        foreach (var call in service)
            Run(() => call(this, mState));
        foreach (var call in callers)
            Run(() => call(this, mState));
    }

    protected override void Update()
    {
        if (visibleType == VisibleType.NONE)
            return;
        visibleAnimationTimer += Time.deltaTime;
        if (animType == ShowAnimType.scaleAnim)
            StepScale();
        else if (animType == ShowAnimType.positionAnim)
            StepPosition();
    }

    protected override void OnDestroy()
    {
        HideEvent = [];
        hideCallback = [];
        ShowedEvent = [];
    }

    void Prepare()
    {
        if (animType == ShowAnimType.positionAnim)
        {
            transform.localScale = Vector3.one;
            showPosMoveLength = (UIManager.Instance?.size.x ?? 1f) * 0.5f;
            transform.localPosition = new Vector3(showPosMoveLength, 0f, 0f);
        }
        else if (animType == ShowAnimType.scaleAnim)
        {
            defaultScale = Vector3.one;
            transform.localScale = Vector3.zero;
        }
    }

    void StepScale()
    {
        var showing = visibleType == VisibleType.SHOW;
        var length = showing ? ScaleShowSeconds : ScaleHideSeconds;
        var t = visibleAnimationTimer;
        if (t < length)
        {
            var p = t / length;
            var k = showing ? Ease.Spring(MathF.Sin(p)) : MathF.Cos(p);
            transform.localScale = new Vector3(k, k, 1f);
        }
        else if (showing)
        {
            transform.localScale = defaultScale;
            EndShow();
        }
        else
        {
            transform.localScale = Vector3.zero;
            EndHide();
        }
    }

    void StepPosition()
    {
        var showing = visibleType == VisibleType.SHOW;
        var length = visibleAnimationTime;
        var t = visibleAnimationTimer;
        var distance = showPosMoveLength;
        if (t < length)
        {
            var a = Mathf.Clamp(MathF.Sin(t * 90f / length * Mathf.Deg2Rad), 0f, 1f);
            transform.localPosition = new Vector3(showing ? distance * (1f - a) : distance * a, 0f, 0f);
        }
        else if (showing)
        {
            transform.localPosition = Vector3.zero;
            EndShow();
        }
        else
        {
            transform.localPosition = new Vector3(distance, 0f, 0f);
            EndHide();
        }
    }

    void EndShow()
    {
        visibleType = VisibleType.NONE;
        foreach (var call in ShowedEvent.ToArray())
            Run(() => call(this));
    }

    void EndHide()
    {
        visibleType = VisibleType.NONE;
        Remove();
    }

    // One failing callback (a Lua error) must not keep the others, such as the one that opens the next dialog, from running.
    void Run(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
