using System.Globalization;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// One cell of an <see cref="AStarGrid"/>. A search writes <see cref="gCost"/>, <see cref="hCost"/> and
/// <see cref="m_parent"/> into the nodes it reaches and leaves them there until a later search reaches the
/// node again, so they describe the last search only for nodes on its path.
/// </summary>
[LuaBind]
public sealed class Node
{
    /// <summary>The cell's column.</summary>
    public readonly int m_x;

    /// <summary>The cell's row.</summary>
    public readonly int m_y;

    /// <summary>The current terrain kind; units change it at run time through <see cref="SetWalkable"/>.</summary>
    public MetaType m_metaType;

    /// <summary>The kind the node was built with.</summary>
    public readonly MetaType m_defMetaType;

    /// <summary>The predecessor on the last path that went through this node.</summary>
    public Node? m_parent;

    /// <summary>Cost from the start of the last search that reached this node.</summary>
    public int gCost;

    /// <summary>Estimate to the target of the last search that reached this node.</summary>
    public int hCost;

    // Search bookkeeping: the node's index in its grid, and the search that last opened it, so that no pass
    // over all nodes is needed between searches.
    internal int m_cell = -1;
    internal int m_openedIn;

    public Node(int x, int y, MetaType meta_type)
    {
        m_x = x;
        m_y = y;
        m_metaType = meta_type;
        m_defMetaType = meta_type;
    }

    public int x => m_x;

    public int y => m_y;

    public MetaType Meta => m_metaType;

    public bool walkable => m_metaType != MetaType.Block;

    public bool sea => m_metaType == MetaType.Sea;

    /// <summary>Whether the node was built walkable, whatever it is now.</summary>
    public bool defaultCanWalk => m_defMetaType != MetaType.Block;

    /// <summary>1 for a blocked node, 0 otherwise.</summary>
    public int cost => m_metaType == MetaType.Block ? 1 : 0;

    public int fCost => gCost + hCost;

    public Node? parent
    {
        get => m_parent;
        set => m_parent = value;
    }

    /// <summary>True makes the node free land (a sea node too), false blocks it.</summary>
    public void SetWalkable(bool val) => m_metaType = val ? MetaType.None : MetaType.Block;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"x:{m_x},y:{m_y}");
}
