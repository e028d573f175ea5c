namespace Ky.Desktop.Text;

/// <summary>
/// Places rectangles on shelves across a square page, left to right, each shelf as tall as the first rectangle
/// that opened it. A pixel of padding stays around every rectangle, the page's edges included, so filtered
/// sampling never picks up a neighbour.
/// </summary>
internal sealed class ShelfPacker
{
    internal const int Padding = 1;

    readonly int m_size;
    readonly List<Shelf> m_shelves = [];
    int m_nextShelfTop = Padding;

    internal ShelfPacker(int size) => m_size = size;

    /// <summary>The top-left corner of a free place for the rectangle; false when the page has none.</summary>
    internal bool TryReserve(int width, int height, out int x, out int y)
    {
        var best = -1;
        for (var i = 0; i < m_shelves.Count; i++)
        {
            var shelf = m_shelves[i];
            if (shelf.Height >= height && shelf.Right + width + Padding <= m_size && (best < 0 || shelf.Height < m_shelves[best].Height))
                best = i;
        }
        // A much taller shelf would waste most of its height on the rectangle; a new one fits it better while there is room.
        var canOpen = m_nextShelfTop + height + Padding <= m_size && width + 2 * Padding <= m_size;
        if ((best < 0 || m_shelves[best].Height > height + height / 2) && canOpen)
        {
            m_shelves.Add(new Shelf(m_nextShelfTop, height, Padding));
            m_nextShelfTop += height + Padding;
            best = m_shelves.Count - 1;
        }
        if (best < 0)
        {
            (x, y) = (0, 0);
            return false;
        }
        var chosen = m_shelves[best];
        (x, y) = (chosen.Right, chosen.Top);
        m_shelves[best] = chosen with { Right = chosen.Right + width + Padding };
        return true;
    }

    /// <summary>A row of the page: where it starts, how tall it is and where its next free column is.</summary>
    readonly record struct Shelf(int Top, int Height, int Right);
}
