using Ky.Scripting;

namespace Ky.Input;

/// <summary>The part of the screen a <see cref="KyTouchInput"/> listens to; the halves are split at the screen's middle lines, which belong to neither side.</summary>
[LuaBind]
public enum ScreenArea
{
    FullScreen = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
    TopLeft = 5,
    TopRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}
