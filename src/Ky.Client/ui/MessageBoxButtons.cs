using Ky.Engine.Core;

namespace Ky.UI;

/// <summary>Which of a message box's two closing buttons its template shows, recorded when the box is first used.</summary>
internal sealed class MessageBoxButtons : Behaviour
{
    /// <summary>Whether the template shows "ButtonClose".</summary>
    public bool CloseShown { get; set; }

    /// <summary>Whether the template shows "btn/ButtonCancel".</summary>
    public bool CancelShown { get; set; }
}
