using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Settings for every graphic at or below its object: <see cref="alpha"/> multiplies their alpha (groups
/// above multiply in too, unless <see cref="ignoreParentGroups"/>), and with <see cref="blocksRaycasts"/>
/// off no pointer hits them. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    [SerializeField] float m_alpha = 1f;
    [SerializeField] bool m_interactable = true;
    [SerializeField] bool m_blocksRaycasts = true;
    [SerializeField] bool m_ignoreParentGroups;

    /// <summary>0 (invisible) to 1 (as the graphics are); clamped.</summary>
    public float alpha
    {
        get
        {
            ThrowIfDestroyed();
            return m_alpha;
        }
        set
        {
            ThrowIfDestroyed();
            m_alpha = Mathf.Clamp01(value);
        }
    }

    /// <summary>Whether the controls below accept input; read by the controls.</summary>
    public bool interactable
    {
        get
        {
            ThrowIfDestroyed();
            return m_interactable;
        }
        set
        {
            ThrowIfDestroyed();
            m_interactable = value;
        }
    }

    /// <summary>False: the graphics below are not hit by pointers (see <see cref="Graphic.Raycast"/>).</summary>
    public bool blocksRaycasts
    {
        get
        {
            ThrowIfDestroyed();
            return m_blocksRaycasts;
        }
        set
        {
            ThrowIfDestroyed();
            m_blocksRaycasts = value;
        }
    }

    /// <summary>True: the groups above do not apply below this one.</summary>
    public bool ignoreParentGroups
    {
        get
        {
            ThrowIfDestroyed();
            return m_ignoreParentGroups;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_ignoreParentGroups == value)
                return;
            m_ignoreParentGroups = value;
            CanvasUpdater.MarkTreeChanged(this);
        }
    }

    /// <summary>Answers <see cref="blocksRaycasts"/>, wherever the point is.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) => blocksRaycasts;

    protected override void OnEnable() => CanvasUpdater.MarkTreeChanged(this);

    protected override void OnDisable() => CanvasUpdater.MarkTreeChanged(this);

    internal float AlphaRaw => m_alpha;
}
