using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// Reorders draws so that runs of one texture grow long without changing what the picture shows: a draw may move
/// ahead of earlier draws only when it overlaps none of them, or only those it batches with. Each draw gets a
/// layer one above the highest layer of the earlier draws it overlaps (the same layer when it batches with
/// that draw); draws then go by layer, within a layer grouped by state in order of first use, and otherwise keep
/// their order. Overlaps are found through a grid of cells over the target, so a frame of thousands of small
/// draws costs little.
/// </summary>
internal sealed class BatchOrder
{
    const float CellSize = 128f;
    const int MaxCellsPerSide = 64;

    readonly List<int>[] m_cells = new List<int>[MaxCellsPerSide * MaxCellsPerSide];
    readonly Dictionary<int, int> m_firstUse = [];
    int[] m_layers = [];
    int[] m_stateRanks = [];
    int[] m_seen = [];
    int m_stamp;

    /// <summary>
    /// Fills <paramref name="order"/> with the draw order of the draws. Draws with equal
    /// <paramref name="states"/> batch together; <paramref name="bounds"/> are their pixel boxes.
    /// </summary>
    internal void Order(ReadOnlySpan<Rect> bounds, ReadOnlySpan<int> states, Rect area, Span<int> order)
    {
        var count = bounds.Length;
        for (var i = 0; i < count; i++)
            order[i] = i;
        if (count < 2 || AllSameState(states))
            return;
        Prepare(count);
        var columns = Math.Clamp((int)MathF.Ceiling(area.width / CellSize), 1, MaxCellsPerSide);
        var rows = Math.Clamp((int)MathF.Ceiling(area.height / CellSize), 1, MaxCellsPerSide);
        var cellWidth = Math.Max(area.width / columns, 1f);
        var cellHeight = Math.Max(area.height / rows, 1f);
        var firstUse = m_firstUse;
        firstUse.Clear();
        for (var i = 0; i < count; i++)
        {
            var box = bounds[i];
            var state = states[i];
            m_stateRanks[i] = firstUse.TryGetValue(state, out var rank) ? rank : firstUse[state] = i;
            var x0 = Math.Clamp((int)((box.xMin - area.x) / cellWidth), 0, columns - 1);
            var x1 = Math.Clamp((int)((box.xMax - area.x) / cellWidth), 0, columns - 1);
            var y0 = Math.Clamp((int)((box.yMin - area.y) / cellHeight), 0, rows - 1);
            var y1 = Math.Clamp((int)((box.yMax - area.y) / cellHeight), 0, rows - 1);
            var layer = 0;
            m_stamp++;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = m_cells[y * MaxCellsPerSide + x] ??= [];
                    foreach (var earlier in cell)
                    {
                        if (m_seen[earlier] == m_stamp)
                            continue;
                        m_seen[earlier] = m_stamp;
                        if (!Overlaps(box, bounds[earlier]))
                            continue;
                        var above = states[earlier] == state ? m_layers[earlier] : m_layers[earlier] + 1;
                        layer = Math.Max(layer, above);
                    }
                }
            }
            m_layers[i] = layer;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                    m_cells[y * MaxCellsPerSide + x].Add(i);
            }
        }
        var layers = m_layers;
        var ranks = m_stateRanks;
        order[..count].Sort((a, b) =>
        {
            var byLayer = layers[a].CompareTo(layers[b]);
            if (byLayer != 0)
                return byLayer;
            var byState = ranks[a].CompareTo(ranks[b]);
            return byState != 0 ? byState : a.CompareTo(b);
        });
    }

    static bool AllSameState(ReadOnlySpan<int> states)
    {
        foreach (var state in states)
        {
            if (state != states[0])
                return false;
        }
        return true;
    }

    // Touching edges are no overlap: tiles laid side by side stay free to batch.
    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    void Prepare(int count)
    {
        foreach (var cell in m_cells)
            cell?.Clear();
        if (m_layers.Length < count)
        {
            m_layers = new int[count];
            m_stateRanks = new int[count];
            m_seen = new int[count];
            m_stamp = 0;
        }
        else
        {
            Array.Clear(m_seen, 0, count);
            m_stamp = 0;
        }
    }
}
