/*
 * Flattens the hierarchy under one root canvas into an ordered list of draw items and keeps their
 * alpha and clip current. Build is the entry point: when a version or the tree's root differs from
 * the last seen, it has Collect walk the tree into layers, sort these and join them into m_entries
 * and m_items, which run index for index. Build then recomputes group alphas and mask rectangles
 * and hands them to each graphic. Walk adds a parent group or mask before those below it, so one
 * forward pass over each list is enough.
 */
using System.Runtime.InteropServices;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// The draw list of one root canvas. The walk of the tree (which graphics, in which order, under which
/// masks and groups) is kept until the structure of the canvas's tree, a UI component in it or any canvas
/// changes; changes in other trees leave it alone. In other passes only the items
/// of graphics whose mesh, placement, alpha or clip changed are refilled, and nothing is allocated.
/// </summary>
internal sealed class CanvasDrawList
{
    /// <summary>
    /// Clip and Group are indices into m_clips and m_groups, -1 for none. Collect rebuilds all
    /// three lists together, so the indices hold until the next collection.
    /// </summary>
    struct Entry
    {
        public Graphic Graphic;
        public int Clip;
        public int Group;
    }

    struct ClipNode
    {
        public RectTransform Rect;
        public int Parent;
        public int SeenVersion;
        public Rect Bounds;
        public Rect Visible;
    }

    struct GroupNode
    {
        public CanvasGroup Group;
        public int Parent;
        public float Alpha;
    }

    sealed class Layer
    {
        public int Order;
        public readonly List<Entry> Entries = new();
    }

    readonly Canvas m_canvas;
    readonly List<CanvasDrawItem> m_items = new();
    readonly List<Entry> m_entries = new();
    readonly List<ClipNode> m_clips = new();
    readonly List<GroupNode> m_groups = new();
    readonly List<Layer> m_layers = new();
    /// <summary>
    /// Layers in use; m_layers can hold more, kept with their lists for later collections.
    /// </summary>
    int m_layerCount;
    int m_seenVersion = -1;
    /// <summary>
    /// Null until the first Build, which therefore collects. Compared along with the tree version
    /// because a different root could have the same number.
    /// </summary>
    Transform? m_seenRoot;
    int m_seenTreeVersion;

    internal CanvasDrawList(Canvas canvas)
    {
        m_canvas = canvas;
        // A live view over m_items, so that list must be refilled in place and not replaced.
        Items = m_items.AsReadOnly();
    }

    internal IReadOnlyList<CanvasDrawItem> Items { get; }

    internal void Build()
    {
        var root = m_canvas.Owner.TransformRaw.RootRaw;
        if (m_seenVersion != CanvasUpdater.Version || m_seenRoot != root || m_seenTreeVersion != root.TreeVersion)
        {
            m_seenVersion = CanvasUpdater.Version;
            m_seenRoot = root;
            m_seenTreeVersion = root.TreeVersion;
            Collect();
        }
        // Read again in every pass because setting CanvasGroup.alpha marks nothing as changed. A
        // parent's product is ready before its child's: 0.5 under 0.5 gives 0.25.
        var groups = CollectionsMarshal.AsSpan(m_groups);
        for (var i = 0; i < groups.Length; i++)
        {
            ref var node = ref groups[i];
            node.Alpha = node.Group.AlphaRaw * (node.Parent >= 0 ? groups[node.Parent].Alpha : 1f);
        }
        var clips = CollectionsMarshal.AsSpan(m_clips);
        for (var i = 0; i < clips.Length; i++)
        {
            ref var node = ref clips[i];
            if (node.Rect.Version != node.SeenVersion)
            {
                node.Bounds = UIGeometry.WorldBounds(node.Rect);
                node.SeenVersion = node.Rect.Version;
            }
            // Worked out even when Bounds is kept, since a mask above may have moved.
            node.Visible = node.Parent >= 0 ? UIGeometry.Intersect(clips[node.Parent].Visible, node.Bounds) : node.Bounds;
        }
        foreach (ref readonly var entry in CollectionsMarshal.AsSpan(m_entries))
        {
            var alpha = entry.Group >= 0 ? groups[entry.Group].Alpha : 1f;
            Rect? clip = entry.Clip >= 0 ? clips[entry.Clip].Visible : null;
            entry.Graphic.UpdateDrawItem(alpha, clip);
        }
    }

