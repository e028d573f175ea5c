using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// An engine layout controller that notices by itself when its last layout no longer holds (its own
/// size, its children or their sizes changed), so that game code need not mark it.
/// </summary>
internal interface ILayoutWatch
{
    RectTransform LayoutRect { get; }

    bool NeedsLayout();

    /// <summary>Called after the controller set its layout, to keep what it left.</summary>
    void RememberLayout();
}
