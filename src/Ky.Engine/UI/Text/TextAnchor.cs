namespace Ky.Engine.UI;

/// <summary>Where a block of text sits in its rectangle: each line is aligned on its own, the block as a whole vertically.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
