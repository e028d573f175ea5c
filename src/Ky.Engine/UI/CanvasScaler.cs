using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.UI;

/// <summary>
/// Sets the <see cref="Canvas.scaleFactor"/> of the screen-space root canvas on its object in every layout
/// pass: a constant factor, or one that follows the screen's size against a reference resolution. World-space
/// and nested canvases are left alone. Disabling the scaler puts the canvas back to a factor of 1.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        /// <summary>Canvas units are <see cref="scaleFactor"/> screen pixels whatever the screen.</summary>
        ConstantPixelSize = 0,

        /// <summary>The canvas is scaled as the screen's size compares with <see cref="referenceResolution"/>.</summary>
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Follow the width, the height or a blend of both (<see cref="matchWidthOrHeight"/>).</summary>
        MatchWidthOrHeight = 0,

        /// <summary>The smaller ratio: the whole reference resolution fits on the screen.</summary>
        Expand = 1,

        /// <summary>The larger ratio: the reference resolution covers the screen.</summary>
        Shrink = 2,
    }

    [SerializeField] ScaleMode m_uiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] float m_scaleFactor = 1f;
    [SerializeField] Vector2 m_referenceResolution = new(800f, 600f);
    [SerializeField] ScreenMatchMode m_screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] float m_matchWidthOrHeight;
    [SerializeField] float m_referencePixelsPerUnit = 100f;

    Canvas? m_canvas;

    public ScaleMode uiScaleMode
    {
        get
        {
            ThrowIfDestroyed();
            return m_uiScaleMode;
        }
        set
        {
            ThrowIfDestroyed();
            m_uiScaleMode = value;
        }
    }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>; positive. 1 by default.</summary>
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
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor is a positive number.");
            m_scaleFactor = value;
        }
    }

    /// <summary>The screen size the UI was designed for, in pixels; both sides positive. 800 × 600 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not a positive finite number.</exception>
    public Vector2 referenceResolution
    {
        get
        {
            ThrowIfDestroyed();
            return m_referenceResolution;
        }
        set
        {
            ThrowIfDestroyed();
            if (!(value.x > 0f && value.y > 0f) || !float.IsFinite(value.x) || !float.IsFinite(value.y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution has positive sides.");
            m_referenceResolution = value;
        }
    }

    public ScreenMatchMode screenMatchMode
    {
        get
        {
            ThrowIfDestroyed();
            return m_screenMatchMode;
        }
        set
        {
            ThrowIfDestroyed();
            m_screenMatchMode = value;
        }
    }

    /// <summary>
    /// 0 follows the width, 1 the height; between, the ratios are blended on a logarithmic scale (0.5 is their
    /// geometric mean), so that doubling one side and halving the other cancel out. Clamped to 0..1.
    /// </summary>
    public float matchWidthOrHeight
    {
        get
        {
            ThrowIfDestroyed();
            return m_matchWidthOrHeight;
        }
        set
        {
            ThrowIfDestroyed();
            m_matchWidthOrHeight = Mathf.Clamp01(value);
        }
    }

    /// <summary>Given to the canvas as its <see cref="Canvas.referencePixelsPerUnit"/>. 100 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a positive finite number.</exception>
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

    protected override void OnEnable() => CanvasUpdater.Register(this);

    protected override void OnDisable()
    {
        CanvasUpdater.Unregister(this);
        if (Object.IsAlive(m_canvas))
        {
            m_canvas.scaleFactor = 1f;
            m_canvas.referencePixelsPerUnit = 100f;
        }
    }

    /// <summary>Gives the canvas on this object its factor for the current screen.</summary>
    internal void Apply()
    {
        if (!Object.IsAlive(m_canvas))
            m_canvas = Owner.GetComponent<Canvas>();
        if (m_canvas is null || !m_canvas.isActiveAndEnabled || m_canvas.renderMode == RenderMode.WorldSpace || !m_canvas.isRootCanvas)
            return;
        m_canvas.scaleFactor = ScaleFor(Screen.width, Screen.height);
        m_canvas.referencePixelsPerUnit = m_referencePixelsPerUnit;
    }

    float ScaleFor(float screenWidth, float screenHeight)
    {
        if (m_uiScaleMode == ScaleMode.ConstantPixelSize)
            return m_scaleFactor;
        var widthRatio = screenWidth / m_referenceResolution.x;
        var heightRatio = screenHeight / m_referenceResolution.y;
        return m_screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), m_matchWidthOrHeight)),
        };
    }
}
