/*
 * Drives the update dialog's controller on a dialog built in code, inside an English client
 * session. NewDialog makes the object tree, the test adds the controller, and the host is stepped
 * before the result is read. One test follows a click through the dialog service to its callback;
 * the other reads the labels.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.HotUpdate;
using Ky.UI;

namespace Ky.Client.Tests.HotUpdate;

public sealed class UpdateDialogControllerTests : IDisposable
{
    readonly ClientSession m_session = new(SystemLanguage.English);
    /// <summary>
    /// A list rather than a single value, so a click that reported its state twice would fail the
    /// comparison.
    /// </summary>
    readonly List<DialogState> m_closed = [];

    public void Dispose() => m_session.Dispose();

    [Theory]
    [InlineData("ButtonOK", DialogState.OK)]
    [InlineData("ButtonCancel", DialogState.CANCEL)]
    public void TheButtonsCloseTheDialogWithTheirStateThroughTheDialogService(string button, DialogState expected)
    {
        var dialog = NewDialog(cancelLabel: true);
        var controller = dialog.AddComponent<UpdateDialogController>();
        controller.SetMessage("Download 12.5 MB?");
        Assert.Equal("Download 12.5 MB?", dialog.transform.Find("Text")!.GetComponent<Text>()!.text);
        Dialog.Show(dialog, true, (_, state) => m_closed.Add(state));
        m_session.Host.Step(0.4f);

        // NewDialog gives the buttons only an Image, so the Button found here was added after the
        // dialog was built.
        dialog.transform.Find(button)!.GetComponent<Button>()!.onClick.Invoke();
        m_session.Host.Step(0.25f);

        Assert.Equal([expected], m_closed);
    }

    [Fact]
    public void TheLabelsReadOKAndCancelInTheClientLanguageAndAMissingLabelIsSkipped()
    {
        var dialog = NewDialog(cancelLabel: false);
        var controller = dialog.AddComponent<UpdateDialogController>();

        m_session.Host.Step();

        Assert.Equal("OK", controller.OKText!.text);
        // Without a "Text" child under ButtonCancel the label stays null, and the step above must
        // get past that without an exception.
        Assert.Null(controller.CancelText);
    }

    /// <summary>
    /// The child names matter, as the tests find the message and the buttons by them. With
    /// cancelLabel false, ButtonCancel exists but has no text below it.
    /// </summary>
    static GameObject NewDialog(bool cancelLabel)
    {
        var dialog = new GameObject("UpdateDialog", typeof(RectTransform));
        Child("Text", dialog).AddComponent<Text>();
        var ok = Child("ButtonOK", dialog);
        ok.AddComponent<Image>();
        Child("Text", ok).AddComponent<Text>();
        var cancel = Child("ButtonCancel", dialog);
        cancel.AddComponent<Image>();
        if (cancelLabel)
            Child("Text", cancel).AddComponent<Text>();
        return dialog;
    }

    static GameObject Child(string name, GameObject parent)
    {
        var child = new GameObject(name, typeof(RectTransform));
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
