using Ky.Scripting;

namespace Ky.HotUpdate;

/// <summary>Why the last download of the hot update failed; the numbers are fixed.</summary>
[LuaBind]
public enum EUpdateErrorCode
{
    eErrorNone = 0,
    eErrornet = 1,
    eErrorParse = 2,
    eErrorLoad = 3,
    eErrorSave = 4,
    eErrorCancel = 5,
    eErrorTimeout = 6,
    eErrorNoFile = 7,
}
