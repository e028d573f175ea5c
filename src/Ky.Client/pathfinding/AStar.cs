using Ky.Scripting;
namespace Ky.PathFinding;

/// <summary>
/// A* over an <see cref="AStarGrid"/>. Land and sea are kept apart: a step between different kinds costs
/// <see cref="KindChangeCost"/>, so a path changes kind only when nothing else exists, and land enters sea
/// only at the visible boat's cell. On a grid with a polygon set the polygon route decides first whether the
/// target can be reached, and a route over water is split at the boat. Game thread only.
/// </summary>
[LuaBind]
public static class AStar
{
    /// <summary>The cost of a step between nodes of different kinds, and the estimate across kinds.</summary>
    internal const int KindChangeCost = 999999;

    /// <summary>
    /// The path from the first step after <paramref name="startNode"/> up to and including
    /// <paramref name="targetNode"/> (empty when they are the same node), or null when there is none.
    /// A route that must cross water goes to the boat first and on from it; when the boat cannot reach the
    /// target the path to the boat is returned alone. With <paramref name="isCanMoveLastPoint"/> every node
    /// built walkable may be entered, blocked now or sea, at the cost of a change of kind; a target blocked
    /// now is never reached. The search overwrites the nodes' costs and parents.
    /// </summary>
    /// <exception cref="ArgumentException">The start or the target is not a node of <paramref name="grid"/>.</exception>
    public static List<Node>? FindPath(Node startNode, Node targetNode, AStarGrid grid, bool isCanMoveLastPoint)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        ArgumentNullException.ThrowIfNull(targetNode);
        ArgumentNullException.ThrowIfNull(grid);
        if (!grid.Owns(startNode) || !grid.Owns(targetNode))
            throw new ArgumentException("The start and target must be nodes of the grid searched.");
        if (targetNode.m_metaType == MetaType.Block)
            return null;
        if (grid.IsPolygonValid)
        {
            var route = grid.GetConnectionPolygons(startNode.m_x, startNode.m_y, targetNode.m_x, targetNode.m_y);
            if (route is null || route.Count == 0 || !Walkable(route, grid))
                return null;
            var boat = grid.GetBoatNode();
            if (boat is not null && CrossesSea(route, grid))
                return FindPathThroughBoat(startNode, boat, targetNode, grid);
        }
        return _FindPath(startNode, targetNode, grid, isCanMoveLastPoint);
    }

    /// <summary>The grid search; see <see cref="FindPath"/>.</summary>
    internal static List<Node>? _FindPath(Node startNode, Node targetNode, AStarGrid grid, bool isCanMoveLastPoint)
    {
        startNode.m_parent = null;
        targetNode.m_parent = null;
        // Costs are counted from this search's start; a start reached by an earlier search would otherwise
        // carry that search's cost forward, and costs would grow from search to search until they overflow.
        startNode.gCost = 0;
        startNode.hCost = GetEstimate(startNode, targetNode, grid);
        var open = grid.OpenSet;
        open.Begin();
        open.Push(startNode);
        while (open.Count > 0)
        {
            var current = open.Pop();
            if (current == targetNode)
                return RetracePath(startNode, targetNode);
            for (var i = 0; i < 4; i++)
            {
                var neighbour = grid.Connection(current, i);
                if (neighbour is null || !Walkable(current, neighbour, grid, isCanMoveLastPoint) || open.IsClosed(neighbour))
                    continue;
                var g = current.gCost + GetEstimate(current, neighbour, grid) + neighbour.cost;
                var isOpen = open.IsOpen(neighbour);
                if (isOpen && g >= neighbour.gCost)
                    continue;
                neighbour.gCost = g;
                neighbour.hCost = GetEstimate(neighbour, targetNode, grid);
                neighbour.m_parent = current;
                if (isOpen)
                    open.Decreased(neighbour);
                else
                    open.Push(neighbour);
            }
        }
        return null;
    }

    /// <summary>Whether a search may step from <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static bool Walkable(Node from, Node to, AStarGrid grid, bool isCanMoveLastPoint)
    {
        if (isCanMoveLastPoint && to.m_defMetaType != MetaType.Block)
            return true;
        if (to.m_metaType == MetaType.Block)
            return false;
        return !(to.m_metaType == MetaType.Sea && from.m_metaType != MetaType.Sea && !IsVisibleBoat(to, grid));
    }

    /// <summary>
    /// Whether a polygon route may be taken: a route of one region always, a longer one only when its first sea
    /// region after the start's is the one under the visible boat. False without polygon set.
    /// </summary>
    internal static bool Walkable(List<string> polygonPath, AStarGrid grid)
    {
        if (!grid.IsPolygonValid)
            return false;
        if (polygonPath.Count <= 1)
            return true;
        for (var i = 1; i < polygonPath.Count; i++)
        {
            if (grid.PolygonTypeOf(polygonPath[i]) == MetaType.Sea)
                return grid.IsBoatVisible && polygonPath[i] == grid.PolygonIdOf(grid.BoatX, grid.BoatY);
        }
        return true;
    }

    /// <summary>
    /// The cost of stepping from <paramref name="nodeA"/> onto <paramref name="nodeB"/>, also used as the estimate
    /// from a node to the target: <see cref="KindChangeCost"/> between different kinds (except onto the sea node at
    /// the boat's cell, visible or not), else the cost recorded for B's cell, else the Manhattan distance.
    /// </summary>
    internal static int GetEstimate(Node nodeA, Node nodeB, AStarGrid grid)
    {
        if (nodeA.m_metaType != nodeB.m_metaType
            && !(nodeB.m_metaType == MetaType.Sea && nodeB.m_x == grid.BoatX && nodeB.m_y == grid.BoatY))
            return KindChangeCost;
        if (grid.TryGetEstimate(nodeB.m_x, nodeB.m_y, out var recorded))
            return recorded;
        return Math.Abs(nodeA.m_x - nodeB.m_x) + Math.Abs(nodeA.m_y - nodeB.m_y);
    }

    /// <summary>The nodes from the end back along the parents to the start (excluded), in walking order.</summary>
    internal static List<Node> RetracePath(Node startNode, Node endNode)
    {
        var path = new List<Node>();
        for (var node = endNode; node is not null && node != startNode; node = node.m_parent)
            path.Add(node);
        path.Reverse();
        return path;
    }

    static List<Node>? FindPathThroughBoat(Node startNode, Node boat, Node targetNode, AStarGrid grid)
    {
        var toBoat = _FindPath(startNode, boat, grid, false);
        if (toBoat is null)
            return null;
        // An empty first leg (the start is the boat's cell) goes on to the target too: answering it alone
        // would leave a unit on the boat unable ever to sail.
        var fromBoat = _FindPath(boat, targetNode, grid, false);
        if (fromBoat is null)
            return toBoat;
        // Each leg starts after its own start, so the boat ends the first leg and the second goes on from it.
        toBoat.AddRange(fromBoat);
        return toBoat;
    }

    static bool CrossesSea(List<string> route, AStarGrid grid)
    {
        for (var i = 1; i < route.Count; i++)
        {
            if (grid.PolygonTypeOf(route[i]) == MetaType.Sea)
                return true;
        }
        return false;
    }

    static bool IsVisibleBoat(Node node, AStarGrid grid) =>
        grid.IsBoatVisible && node.m_x == grid.BoatX && node.m_y == grid.BoatY;
}
