using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Draws a sprite over the rectangle: stretched (<see cref="Type.Simple"/>), nine-sliced by the sprite's
/// borders (<see cref="Type.Sliced"/>) or partly, by <see cref="fillAmount"/> (<see cref="Type.Filled"/>).
/// Without a sprite it draws the rectangle in <see cref="Graphic.color"/>. As a layout element it asks for
/// the sprite's size in canvas units (its borders' size when sliced).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type
    {
        Simple = 0,

        /// <summary>The corners keep their size, the edges stretch along one axis and the centre along both.</summary>
        Sliced = 1,

        /// <summary>Only the part given by <see cref="fillAmount"/>, in the way <see cref="fillMethod"/> says.</summary>
        Filled = 3,
    }

    public enum FillMethod
    {
        /// <summary>From the side given by <see cref="OriginHorizontal"/>.</summary>
        Horizontal = 0,

        /// <summary>From the side given by <see cref="OriginVertical"/>.</summary>
        Vertical = 1,

        /// <summary>A sweep around the centre, starting at the side given by <see cref="Origin360"/>.</summary>
        Radial360 = 4,
    }

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    [SerializeField] Sprite? m_sprite;
    [SerializeField] Type m_type = Type.Simple;
    [SerializeField] bool m_preserveAspect;
    [SerializeField] bool m_fillCenter = true;
    [SerializeField] FillMethod m_fillMethod = FillMethod.Radial360;
    [SerializeField] int m_fillOrigin;
    [SerializeField] float m_fillAmount = 1f;
    [SerializeField] bool m_fillClockwise = true;

    Sprite? m_overrideSprite;
    Sprite? m_uvSprite;
    Vector4 m_outerUv;

    /// <summary>The sprite drawn (unless <see cref="overrideSprite"/> is set).</summary>
    public Sprite? sprite
    {
        get
        {
            ThrowIfDestroyed();
            return m_sprite;
        }
        set
        {
            ThrowIfDestroyed();
            if (ReferenceEquals(m_sprite, value))
                return;
            m_sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>A sprite drawn instead of <see cref="sprite"/> while set, as a button's pressed state does; not saved with the object.</summary>
    public Sprite? overrideSprite
    {
        get
        {
            ThrowIfDestroyed();
            return ActiveSprite;
        }
        set
        {
            ThrowIfDestroyed();
            if (ReferenceEquals(m_overrideSprite, value))
                return;
            m_overrideSprite = value;
            SetAllDirty();
        }
    }

    public Type type
    {
        get
        {
            ThrowIfDestroyed();
            return m_type;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_type == value)
                return;
            m_type = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>For simple and filled images: draw the sprite at its own aspect ratio, as large as fits, placed by the pivot.</summary>
    public bool preserveAspect
    {
        get => Get(m_preserveAspect);
        set => SetMeshProperty(ref m_preserveAspect, value);
    }

    /// <summary>For sliced images: draw the centre. True by default.</summary>
    public bool fillCenter
    {
        get => Get(m_fillCenter);
        set => SetMeshProperty(ref m_fillCenter, value);
    }

    /// <summary>For filled images. Changing it puts <see cref="fillOrigin"/> back to 0.</summary>
    public FillMethod fillMethod
    {
        get => Get(m_fillMethod);
        set
        {
            ThrowIfDestroyed();
            if (m_fillMethod == value)
                return;
            m_fillMethod = value;
            m_fillOrigin = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value as a number.</summary>
    public int fillOrigin
    {
        get => Get(m_fillOrigin);
        set => SetMeshProperty(ref m_fillOrigin, value);
    }

    /// <summary>How much of a filled image is drawn, 0 to 1; clamped.</summary>
    public float fillAmount
    {
        get => Get(m_fillAmount);
        set => SetMeshProperty(ref m_fillAmount, Mathf.Clamp01(value));
    }

    /// <summary>For radial fills: sweep clockwise from the origin. True by default.</summary>
    public bool fillClockwise
    {
        get => Get(m_fillClockwise);
        set => SetMeshProperty(ref m_fillClockwise, value);
    }

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference pixels per unit (100 each when missing).</summary>
    public float pixelsPerUnit
    {
        get
        {
            ThrowIfDestroyed();
            var spritePixels = ActiveSprite?.pixelsPerUnit ?? 100f;
            var referencePixels = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePixels / referencePixels;
        }
    }

    /// <summary>The sprite's texture; without a sprite, the material's main texture or white.</summary>
    public override Texture mainTexture => ActiveSprite is { } active ? active.texture : base.mainTexture;

    public virtual float minWidth => 0f;

    public virtual float preferredWidth => PreferredSize(0);

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight => PreferredSize(1);

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// Sizes the rectangle to the sprite's pixels in canvas units (the sprite's rectangle divided by
    /// <see cref="pixelsPerUnit"/>), with the anchors brought together. Nothing happens without a sprite.
    /// </summary>
    public void SetNativeSize()
    {
        ThrowIfDestroyed();
        if (ActiveSprite is not { } active)
            return;
        var ppu = pixelsPerUnit;
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new Vector2(active.rect.width / ppu, active.rect.height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        var active = ActiveSprite;
        var uv = OuterUv(active);
        switch (m_type)
        {
            case Type.Sliced when active is not null && active.border != Vector4.zero:
                AddSliced(vh, active, uv);
                break;
            case Type.Filled:
                AddFilled(vh, DrawingRect(active), uv);
                break;
            default:
                var r = DrawingRect(active);
                vh.AddRect(r.min, r.max, color, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w));
                break;
        }
    }

    Sprite? ActiveSprite => Object.IsAlive(m_overrideSprite) ? m_overrideSprite : Object.IsAlive(m_sprite) ? m_sprite : null;

    float PreferredSize(int axis)
    {
        ThrowIfDestroyed();
        if (ActiveSprite is not { } active)
            return 0f;
        var ppu = pixelsPerUnit;
        if (m_type == Type.Sliced)
        {
            var border = active.border;
            return (axis == 0 ? border.x + border.z : border.y + border.w) / ppu;
        }
        return active.rect.size[axis] / ppu;
    }

    /// <summary>The sprite's texture rectangle as (uMin, vMin, uMax, vMax); the whole texture without a sprite.</summary>
    Vector4 OuterUv(Sprite? active)
    {
        if (active is null)
            return new Vector4(0f, 0f, 1f, 1f);
        if (!ReferenceEquals(active, m_uvSprite))
        {
            var corners = active.uv;
            m_outerUv = new Vector4(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
            m_uvSprite = active;
        }
        return m_outerUv;
    }

    Rect DrawingRect(Sprite? active)
    {
        var rect = rectTransform;
        var r = rect.rect;
        if (!m_preserveAspect || active is null || r.width <= 0f || r.height <= 0f)
            return r;
        var spriteRatio = active.rect.width / active.rect.height;
        var pivot = rect.pivot;
        if (spriteRatio > r.width / r.height)
        {
            var height = r.width / spriteRatio;
            r.y += (r.height - height) * pivot.y;
            r.height = height;
        }
        else
        {
            var width = r.height * spriteRatio;
            r.x += (r.width - width) * pivot.x;
            r.width = width;
        }
        return r;
    }

    void AddSliced(VertexHelper vh, Sprite active, Vector4 uv)
    {
        var r = rectTransform.rect;
        var ppu = pixelsPerUnit;
        var pixels = active.rect;
        var border = active.border;
        float left = border.x / ppu, bottom = border.y / ppu, right = border.z / ppu, top = border.w / ppu;
        // Borders wider than the rectangle shrink together, so that the corners meet instead of overlapping.
        if (left + right > r.width && left + right > 0f)
        {
            var shrink = r.width / (left + right);
            left *= shrink;
            right *= shrink;
        }
        if (bottom + top > r.height && bottom + top > 0f)
        {
            var shrink = r.height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        var uPerPixel = (uv.z - uv.x) / pixels.width;
        var vPerPixel = (uv.w - uv.y) / pixels.height;
        Span<float> us = [uv.x, uv.x + border.x * uPerPixel, uv.z - border.z * uPerPixel, uv.z];
        Span<float> vs = [uv.y, uv.y + border.y * vPerPixel, uv.w - border.w * vPerPixel, uv.w];
        var tint = (Color32)color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!m_fillCenter && x == 1 && y == 1)
                    continue;
                vh.AddRect(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), tint, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    void AddFilled(VertexHelper vh, Rect r, Vector4 uv)
    {
        var amount = m_fillAmount;
        if (amount < 0.001f)
            return;
        var tint = (Color32)color;
        switch (m_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var keep = m_fillOrigin == (int)OriginHorizontal.Right;
                var cut = r.width * (1f - amount);
                var uCut = (uv.z - uv.x) * (1f - amount);
                var min = new Vector2(keep ? r.xMin + cut : r.xMin, r.yMin);
                var max = new Vector2(keep ? r.xMax : r.xMax - cut, r.yMax);
                vh.AddRect(min, max, tint, new Vector2(keep ? uv.x + uCut : uv.x, uv.y), new Vector2(keep ? uv.z : uv.z - uCut, uv.w));
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = m_fillOrigin == (int)OriginVertical.Top;
                var cut = r.height * (1f - amount);
                var vCut = (uv.w - uv.y) * (1f - amount);
                var min = new Vector2(r.xMin, fromTop ? r.yMin + cut : r.yMin);
                var max = new Vector2(r.xMax, fromTop ? r.yMax : r.yMax - cut);
                vh.AddRect(min, max, tint, new Vector2(uv.x, fromTop ? uv.y + vCut : uv.y), new Vector2(uv.z, fromTop ? uv.w : uv.w - vCut));
                break;
            }
            case FillMethod.Radial360:
                AddRadial(vh, r, uv, tint, amount);
                break;
        }
    }

    /// <summary>
    /// The swept part of the rectangle, worked out in the unit square around its centre and cut at the
    /// quadrants, so that each piece is a fan of at most four points: the centre, where the sweep enters the
    /// quadrant, the quadrant's corner when swept past, and where the sweep leaves it.
    /// </summary>
    void AddRadial(VertexHelper vh, Rect r, Vector4 uv, Color32 tint, float amount)
    {
        var start = ((Origin360)m_fillOrigin) switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            Origin360.Left => 180f,
            _ => 270f,
        };
        var sweep = amount * 360f;
        var from = m_fillClockwise ? start - sweep : start;
        if (from < 0f)
            from += 360f;
        var to = from + sweep;
        Span<Vector2> fan = stackalloc Vector2[4];
        for (var quadrant = 0; quadrant < 4; quadrant++)
        {
            // The sweep may pass a quadrant twice around the circle: once below 360 degrees and once above.
            for (var turn = 0; turn < 2; turn++)
            {
                var low = quadrant * 90f + turn * 360f;
                var enter = MathF.Max(from, low);
                var leave = MathF.Min(to, low + 90f);
                if (leave - enter <= 1e-4f)
                    continue;
                var corner = low + 45f;
                fan[0] = new Vector2(0.5f, 0.5f);
                fan[1] = OnSquare(enter);
                fan[2] = enter < corner && corner < leave ? OnSquare(corner) : OnSquare(leave);
                fan[3] = OnSquare(leave);
                AddFan(vh, fan, r, uv, tint);
            }
        }
    }

    static Vector2 OnSquare(float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        var dx = MathF.Cos(radians);
        var dy = MathF.Sin(radians);
        var reach = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Mathf.Clamp01(0.5f + dx * reach), Mathf.Clamp01(0.5f + dy * reach));
    }

    static void AddFan(VertexHelper vh, ReadOnlySpan<Vector2> unit, Rect r, Vector4 uv, Color32 tint)
    {
        var start = vh.currentVertCount;
        foreach (var p in unit)
        {
            vh.AddVert(
                new Vector3(r.x + p.x * r.width, r.y + p.y * r.height, 0f),
                tint,
                new Vector2(uv.x + p.x * (uv.z - uv.x), uv.y + p.y * (uv.w - uv.y)));
        }
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    T Get<T>(T value)
    {
        ThrowIfDestroyed();
        return value;
    }

    void SetMeshProperty<T>(ref T field, T value)
    {
        ThrowIfDestroyed();
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
