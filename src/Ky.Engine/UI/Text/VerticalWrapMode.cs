namespace Ky.Engine.UI;

/// <summary>What lines below the rectangle's bottom do.</summary>
public enum VerticalWrapMode
{
    /// <summary>Every line whose bottom would fall below the rectangle is dropped, with the ones after it.</summary>
    Truncate,

    /// <summary>Every line is kept, past the rectangle if need be.</summary>
    Overflow,
}
