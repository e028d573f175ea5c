using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.UI;

/// <summary>
/// A button of a dialog template that closes the dialog on screen with its <see cref="state"/>: the message box's OK,
/// cancel and close buttons are these. Needs a <see cref="Button"/> on its object. Main thread only.
/// </summary>
public sealed class DialogButton : Behaviour
{
    /// <summary>How a click closes the dialog.</summary>
    public DialogState state;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
            button.onClick.AddListener(() => Dialog.Hide(state, null));
        else
            Log.Warning($"DialogButton on '{name}' has no Button to listen to.", this);
    }
}
