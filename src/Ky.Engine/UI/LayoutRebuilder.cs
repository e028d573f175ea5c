using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Runs layout. The layout pass of each frame lays out only what changed: a layout group or size fitter
/// whose rectangle, children (added, removed, reordered, activated) or children's sizes changed, or one
/// whose settings changed, or one marked with <see cref="MarkLayoutForRebuild"/>. A layout works from a
/// root: the topmost of a chain of layout groups. It computes sizes children first and sets rectangles
/// parents first, widths before heights. Main thread only.
/// </summary>
public static class LayoutRebuilder
{
    // Laying out can move what another root's size depends on; a few rounds settle nested roots.
    const int MaxRounds = 4;

    static readonly List<ILayoutWatch> s_watched = new();
    static readonly HashSet<RectTransform> s_pendingSet = new(ReferenceEqualityComparer.Instance);
    static List<RectTransform> s_pending = new();
    static List<RectTransform> s_running = new();

    /// <summary>
    /// Lays out <paramref name="layoutRoot"/> and the controlled objects below it now, as the layout
    /// pass would with it as the root.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        if (!Object.IsAlive(layoutRoot))
            throw new ArgumentException("The layout root has been destroyed.", nameof(layoutRoot));
        EngineThread.Check(nameof(ForceRebuildLayoutImmediate));
        Rebuild(layoutRoot);
    }

    /// <summary>
    /// Has the next layout pass lay out the layout that <paramref name="rect"/> takes part in: from the
    /// topmost of the layout groups directly above it, or from the object itself when it has a layout
    /// controller. Nothing happens for an object that takes part in no layout.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!Object.IsAlive(rect))
            return;
        var root = rect;
        for (var parent = rect.ParentRaw as RectTransform; parent is not null && HasGroup(parent.Owner); parent = parent.ParentRaw as RectTransform)
            root = parent;
        if (root == rect && !HasController(rect.Owner))
            return;
        if (s_pendingSet.Add(root))
            s_pending.Add(root);
    }

    internal static void Register(ILayoutWatch controller) => s_watched.Add(controller);

    internal static void Unregister(ILayoutWatch controller) => s_watched.Remove(controller);

    /// <summary>The frame's layout: marks the controllers whose layout no longer holds, then lays out every marked root, outer roots first.</summary>
    internal static void RunPass()
    {
        for (var round = 0; round < MaxRounds; round++)
        {
            for (var i = 0; i < s_watched.Count; i++)
            {
                var controller = s_watched[i];
                if (controller.NeedsLayout())
                    MarkLayoutForRebuild(controller.LayoutRect);
            }
            if (s_pending.Count == 0)
                return;
            (s_pending, s_running) = (s_running, s_pending);
            s_pendingSet.Clear();
            SortRunningByDepth();
            foreach (var root in s_running)
            {
                if (Object.IsAlive(root) && root.Owner.ActiveInHierarchyRaw)
                    Rebuild(root);
            }
            s_running.Clear();
        }
    }

    internal static void Reset()
    {
        s_watched.Clear();
        s_pending.Clear();
        s_running.Clear();
        s_pendingSet.Clear();
    }

    static void Rebuild(RectTransform root)
    {
        CalculateInputs(root, 0);
        Control(root, 0);
        CalculateInputs(root, 1);
        Control(root, 1);
    }

    static void CalculateInputs(RectTransform rect, int axis)
    {
        var owner = rect.Owner;
        if (!owner.ActiveInHierarchyRaw)
            return;
        if (HasGroup(owner))
        {
            var children = rect.ChildrenRaw;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    CalculateInputs(child, axis);
            }
        }
        var components = owner.ComponentsRaw;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { EnabledRaw: false })
                continue;
            try
            {
                if (axis == 0)
                    element.CalculateLayoutInputHorizontal();
                else
                    element.CalculateLayoutInputVertical();
            }
            catch (Exception e)
            {
                Log.Exception(e, components[i]);
            }
        }
    }

    static void Control(RectTransform rect, int axis)
    {
        var owner = rect.Owner;
        if (!owner.ActiveInHierarchyRaw || !HasController(owner))
            return;
        var components = owner.ComponentsRaw;
        // Self controllers first: a group places its children in the size its object was just given.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is not ILayoutController controller || component is Behaviour { EnabledRaw: false }
                    || (component is ILayoutSelfController) != (pass == 0))
                    continue;
                try
                {
                    if (axis == 0)
                        controller.SetLayoutHorizontal();
                    else
                        controller.SetLayoutVertical();
                }
                catch (Exception e)
                {
                    Log.Exception(e, component);
                }
                if (axis == 1 && component is ILayoutWatch watch)
                    watch.RememberLayout();
            }
        }
        var children = rect.ChildrenRaw;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                Control(child, axis);
        }
    }

    // Two plain methods rather than one generic one: a cast to a type parameter costs a lookup per component.
    static bool HasGroup(GameObject owner)
    {
        foreach (var component in owner.ComponentsRaw)
        {
            if (component is ILayoutGroup && component is not Behaviour { EnabledRaw: false })
                return true;
        }
        return false;
    }

    static bool HasController(GameObject owner)
    {
        foreach (var component in owner.ComponentsRaw)
        {
            if (component is ILayoutController && component is not Behaviour { EnabledRaw: false })
                return true;
        }
        return false;
    }

    static void SortRunningByDepth()
    {
        for (var i = 1; i < s_running.Count; i++)
        {
            var root = s_running[i];
            var depth = Depth(root);
            var at = i;
            while (at > 0 && Depth(s_running[at - 1]) > depth)
            {
                s_running[at] = s_running[at - 1];
                at--;
            }
            s_running[at] = root;
        }
    }

    static int Depth(Transform node)
    {
        var depth = 0;
        for (var parent = node.ParentRaw; parent is not null; parent = parent.ParentRaw)
            depth++;
        return depth;
    }
}
