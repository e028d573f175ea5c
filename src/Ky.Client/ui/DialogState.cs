using Ky.Scripting;

namespace Ky.UI;

/// <summary>How a dialog was closed, as its close callbacks receive it.</summary>
[LuaBind]
public enum DialogState
{
    OK = 0,
    CANCEL = 1,
    CLOSE = 2,
}
