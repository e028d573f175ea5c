using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// A veil over its whole rectangle, in its colour, with a hole over <see cref="targetRectTransform"/>: the guide's
/// way of pointing at one element. Taps on the veil are taken; taps in the hole pass through to the target (unless
/// <see cref="raycastTargetRect"/> is off). The hole follows the target as it moves or changes size, and the veil
/// disappears while the target is missing or inactive. Main thread only.
/// </summary>
[LuaBind]
public sealed class GuideHighlightMask : Graphic, ICanvasRaycastFilter
{
    // Positions and sizes closer than this (squared) count as unchanged.
    const float SameSquared = 9.9999994e-11f;

    /// <summary>The element the hole shows; none leaves the veil empty.</summary>
    public RectTransform? targetRectTransform;

    /// <summary>Whether taps inside the target pass through; off, the veil takes every tap. On by default.</summary>
    public bool raycastTargetRect = true;

    /// <summary>The UI camera; the layer manager's when unset.</summary>
    public Camera? uiCamera;

    Vector3 m_targetPosition = Vector3.zero;
    Vector2 m_targetCenter;
    Vector2 m_targetSize;
    bool m_isValid;

    /// <summary>The hole's centre in the veil's local space, as last placed.</summary>
    [LuaHide]
    public Vector2 HoleCenter => m_targetCenter;

    /// <summary>Whether there is a target to show, as of the last frame.</summary>
    [LuaHide]
    public bool HasTarget => m_isValid;

    /// <summary>Whether the veil takes a tap at <paramref name="screenPoint"/> seen by <paramref name="camera"/>: false lets it through to what is below.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera)
    {
        if (!raycastTargetRect)
            return true;
        if (!m_isValid || !IsAlive(targetRectTransform))
            return false;
        var inside = RectTransformUtility.ScreenPointToLocalPointInRectangle(targetRectTransform, screenPoint, camera, out var local)
            && targetRectTransform.rect.Contains(local);
        return !inside;
    }

    /// <summary>The tap test of the event system, seen by the UI camera.</summary>
    [LuaHide]
    public bool IsRaycastLocationValid(Vector2 screenPoint) => IsRaycastLocationValid(screenPoint, uiCamera);

    protected override void Update()
    {
        if (!IsAlive(uiCamera))
            uiCamera = UIManager.Instance?.uiCamera;
        if (!TargetIsValid())
        {
            if (m_isValid)
            {
                m_isValid = false;
                SetVerticesDirty();
            }
            return;
        }
        if (!m_isValid)
        {
            m_isValid = true;
            SetVerticesDirty();
        }
        var target = targetRectTransform!;
        var position = target.position;
        var size = target.rect.size;
        if ((position - m_targetPosition).sqrMagnitude < SameSquared && (size - m_targetSize).sqrMagnitude < SameSquared)
            return;
        m_targetPosition = position;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, ScreenPoint(position), uiCamera, out m_targetCenter);
        m_targetSize = size;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        if (!m_isValid)
            return;
        var rect = rectTransform;
        var (width, height, pivot) = (rect.rect.width, rect.rect.height, rect.pivot);
        var (x0, x1) = (-pivot.x * width, (1f - pivot.x) * width);
        var (y0, y1) = (-pivot.y * height, (1f - pivot.y) * height);
        var (hx0, hx1) = (m_targetCenter.x - (m_targetSize.x / 2f), m_targetCenter.x + (m_targetSize.x / 2f));
        var (hy0, hy1) = (m_targetCenter.y - (m_targetSize.y / 2f), m_targetCenter.y + (m_targetSize.y / 2f));
        Color32 tint = color;
        AddQuad(vh, tint, new(x0, y0), new(x0, y1), new(hx0, y1), new(hx0, y0));
        AddQuad(vh, tint, new(hx0, hy1), new(hx0, y1), new(hx1, y1), new(hx1, hy1));
        AddQuad(vh, tint, new(hx1, y0), new(hx1, y1), new(x1, y1), new(x1, y0));
        AddQuad(vh, tint, new(hx0, y0), new(hx0, hy0), new(hx1, hy0), new(hx1, y0));
    }

    bool TargetIsValid() =>
        IsAlive(uiCamera) && IsAlive(uiCamera.gameObject) && IsAlive(targetRectTransform) && IsAlive(targetRectTransform.gameObject)
        && targetRectTransform.gameObject.activeInHierarchy;

    // Under a screen-space canvas world positions are already screen pixels; elsewhere the UI camera projects them.
    Vector2 ScreenPoint(Vector3 world)
    {
        if (canvas is { } own && own.rootCanvas.renderMode != RenderMode.WorldSpace)
            return new Vector2(world.x, world.y);
        var screen = uiCamera!.WorldToScreenPoint(world);
        return new Vector2(screen.x, screen.y);
    }

    static void AddQuad(VertexHelper vh, Color32 tint, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var start = vh.currentVertCount;
        vh.AddVert(new Vector3(a.x, a.y, 0f), tint, Vector2.zero);
        vh.AddVert(new Vector3(b.x, b.y, 0f), tint, Vector2.zero);
        vh.AddVert(new Vector3(c.x, c.y, 0f), tint, Vector2.zero);
        vh.AddVert(new Vector3(d.x, d.y, 0f), tint, Vector2.zero);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
