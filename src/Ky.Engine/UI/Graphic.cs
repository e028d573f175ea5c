using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Something a canvas draws: a mesh built over the object's <see cref="RectTransform"/>, tinted by
/// <see cref="color"/>, with a texture and a material. The mesh is built again only after
/// <see cref="SetVerticesDirty"/> (which setting the colour or another drawing property calls) or a change
/// of the rectangle; moving the graphic only places the same mesh anew. Subclasses build their mesh in
/// <see cref="OnPopulateMesh"/>; a subclass that overrides Awake, OnEnable or OnDisable calls the base.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color m_color = Color.white;
    [SerializeField] Material? m_material;
    [SerializeField] bool m_raycastTarget = true;

    readonly VertexHelper m_mesh = new();
    RectTransform? m_rectTransform;
    CanvasDrawItem? m_item;
    bool m_verticesDirty = true;
    bool m_materialDirty = true;
    int m_seenTransformVersion = -1;
    Rect m_meshRect;
    Canvas? m_canvas;
    int m_canvasHierarchyVersion = -1;
    int m_canvasVersion = -1;
    int m_depth = -1;

    /// <summary>The tint: multiplies the texture. White by default.</summary>
    public virtual Color color
    {
        get
        {
            ThrowIfDestroyed();
            return m_color;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_color.Equals(value))
                return;
            m_color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material drawn with; <see cref="defaultMaterial"/> until one is set (setting null goes back to it).</summary>
    [AllowNull]
    public virtual Material material
    {
        get
        {
            ThrowIfDestroyed();
            return m_material ?? defaultMaterial;
        }
        set
        {
            ThrowIfDestroyed();
            if (ReferenceEquals(m_material, value))
                return;
            m_material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material shared by every graphic without its own: shader "UI/Default", one per host.</summary>
    public virtual Material defaultMaterial => CanvasUpdater.DefaultMaterial;

    /// <summary>The texture the graphic draws with: the material's main texture, or plain white when it has none.</summary>
    public virtual Texture mainTexture => material.mainTexture ?? CanvasUpdater.WhiteTexture;

    /// <summary>Whether pointer hits may land on this graphic. True by default.</summary>
    public bool raycastTarget
    {
        get
        {
            ThrowIfDestroyed();
            return m_raycastTarget;
        }
        set
        {
            ThrowIfDestroyed();
            m_raycastTarget = value;
        }
    }

    /// <summary>The object's rectangle; an object with a plain transform gets a <see cref="RectTransform"/>.</summary>
    public RectTransform rectTransform
    {
        get
        {
            ThrowIfDestroyed();
            return m_rectTransform ??= CanvasUpdater.EnsureRectTransform(Owner);
        }
    }

    /// <summary>The nearest enabled canvas at or above this object; null when there is none.</summary>
    public Canvas? canvas
    {
        get
        {
            ThrowIfDestroyed();
            if (m_canvasHierarchyVersion != Transform.HierarchyVersion || m_canvasVersion != CanvasUpdater.Version)
            {
                m_canvas = CanvasUpdater.FindCanvas(Owner.TransformRaw);
                m_canvasHierarchyVersion = Transform.HierarchyVersion;
                m_canvasVersion = CanvasUpdater.Version;
            }
            return m_canvas;
        }
    }

    /// <summary>
    /// The position of this graphic in its root canvas's draw list as of the last layout pass (higher is
    /// drawn later, on top); -1 when it is not drawn.
    /// </summary>
    public int depth
    {
        get
        {
            ThrowIfDestroyed();
            return m_depth;
        }
    }

    /// <summary>Marks the layout, the mesh and the material for rebuilding.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Makes the next layout pass build the mesh again.</summary>
    public virtual void SetVerticesDirty()
    {
        ThrowIfDestroyed();
        m_verticesDirty = true;
    }

    /// <summary>Makes the next layout pass read the material and the texture again.</summary>
    public virtual void SetMaterialDirty()
    {
        ThrowIfDestroyed();
        m_materialDirty = true;
    }

    /// <summary>Makes the next layout pass lay out the layout group or size fitter that this graphic's size feeds.</summary>
    public virtual void SetLayoutDirty()
    {
        ThrowIfDestroyed();
        if (Owner.ActiveInHierarchyRaw)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> hits this graphic: it is active, enabled and a
    /// raycast target, the point is inside its rectangle, and every enabled <see cref="ICanvasRaycastFilter"/>
    /// on its object and above accepts the point. Canvas groups above a group that ignores its parents are
    /// not asked, and nothing above a canvas that overrides sorting is.
    /// </summary>
    /// <param name="screenPoint">In screen pixels, y up from the bottom; tested as an overlay canvas sees it.</param>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        ThrowIfDestroyed();
        if (!isActiveAndEnabled || !m_raycastTarget || !UIGeometry.ContainsScreenPoint(rectTransform, screenPoint))
            return false;
        var skipGroups = false;
        for (var node = Owner.TransformRaw; node is not null; node = node.ParentRaw)
        {
            var last = false;
            foreach (var component in node.Owner.ComponentsRaw)
            {
                if (component is Canvas { EnabledRaw: true } nested && nested.overrideSorting)
                    last = true;
                if (component is not ICanvasRaycastFilter filter || component is Behaviour { EnabledRaw: false })
                    continue;
                if (component is CanvasGroup group)
                {
                    if (skipGroups)
                        continue;
                    skipGroups = group.ignoreParentGroups;
                }
                if (!filter.IsRaycastLocationValid(screenPoint))
                    return false;
            }
            if (last)
                break;
        }
        return true;
    }

    protected override void Awake() => m_rectTransform = CanvasUpdater.EnsureRectTransform(Owner);

    protected override void OnEnable()
    {
        CanvasUpdater.MarkTreeChanged(this);
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdater.MarkTreeChanged(this);
        m_depth = -1;
        SetLayoutDirty();
    }

    /// <summary>
    /// Builds the mesh in the rectangle's local space (the pivot at the origin). By default one quad over
    /// <see cref="RectTransform.rect"/> in <see cref="color"/>, with texture coordinates 0 to 1.
    /// </summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var r = rectTransform.rect;
        vh.Clear();
        vh.AddRect(r.min, r.max, m_color, Vector2.zero, Vector2.one);
    }

    internal CanvasDrawItem DrawItem => m_item ??= new CanvasDrawItem(this);

    internal int DepthRaw
    {
        set => m_depth = value;
    }

    /// <summary>Brings the draw item up to date; rebuilds only what changed since the last pass.</summary>
    internal void UpdateDrawItem(float groupAlpha, Rect? clip)
    {
        var item = DrawItem;
        var rect = m_rectTransform ??= CanvasUpdater.EnsureRectTransform(Owner);
        var placed = false;
        if (rect.Version != m_seenTransformVersion)
        {
            var current = rect.rect;
            m_seenTransformVersion = rect.Version;
            if (current != m_meshRect)
            {
                m_meshRect = current;
                m_verticesDirty = true;
            }
            placed = true;
        }
        if (m_verticesDirty)
        {
            RebuildMesh();
            placed = true;
        }
        if (m_materialDirty)
        {
            m_materialDirty = false;
            var texture = mainTexture;
            item.SetTextureAndMaterial(ReferenceEquals(texture, CanvasUpdater.WhiteTexture) ? null : texture, material);
        }
        if (placed || groupAlpha != item.GroupAlpha)
            item.SetGeometry(m_mesh, rect.localToWorldMatrix, m_color, groupAlpha);
        item.SetClip(clip);
    }

    void RebuildMesh()
    {
        m_verticesDirty = false;
        m_mesh.Clear();
        try
        {
            OnPopulateMesh(m_mesh);
            foreach (var component in Owner.ComponentsRaw)
            {
                if (component is IMeshModifier modifier && component is not Behaviour { EnabledRaw: false })
                    modifier.ModifyMesh(m_mesh);
            }
        }
        catch (Exception e)
        {
            m_mesh.Clear();
            Log.Exception(e, this);
        }
    }
}