    void Collect()
    {
        // Runs before the list is cleared, so that graphics no longer collected stay at -1; those
        // found again get their new index below.
        foreach (var entry in m_entries)
            entry.Graphic.DepthRaw = -1;
        m_entries.Clear();
        m_clips.Clear();
        m_groups.Clear();
        for (var i = 0; i < m_layerCount; i++)
            m_layers[i].Entries.Clear();
        m_layerCount = 0;
        Walk(m_canvas.Owner.TransformRaw, -1, -1, NextLayer(m_canvas.SortingOrderRaw), root: true);

        // Stable, so that layers of one sorting order keep their hierarchy order; there are few layers.
        for (var i = 1; i < m_layerCount; i++)
        {
            var layer = m_layers[i];
            var at = i;
            // Strictly greater, so equal orders are not swapped: 0, 5, 0 becomes 0, 0, 5 with the
            // first 0 still first.
            while (at > 0 && m_layers[at - 1].Order > layer.Order)
            {
                m_layers[at] = m_layers[at - 1];
                at--;
            }
            m_layers[at] = layer;
        }
        m_items.Clear();
        for (var i = 0; i < m_layerCount; i++)
        {
            foreach (var entry in m_layers[i].Entries)
            {
                entry.Graphic.DepthRaw = m_entries.Count;
                m_entries.Add(entry);
                m_items.Add(entry.Graphic.DrawItem);
            }
        }
    }

    /// <summary>
    /// The clip, group and layer are passed by value, so a change made here reaches the node's
    /// descendants but not its siblings.
    /// </summary>
    void Walk(Transform node, int clip, int group, Layer layer, bool root)
    {
        var owner = node.Owner;
        if (!owner.ActiveInHierarchyRaw)
            return;
        var components = owner.ComponentsRaw;
        Canvas? nested = null;
        CanvasGroup? canvasGroup = null;
        Mask? mask = null;
        var rectMask = false;
        var hasGraphic = false;
        foreach (var component in components)
        {
            switch (component)
            {
                case Canvas { EnabledRaw: true } canvas when !root:
                    nested ??= canvas;
                    break;
                case CanvasGroup { EnabledRaw: true } found:
                    canvasGroup ??= found;
                    break;
                case Mask { EnabledRaw: true } found:
                    mask ??= found;
                    break;
                case RectMask2D { EnabledRaw: true }:
                    rectMask = true;
                    break;
                case Graphic { EnabledRaw: true }:
                    hasGraphic = true;
                    break;
            }
        }
        // Only the clip is dropped; the group stays, so alpha from above still applies in the new
        // layer.
        if (nested is not null && nested.OverrideSortingRaw)
        {
            layer = NextLayer(nested.SortingOrderRaw);
            clip = -1;
        }
        if (canvasGroup is not null)
            group = AddGroup(canvasGroup, canvasGroup.ignoreParentGroups ? -1 : group);
        // A Mask takes effect only with an enabled Graphic on the same object.
        var masks = mask is not null && hasGraphic;
        if (hasGraphic && !(masks && !mask!.showMaskGraphic))
        {
            foreach (var component in components)
            {
                if (component is Graphic { EnabledRaw: true } graphic)
                    layer.Entries.Add(new Entry { Graphic = graphic, Clip = clip, Group = group });
            }
        }
        // Comes after the node's own graphics took the outer clip, so a mask clips what is below
        // it and not itself.
        if ((masks || rectMask) && node is RectTransform rect)
            clip = AddClip(rect, clip);
        var children = node.ChildrenRaw;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], clip, group, layer, root: false);
    }

    Layer NextLayer(int order)
    {
        if (m_layerCount == m_layers.Count)
            m_layers.Add(new Layer());
        var layer = m_layers[m_layerCount++];
        layer.Order = order;
        return layer;
    }

    int AddGroup(CanvasGroup group, int parent)
    {
        m_groups.Add(new GroupNode { Group = group, Parent = parent });
        return m_groups.Count - 1;
    }

    int AddClip(RectTransform rect, int parent)
    {
        // One off the current version, so the next pass in Build sees a mismatch and computes
        // Bounds: version 7 is stored as 6.
        m_clips.Add(new ClipNode { Rect = rect, Parent = parent, SeenVersion = rect.Version - 1 });
        return m_clips.Count - 1;
    }
}
