using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// The popups of the game: any dialog object (<see cref="Show(GameObject, bool, DialogCloseDelegate, DialogShowedDelegate)"/>),
/// the standard message box, the full-screen waiting indicator and the floating alert text. One dialog is on screen
/// at a time: showing another first closes the one there, and the new one opens when that one has gone. The standard
/// popups are the templates "messagebox", "waiting" and "alerttext" of "uibase.u3d", spawned from the object pool
/// and recycled into it. Main thread only.
/// </summary>
[LuaBind("UI.Dialog")]
public static class Dialog
{
    /// <summary>The bundle of the standard popups.</summary>
    public const string BundleName = "uibase.u3d";

    const string MessageBoxName = "messagebox";
    const string WaitingName = "waiting";
    const string AlertName = "alerttext";

    static UIDialogView? s_targetDialog;
    static UIDialogView? s_nextDialog;
    static UIAlertView? s_currentAlert;
    static GameObject? s_waiting;
    static bool s_hasWaiting;

    /// <summary>Whether a dialog is on screen.</summary>
    public static bool isShow => s_targetDialog is not null;

    /// <summary>The dialog on screen, or null.</summary>
    internal static UIDialogView? TargetDialog => s_targetDialog;

    /// <summary>The dialog waiting for the one on screen to close, or null.</summary>
    internal static UIDialogView? NextDialog => s_nextDialog;

    /// <summary>The alert text showing, or null.</summary>
    internal static UIAlertView? CurrentAlert => s_currentAlert;

    /// <summary>The waiting indicator, or null.</summary>
    internal static GameObject? Waiting => s_waiting;

    /// <summary>Shows <paramref name="go"/> as a modal dialog without callbacks.</summary>
    public static void Show(GameObject? go) => Show(go, true, null, null);

    /// <summary>Shows <paramref name="go"/> as a dialog; <paramref name="closeCallback"/> is called when it has closed.</summary>
    public static void Show(GameObject? go, bool isModal, DialogCloseDelegate? closeCallback) => Show(go, isModal, closeCallback, null);

    /// <summary>
    /// Shows <paramref name="go"/> as a dialog, adding a <see cref="UIDialogView"/> when it has none. The dialog on
    /// screen closes first, with <see cref="DialogState.OK"/>; a dialog still waiting to open is removed instead (its
    /// close callbacks run). <paramref name="showCallback"/> is called when the open animation ends,
    /// <paramref name="closeCallback"/> when the dialog has closed. A null object does nothing.
    /// </summary>
    public static void Show(GameObject? go, bool isModal, DialogCloseDelegate? closeCallback, DialogShowedDelegate? showCallback)
    {
        if (!Object.IsAlive(go))
            return;
        var view = go.GetComponent<UIDialogView>() ?? go.AddComponent<UIDialogView>();
        if (closeCallback is not null)
            view.hideCallback.Add(closeCallback);
        if (showCallback is not null)
            view.ShowedEvent.Add(showCallback);
        view.mIsModal = isModal;
        // The same dialog asked for twice (a double tap) stays the pending one: removing it would recycle the object
        // that is about to open.
        if (s_nextDialog is not null && !ReferenceEquals(s_nextDialog, view))
            s_nextDialog.Remove();
        s_nextDialog = view;
        Hide(DialogState.OK, (_, _) => ShowEx());
    }

    /// <summary>Closes the dialog on screen with <see cref="DialogState.OK"/>.</summary>
    public static void Hide() => Hide(DialogState.OK, null);

    /// <summary>Closes the dialog on screen with <see cref="DialogState.OK"/>; <paramref name="m"/> is called when it has closed.</summary>
    public static void Hide(DialogCloseDelegate? m) => Hide(DialogState.OK, m);

    /// <summary>
    /// Closes the dialog on screen with <paramref name="state"/>; <paramref name="m"/> is called when it has closed.
    /// With no dialog on screen, <paramref name="m"/> is called at once, with no source.
    /// </summary>
    public static void Hide(DialogState state, DialogCloseDelegate? m)
    {
        if (s_targetDialog is not null && Object.IsAlive(s_targetDialog))
        {
            if (m is not null)
                s_targetDialog.hideCallback.Add(m);
            s_targetDialog.Hide(state);
            return;
        }
        s_targetDialog = null;
        m?.Invoke(null, state);
    }

    /// <summary>Shows the standard message box with <paramref name="message"/>.</summary>
    public static void ShowMessage(string? message) => ShowMessage(message, null);

    /// <summary>Shows the standard message box with <paramref name="message"/>; <paramref name="closeCallback"/> is called when it has closed.</summary>
    public static void ShowMessage(string? message, DialogCloseDelegate? closeCallback) => OpenMessage(message, closeCallback, null);

    /// <summary>
    /// Shows the standard message box with <paramref name="message"/>, its close button ("ButtonClose") shown exactly when
    /// <paramref name="showCancel"/> is true and its cancel button ("btn/ButtonCancel") exactly when
    /// <paramref name="showClose"/> is true.
    /// </summary>
    public static void ShowMessage(string? message, DialogCloseDelegate? closeCallback, bool showCancel, bool showClose) =>
        OpenMessage(message, closeCallback, (showCancel, showClose));

