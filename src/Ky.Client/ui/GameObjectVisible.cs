using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Scripting;
using Ky.Util;

namespace Ky.UI;

/// <summary>
/// Keeps a world object on the hide layer while it is out of the camera's view, so that nothing draws or updates it
/// there. It is in view when both its viewport coordinates lie within [<see cref="viewportX"/>,
/// <see cref="viewportY"/>] (a margin around the 0..1 of the screen). It waits on the hide layer until its first
/// check, which puts it on its own layer when it is in view then; afterwards it moves only when it enters or leaves
/// the view. Layers are set on the object and all its children. Main thread only.
/// </summary>
[LuaBind]
public sealed class GameObjectVisible : Behaviour
{
    public bool calculateVisible = true;

    [NonSerialized]
    public Camera? mainCamera;

    public float viewportX = -0.6f;
    public float viewportY = 1.55f;

    bool m_visible;
    bool m_checked;
    int m_defaultLayer;
    int m_defaultHideLayer = GameUtil.HideLayer;

    /// <summary>Whether it counts as in view now.</summary>
    public bool visible => m_visible;

    /// <summary>Sets the view range: <paramref name="w"/> its low end, <paramref name="h"/> its high end, on both axes.</summary>
    public void SetViewport(float w, float h)
    {
        viewportX = w;
        viewportY = h;
    }

    /// <summary>The layer it takes in view.</summary>
    public void SetDefaultLayer(int layer) => m_defaultLayer = layer;

    /// <summary>The layer it takes out of view.</summary>
    public void SetDefaultHideLayer(int layer) => m_defaultHideLayer = layer;

    protected override void Awake()
    {
        m_defaultLayer = gameObject.layer;
        m_visible = true;
        GameUtil.SetLayer(transform, GameUtil.HideLayer);
    }

    protected override void Update()
    {
        if (!calculateVisible)
            return;
        if (!IsAlive(mainCamera))
            mainCamera = Camera.main;
        if (mainCamera is null)
            return;
        var point = mainCamera.WorldToViewportPoint(transform.position);
        var inView = point.x >= viewportX && point.x <= viewportY && point.y >= viewportX && point.y <= viewportY;
        if (!m_checked)
        {
            m_checked = true;
            m_visible = !inView;
        }
        if (inView && !m_visible)
        {
            m_visible = true;
            GameUtil.SetLayer(transform, m_defaultLayer);
        }
        else if (!inView && m_visible)
        {
            m_visible = false;
            GameUtil.SetLayer(transform, m_defaultHideLayer);
        }
    }
}
