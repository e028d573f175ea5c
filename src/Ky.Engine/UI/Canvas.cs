using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.UI;

/// <summary>
/// The root of a UI tree: the graphics below it are drawn by it, in hierarchy order (later siblings on
/// top). A canvas with no enabled canvas above it is a root canvas; screen-space root canvases are sized
/// to the screen in every layout pass (anchors and pivot at the lower left, size the screen divided by
/// <see cref="scaleFactor"/>, scaled by it, at the screen origin), so that world positions below them are
/// screen pixels (for a canvas at the root of its scene or under unscaled, unturned parents). A nested
/// canvas draws inside its root canvas's list, or, with <see cref="overrideSorting"/>, as its own layer
/// ordered by its <see cref="sortingOrder"/>.
/// The object gets a <see cref="RectTransform"/> when the canvas awakes; a root canvas is fitted to the
/// screen as soon as it is enabled too.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly IReadOnlyList<CanvasDrawItem> s_noItems = Array.Empty<CanvasDrawItem>();

    [SerializeField] RenderMode m_renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] Rendering.Camera? m_worldCamera;
    [SerializeField] int m_sortingOrder;
    [SerializeField] bool m_overrideSorting;
    [SerializeField] float m_planeDistance = 100f;
    [SerializeField] float m_scaleFactor = 1f;
    [SerializeField] float m_referencePixelsPerUnit = 100f;

    CanvasDrawList? m_drawList;

    public RenderMode renderMode
    {
        get
        {
            ThrowIfDestroyed();
            return m_renderMode;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_renderMode == value)
                return;
            m_renderMode = value;
            CanvasUpdater.MarkStructureChanged();
        }
    }

    /// <summary>Root canvases, and nested ones that override sorting, draw in this order: higher on top.</summary>
    public int sortingOrder
    {
        get
        {
            ThrowIfDestroyed();
            return m_sortingOrder;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_sortingOrder == value)
                return;
            m_sortingOrder = value;
            CanvasUpdater.MarkStructureChanged();
        }
    }

    /// <summary>
    /// For a nested canvas: draw as a layer of its own, placed among its root canvas's layers by
    /// <see cref="sortingOrder"/>, unclipped by the masks above it.
    /// </summary>
    public bool overrideSorting
    {
        get
        {
            ThrowIfDestroyed();
            return m_overrideSorting;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_overrideSorting == value)
                return;
            m_overrideSorting = value;
            CanvasUpdater.MarkStructureChanged();
        }
    }

    /// <summary>
    /// For <see cref="RenderMode.ScreenSpaceCamera"/>: the camera that draws this canvas (after its world view) and
    /// whose viewport the canvas fills. Without one, the canvas draws as an overlay over the whole screen.
    /// </summary>
    public Rendering.Camera? worldCamera
    {
        get
        {
            ThrowIfDestroyed();
            return Object.IsAlive(m_worldCamera) ? m_worldCamera : null;
        }
        set
        {
            ThrowIfDestroyed();
            m_worldCamera = value;
        }
    }

    /// <summary>For <see cref="RenderMode.ScreenSpaceCamera"/>: the distance of the canvas plane from the camera. 100 by default.</summary>
    public float planeDistance
    {
        get
        {
            ThrowIfDestroyed();
            return m_planeDistance;
        }
        set
        {
            ThrowIfDestroyed();
            m_planeDistance = value;
        }
    }

    /// <summary>How many screen pixels one canvas unit covers; set by a <see cref="CanvasScaler"/> when there is one. 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a positive finite number.</exception>
    public float scaleFactor
    {
        get
        {
            ThrowIfDestroyed();
            return m_scaleFactor;
        }
        set
        {
            ThrowIfDestroyed();
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor is a positive number.");
            if (m_scaleFactor == value)
                return;
            m_scaleFactor = value;
            // Labels lay out at device pixels, so every graphic below must build its mesh again.
            foreach (var graphic in Owner.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.SetVerticesDirty();
        }
    }

    /// <summary>
    /// The sprite pixels per unit that make one canvas unit per sprite pixel. 100 by default. Images read it
    /// when they build their mesh, so a change shows on the next mesh each image builds.
    /// </summary>
    public float referencePixelsPerUnit
    {
        get
        {
            ThrowIfDestroyed();
            return m_referencePixelsPerUnit;
        }
        set
        {
            ThrowIfDestroyed();
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference pixels per unit is a positive number.");
            m_referencePixelsPerUnit = value;
        }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            ThrowIfDestroyed();
            return CanvasUpdater.FindCanvas(Owner.TransformRaw.ParentRaw) is null;
        }
    }

    /// <summary>The topmost enabled canvas at or above this one (this one for a root canvas).</summary>
    public Canvas rootCanvas
    {
        get
        {
            ThrowIfDestroyed();
            var root = this;
            for (var above = CanvasUpdater.FindCanvas(Owner.TransformRaw.ParentRaw); above is not null; above = CanvasUpdater.FindCanvas(above.Owner.TransformRaw.ParentRaw))
                root = above;
            return root;
        }
    }

    /// <summary>
    /// What a backend draws for this root canvas, in order, as built by the last layout pass (the rendering
    /// phase of the frame, or <see cref="ForceUpdateCanvases"/>). The same list and item objects are kept
    /// from pass to pass. Empty for a nested canvas, whose graphics are in its root canvas's list, and for a
    /// canvas that is not enabled.
    /// </summary>
    public IReadOnlyList<CanvasDrawItem> GetDrawList()
    {
        ThrowIfDestroyed();
        return m_drawList is not null && isActiveAndEnabled && isRootCanvas ? m_drawList.Items : s_noItems;
    }

    /// <summary>The enabled root canvases in drawing order: by <see cref="sortingOrder"/>, then in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> GetRootCanvases() => CanvasUpdater.RootCanvases;

    /// <summary>Runs the layout pass now: layout of what changed, then every root canvas's draw list.</summary>
    public static void ForceUpdateCanvases()
    {
        EngineThread.Check(nameof(ForceUpdateCanvases));
        CanvasUpdater.RunLayoutAndBuild();
    }

    protected override void Awake() => CanvasUpdater.EnsureRectTransform(Owner);

    protected override void OnEnable()
    {
        CanvasUpdater.Register(this);
        // Placed at once, so that positions read before the next layout pass are already screen pixels.
        if (isRootCanvas)
            FitToScreen();
    }

    protected override void OnDisable() => CanvasUpdater.Unregister(this);

    internal int SortingOrderRaw => m_sortingOrder;

    internal bool OverrideSortingRaw => m_overrideSorting;

    internal CanvasDrawList DrawList => m_drawList ??= new CanvasDrawList(this);

    /// <summary>
    /// Places a screen-space root canvas over the screen (over its camera's viewport in camera mode, so that its
    /// screen pixels fall inside what that camera shows); world-space canvases keep their own placement.
    /// </summary>
    internal void FitToScreen()
    {
        if (m_renderMode == RenderMode.WorldSpace)
            return;
        var rect = CanvasUpdater.EnsureRectTransform(Owner);
        var scale = m_scaleFactor;
        var area = m_renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } camera
            ? camera.pixelRect
            : new Rect(0f, 0f, Screen.width, Screen.height);
        var size = new Vector2(area.width / scale, area.height / scale);
        if (!rect.anchorMin.Equals(Vector2.zero))
            rect.anchorMin = Vector2.zero;
        if (!rect.anchorMax.Equals(Vector2.zero))
            rect.anchorMax = Vector2.zero;
        if (!rect.pivot.Equals(Vector2.zero))
            rect.pivot = Vector2.zero;
        if (!rect.sizeDelta.Equals(size))
            rect.sizeDelta = size;
        var scale3 = new Vector3(scale, scale, scale);
        if (!rect.localScale.Equals(scale3))
            rect.localScale = scale3;
        var origin = new Vector3(area.x, area.y, 0f);
        if (!rect.position.Equals(origin))
            rect.position = origin;
    }
}