    /// <summary>Shows the waiting indicator with no message.</summary>
    public static void ShowWaiting() => ShowWaiting("");

    /// <summary>
    /// Shows the waiting indicator over the whole waiting layer with <paramref name="message"/> (null counts as empty).
    /// While one is shown, this changes nothing, not even the message.
    /// </summary>
    public static void ShowWaiting(string? message)
    {
        if (s_waiting is not null || s_hasWaiting)
            return;
        s_hasWaiting = true;
        ObjectPool.Spawn(BundleName, WaitingName, waiting =>
        {
            if (waiting is null)
            {
                // Without its template the request ends here, so the next call can try again.
                s_hasWaiting = false;
                return;
            }
            s_waiting = waiting;
            UIManager.Instance?.AddWaiting(waiting);
            if (waiting.transform is RectTransform rect)
            {
                rect.anchorMin = Vector2.zero;
                rect.anchorMax = Vector2.one;
                rect.offsetMin = Vector2.zero;
                rect.offsetMax = Vector2.zero;
            }
            SetChildText(waiting, "Text", message ?? "");
        });
    }

    /// <summary>Removes the waiting indicator, if there is one.</summary>
    public static void CloseWaiting()
    {
        if (s_waiting is null)
            return;
        ObjectPool.Recycle(s_waiting);
        s_waiting = null;
        s_hasWaiting = false;
    }

    /// <summary>Shows <paramref name="message"/> as a floating alert; an alert still showing leaves first.</summary>
    public static void Alert(string? message)
    {
        if (s_currentAlert is not null && Object.IsAlive(s_currentAlert))
            s_currentAlert.PlayStopAnim(() => AlertEx(message));
        else
            AlertEx(message);
    }

    /// <summary>Shows <paramref name="message"/> as a floating alert, whatever alert is showing.</summary>
    public static void AlertEx(string? message)
    {
        ObjectPool.Spawn(BundleName, AlertName, alert =>
        {
            if (alert is null)
                return;
            if (alert.GetComponentInChildren<Text>(includeInactive: true) is { } text)
                text.text = message ?? "";
            UIManager.Instance?.AddAlert(alert);
            var view = alert.GetComponent<UIAlertView>() ?? alert.AddComponent<UIAlertView>();
            s_currentAlert = view;
            view.PlayAnim(() =>
            {
                if (ReferenceEquals(s_currentAlert, view))
                    s_currentAlert = null;
            });
        });
    }

    /// <summary>Forgets the dialog on screen and the pending one; neither is closed or removed.</summary>
    public static void Reset()
    {
        s_targetDialog = null;
        s_nextDialog = null;
    }

    /// <summary>Forgets everything of an ended session.</summary>
    internal static void ResetSession()
    {
        Reset();
        s_currentAlert = null;
        s_waiting = null;
        s_hasWaiting = false;
    }

    static void ShowEx()
    {
        if (s_nextDialog is null)
            return;
        var view = s_nextDialog;
        s_nextDialog = null;
        if (!Object.IsAlive(view))
            return;
        s_targetDialog = view;
        var manager = UIManager.Instance;
        if (view.mIsModal)
            manager?.ShowModal(true);
        else
            manager?.HideModal(true);
        manager?.AddDialog(view.gameObject);
        view.HideEvent.Add(OnDialogClosed);
        view.Show();
    }

    static void OnDialogClosed(UIDialogView? source, DialogState state)
    {
        UIManager.Instance?.HideModal(true);
        if (ReferenceEquals(s_targetDialog, source))
            s_targetDialog = null;
    }

    static void OpenMessage(string? message, DialogCloseDelegate? closeCallback, (bool ShowCancel, bool ShowClose)? buttons)
    {
        ObjectPool.Spawn(BundleName, MessageBoxName, box =>
        {
            if (box is null)
                return;
            SetChildText(box, "Text", message ?? "");
            // A recycled box keeps the buttons a four-argument call chose; the shorter forms bring back the template's.
            var close = box.transform.Find("ButtonClose")?.gameObject;
            var cancel = box.transform.Find("btn/ButtonCancel")?.gameObject;
            var defaults = box.GetComponent<MessageBoxButtons>();
            if (defaults is null)
            {
                defaults = box.AddComponent<MessageBoxButtons>();
                defaults.CloseShown = close is { activeSelf: true };
                defaults.CancelShown = cancel is { activeSelf: true };
            }
            var (showClose, showCancel) = buttons is { } chosen ? (chosen.ShowCancel, chosen.ShowClose) : (defaults.CloseShown, defaults.CancelShown);
            close?.SetActive(showClose);
            cancel?.SetActive(showCancel);
            Show(box, true, closeCallback, null);
        });
    }

    static void SetChildText(GameObject go, string path, string text)
    {
        if (go.transform.Find(path)?.GetComponent<Text>() is { } label)
            label.text = text;
    }
}
