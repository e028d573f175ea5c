namespace Ky.UI;

/// <summary>Called when a dialog has closed: the dialog's view (null when there was no dialog to close) and how it closed.</summary>
public delegate void DialogCloseDelegate(UIDialogView? source, DialogState state);
