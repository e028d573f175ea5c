using Ky.Scripting;

namespace Ky.UI;

/// <summary>The animation a dialog is running.</summary>
[LuaBind]
public enum VisibleType
{
    NONE = 0,
    SHOW = 1,
    HIDE = 2,
}
