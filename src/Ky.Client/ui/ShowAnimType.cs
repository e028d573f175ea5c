using Ky.Scripting;

namespace Ky.UI;

/// <summary>How a dialog opens and closes.</summary>
[LuaBind]
public enum ShowAnimType
{
    /// <summary>At once, without an animation.</summary>
    none = 0,

    /// <summary>Grows out of its centre with a spring, shrinks back when it closes.</summary>
    scaleAnim = 1,

    /// <summary>Slides in from the right, out to the right.</summary>
    positionAnim = 2,
}
