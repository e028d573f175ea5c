namespace Ky.Engine.UI;

/// <summary>
/// A component that tells layout groups and size fitters how big its object wants to be. Values below 0
/// mean "no opinion"; among the elements of one object the highest <see cref="layoutPriority"/> with an
/// opinion wins, and at equal priority the largest value. The Calculate methods run before the values are
/// read, children first: horizontally, then (after widths are set) vertically.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    /// <summary>The share of extra width this element takes, relative to its siblings.</summary>
    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    /// <summary>The share of extra height this element takes, relative to its siblings.</summary>
    float flexibleHeight { get; }

    int layoutPriority { get; }
}
