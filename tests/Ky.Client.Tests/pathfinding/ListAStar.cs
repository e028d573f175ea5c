using Ky.PathFinding;

namespace Ky.Client.Tests.PathFinding;

/// <summary>
/// The grid search with plain open and closed lists, as first described: the next node is found by scanning
/// the open list from the front (lowest f, then lowest h, then first appended), membership by linear search.
/// Kept as the reference the heap search must match step for step, and as the benchmarks' baseline.
/// </summary>
internal static class ListAStar
{
    public static List<Node>? FindPath(Node startNode, Node targetNode, AStarGrid grid, bool isCanMoveLastPoint)
    {
        startNode.parent = null;
        targetNode.parent = null;
        var open = new List<Node> { startNode };
        var closed = new List<Node>();
        while (open.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < open.Count; i++)
            {
                var candidate = open[i];
                var chosen = open[best];
                if (candidate.fCost < chosen.fCost || (candidate.fCost == chosen.fCost && candidate.hCost < chosen.hCost))
                    best = i;
            }
            var current = open[best];
            open.RemoveAt(best);
            closed.Add(current);
            if (current == targetNode)
                return AStar.RetracePath(startNode, targetNode);
            foreach (var neighbour in grid.GetConnections(current))
            {
                if (!AStar.Walkable(current, neighbour, grid, isCanMoveLastPoint) || closed.Contains(neighbour))
                    continue;
                var g = current.gCost + AStar.GetEstimate(current, neighbour, grid) + (neighbour.Meta == MetaType.Block ? 1 : 0);
                var inOpen = open.Contains(neighbour);
                if (g >= neighbour.gCost && inOpen)
                    continue;
                neighbour.gCost = g;
                neighbour.hCost = AStar.GetEstimate(neighbour, targetNode, grid);
                neighbour.parent = current;
                if (!inOpen)
                    open.Add(neighbour);
            }
        }
        return null;
    }
}
