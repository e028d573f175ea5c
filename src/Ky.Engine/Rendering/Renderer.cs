using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// The base of the components that draw something at their object's transform. The renderer backend reads
/// them; they change nothing themselves. Higher <see cref="sortingOrder"/> draws later (on top). A disabled
/// renderer, or one on an inactive object, is not drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The material drawn with, as it is shared with whatever else uses it.</summary>
    public Material? sharedMaterial;

    public int sortingOrder;

    static readonly BehaviourList s_renderers = new(static b => ref ((Renderer)b).RendererSlot);

    Material? m_ownMaterial;

    internal int RendererSlot = -1;

    private protected Renderer()
    {
    }

    /// <summary>The world-space box around what the renderer draws, where its transform is now.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// Whether an enabled camera sees it now: the renderer is enabled on an active object, its layer is in the
    /// camera's culling mask, and its box is at least partly in front of the camera and within its view.
    /// </summary>
    public bool isVisible
    {
        get
        {
            ThrowIfDestroyed();
            if (!isActiveAndEnabled)
                return false;
            var box = bounds;
            var cameras = Camera.Enabled;
            var count = cameras.BeginWalk();
            for (var i = 0; i < count; i++)
            {
                if (cameras[i] is Camera camera && (camera.cullingMask & (1 << Owner.layer)) != 0 && Sees(camera, box))
                    return true;
            }
            return false;
        }
    }

    /// <summary>The enabled renderers on active objects, in the order they were enabled (with holes to skip).</summary>
    internal static BehaviourList Enabled => s_renderers;

    /// <summary>
    /// This renderer's own material: on first read, a copy of <see cref="sharedMaterial"/> (named "… (Instance)")
    /// that becomes the shared one, so that changing it changes this renderer alone; null while there is no
    /// shared material. Setting it sets <see cref="sharedMaterial"/>. The copy is destroyed with the renderer.
    /// </summary>
    public Material? material
    {
        get
        {
            ThrowIfDestroyed();
            if (IsAlive(m_ownMaterial) && ReferenceEquals(sharedMaterial, m_ownMaterial))
                return m_ownMaterial;
            if (!IsAlive(sharedMaterial))
                return null;
            m_ownMaterial = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
            sharedMaterial = m_ownMaterial;
            return m_ownMaterial;
        }
        set
        {
            ThrowIfDestroyed();
            sharedMaterial = value;
        }
    }

    /// <summary>Forgets every renderer; a new host starts with none.</summary>
    internal static void Reset() => s_renderers.Clear();

    protected override void OnEnable() => s_renderers.Add(this);

    protected override void OnDisable() => s_renderers.Remove(this);

    static bool Sees(Camera camera, Bounds box)
    {
        var viewport = new Rect(0f, 0f, 1f, 1f);
        var projection = new Projection(camera, viewport);
        var seen = new PixelBounds();
        var (min, max) = (box.min, box.max);
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.x : max.x, (corner & 2) == 0 ? min.y : max.y, (corner & 4) == 0 ? min.z : max.z);
            if (projection.TryProject(point, out var onView))
                seen.Add(onView);
        }
        return seen.Touches(viewport);
    }

    internal override void DestroyCore()
    {
        DestroyImmediate(m_ownMaterial);
        m_ownMaterial = null;
        base.DestroyCore();
    }
}
