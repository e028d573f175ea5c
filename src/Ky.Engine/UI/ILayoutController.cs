namespace Ky.Engine.UI;

/// <summary>A component that sets rectangles during layout: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
