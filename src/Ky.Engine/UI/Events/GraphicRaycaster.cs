using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Put on a canvas: hits the graphics drawn by it whose <see cref="Graphic.Raycast"/> accepts the pointer,
/// topmost first. A nested canvas with a raycaster of its own answers for its graphics instead. Graphics
/// are found as the last layout pass drew them, and tested as an overlay canvas sees them.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    readonly List<Graphic> m_graphics = new();

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (GetComponent<Canvas>() is not { isActiveAndEnabled: true } canvas)
            return;
        var root = canvas.rootCanvas;
        var rootIndex = IndexOf(Canvas.GetRootCanvases(), root);
        var point = eventData.position;
        m_graphics.Clear();
        foreach (var graphic in GetComponentsInChildren<Graphic>())
        {
            if (graphic.depth >= 0 && ReferenceEquals(Answering(graphic), this) && graphic.Raycast(point))
                m_graphics.Add(graphic);
        }
        m_graphics.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var graphic in m_graphics)
        {
            resultAppendList.Add(new RaycastResult
            {
                gameObject = graphic.gameObject,
                module = this,
                depth = graphic.depth,
                sortingOrder = root.sortingOrder,
                RootIndex = rootIndex,
                screenPosition = point,
                worldPosition = new Vector3(point.x, point.y, 0f),
            });
        }
        m_graphics.Clear();
    }

    /// <summary>The raycaster of the nearest canvas above the graphic that has an enabled one.</summary>
    static GraphicRaycaster? Answering(Graphic graphic)
    {
        for (var node = graphic.transform; node is not null; node = node.ParentRaw)
        {
            foreach (var component in node.Owner.ComponentsRaw)
            {
                if (component is GraphicRaycaster { EnabledRaw: true } raycaster && raycaster.GetComponent<Canvas>() is { EnabledRaw: true })
                    return raycaster;
            }
        }
        return null;
    }

    static int IndexOf(IReadOnlyList<Canvas> roots, Canvas root)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (ReferenceEquals(roots[i], root))
                return i;
        }
        return -1;
    }
}
