namespace Ky.UI;

/// <summary>Called when a dialog's open animation has ended.</summary>
public delegate void DialogShowedDelegate(UIDialogView source);
