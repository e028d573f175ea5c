using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;
using Ky.UI;

namespace Ky.HotUpdate;

/// <summary>
/// Drives the start-up dialog ("UpdateDialog" of "bootstrap/bootstrap.u3d"): its "ButtonOK" closes it with
/// <see cref="DialogState.OK"/>, its "ButtonCancel" with <see cref="DialogState.CANCEL"/>, and their "Text" labels
/// read OK and Cancel in the client's language. The caller shows it through <see cref="Dialog"/> and learns the
/// answer from its close callback. Main thread only.
/// </summary>
[LuaBind]
public sealed class UpdateDialogController : Behaviour
{
    Text? m_okText;
    Text? m_cancelText;

    /// <summary>The OK button's label, or null when it has none.</summary>
    internal Text? OKText => m_okText;

    /// <summary>The Cancel button's label, or null when it has none.</summary>
    internal Text? CancelText => m_cancelText;

    /// <summary>Puts <paramref name="msg"/> into the dialog's "Text".</summary>
    public void SetMessage(string? msg)
    {
        if (transform.Find("Text")?.GetComponent<Text>() is { } text)
            text.text = msg ?? "";
    }

    /// <summary>Closes the dialog with <see cref="DialogState.OK"/>.</summary>
    public void OKHandler() => Dialog.Hide(DialogState.OK, null);

    /// <summary>Closes the dialog with <see cref="DialogState.CANCEL"/>.</summary>
    public void CancelHandler() => Dialog.Hide(DialogState.CANCEL, null);

    protected override void Start()
    {
        m_okText = Bind("ButtonOK", OKHandler);
        m_cancelText = Bind("ButtonCancel", CancelHandler);
        if (m_okText is not null)
            m_okText.text = UpdateDialogLabels.CurrentOk;
        if (m_cancelText is not null)
            m_cancelText.text = UpdateDialogLabels.CurrentCancel;
    }

    // Answers the button's label, if it has one.
    Text? Bind(string buttonName, Action handler)
    {
        if (transform.Find(buttonName) is not { } button)
            return null;
        var control = button.GetComponent<Button>() ?? button.gameObject.AddComponent<Button>();
        control.onClick.AddListener(handler);
        return button.Find("Text")?.GetComponent<Text>();
    }
}
