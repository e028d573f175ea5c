using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Rendering;

/// <summary>
/// What a frame draws, as passes a backend runs in order: blits asked for outside the rendering phase, then each
/// camera by depth (cleared as its flags say; its renderers by sorting order, then far to near; the world-space
/// canvases it sees; the camera canvases placed in front of it; its image effects), then the overlay canvases by
/// sorting order. Every backend draws from the same list, so a headless run shows what a window would draw.
/// Main thread only; <see cref="Build"/> refills the same passes each frame.
/// </summary>
public sealed class RenderList
{
    static readonly List<(Texture Source, RenderTexture? Destination, Material? Material)> s_pendingBlits = [];

    readonly List<RenderPass> m_passes = [];
    readonly DrawGroup m_group = new();
    readonly WorldDraws m_world;
    readonly CanvasDraws m_canvases;
    readonly EffectTargets m_effectTargets = new();
    readonly List<Behaviour> m_effects = [];
    int m_passCount;
    Rect m_effectScreenViewport;

    public RenderList()
    {
        m_world = new WorldDraws(m_group);
        m_canvases = new CanvasDraws(m_group);
    }

    /// <summary>The passes of the last <see cref="Build"/>.</summary>
    public IReadOnlyList<RenderPass> passes => m_passes.GetRange(0, m_passCount);

    public int passCount => m_passCount;

    public RenderPass GetPass(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)m_passCount, nameof(index));
        return m_passes[index];
    }

    /// <summary>The list being built, while image effects run, so that their blits join it.</summary>
    internal static RenderList? Building { get; private set; }

    /// <summary>Builds the passes of the scene as it is now.</summary>
    public void Build()
    {
        EngineThread.Check(nameof(Build));
        m_passCount = 0;
        foreach (var (source, destination, material) in s_pendingBlits)
            AddBlit(source, destination, material);
        s_pendingBlits.Clear();
        var cameras = Camera.allCameras;
        var screenDrawn = false;
        foreach (var camera in cameras)
            screenDrawn |= DrawCamera(camera);
        DrawOverlay(clear: !screenDrawn);
    }

    /// <summary>Forgets the blits asked for before the first frame; a new host starts with none.</summary>
    internal static void Reset() => s_pendingBlits.Clear();

    /// <summary>A copy of <paramref name="source"/> into <paramref name="destination"/> (null: the screen) through the material.</summary>
    internal static void QueueBlit(Texture source, RenderTexture? destination, Material? material)
    {
        if (Building is { } list)
            list.AddBlit(source, destination, material);
        else
            s_pendingBlits.Add((source, destination, material));
    }

    // True when the camera drew into the screen.
    bool DrawCamera(Camera camera)
    {
        CollectEffects(camera);
        var toScreen = !Object.IsAlive(camera.targetTexture);
        var (targetWidth, targetHeight) = toScreen ? (Screen.width, Screen.height) : (camera.targetTexture!.width, camera.targetTexture.height);
        var pixels = camera.pixelRect;
        var viewport = new Rect(pixels.x, targetHeight - pixels.yMax, pixels.width, pixels.height);
        if (viewport.width < 1f || viewport.height < 1f)
            return false;
        var clear = camera.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor ? camera.backgroundColor : (Color?)null;
        var name = camera.Owner.RawName;
        RenderPass pass;
        RenderTexture? effectSource = null;
        if (m_effects.Count == 0)
        {
            pass = NextPass(name, toScreen ? null : camera.targetTexture, targetWidth, targetHeight, viewport, clear, camera);
        }
        else
        {
            // Effects read the camera's picture from a texture of its own size, drawn as if it were the whole target.
            effectSource = m_effectTargets.Get(camera, 0, (int)viewport.width, (int)viewport.height);
            pass = NextPass(name, effectSource, effectSource.width, effectSource.height, new Rect(0f, 0f, viewport.width, viewport.height), clear ?? Color.clear, camera);
        }
        // Camera canvases are laid out in pixels of the camera's real target; an effect's texture starts at the viewport.
        var canvasOffset = effectSource is null ? Vector2.zero : new Vector2(viewport.x, viewport.y);
        m_world.Draw(pass, camera);
        m_canvases.DrawWorldCanvases(pass, camera);
        m_canvases.DrawCameraCanvases(pass, camera, targetHeight, canvasOffset);
        if (effectSource is not null)
            RunEffects(camera, effectSource, viewport, toScreen);
        return toScreen;
    }

    void RunEffects(Camera camera, RenderTexture source, Rect viewport, bool toScreen)
    {
        Building = this;
        m_effectScreenViewport = toScreen ? viewport : new Rect(0f, 0f, Screen.width, Screen.height);
        try
        {
            for (var i = 0; i < m_effects.Count; i++)
            {
                var last = i == m_effects.Count - 1;
                var destination = last ? (toScreen ? null : camera.targetTexture) : m_effectTargets.Get(camera, 1 + (i & 1), source.width, source.height);
                m_effects[i].RunRenderImage(source, destination);
                if (destination is not null)
                    source = destination;
            }
        }
        finally
        {
            Building = null;
        }
    }

    void DrawOverlay(bool clear)
    {
        var pass = NextPass("Overlay", null, Screen.width, Screen.height, new Rect(0f, 0f, Screen.width, Screen.height), clear ? Color.black : null, null);
        m_canvases.DrawOverlayCanvases(pass);
        if (pass.commands.Count == 0 && pass.clearColor is null)
            m_passCount--;
    }

    void AddBlit(Texture source, RenderTexture? destination, Material? material)
    {
        if (!Object.IsAlive(source))
            return;
        var toScreen = destination is null;
        var (width, height) = toScreen ? (Screen.width, Screen.height) : (destination!.width, destination.height);
        var area = toScreen && Building is not null ? m_effectScreenViewport : new Rect(0f, 0f, width, height);
        var pass = NextPass("Blit " + source.name, destination, width, height, area, null, null);
        var vertices = pass.AddVertices(4, out var first);
        Color32 white = Color.white;
        vertices[0] = new RenderVertex(new Vector2(area.xMin, area.yMin), new Vector2(0f, 1f), white);
        vertices[1] = new RenderVertex(new Vector2(area.xMax, area.yMin), new Vector2(1f, 1f), white);
        vertices[2] = new RenderVertex(new Vector2(area.xMax, area.yMax), new Vector2(1f, 0f), white);
        vertices[3] = new RenderVertex(new Vector2(area.xMin, area.yMax), new Vector2(0f, 0f), white);
        var firstIndex = pass.IndexCount;
        var indices = pass.AddIndices(6);
        indices[0] = first;
        indices[1] = first + 3;
        indices[2] = first + 2;
        indices[3] = first;
        indices[4] = first + 2;
        indices[5] = first + 1;
        pass.AddCommand(source, material, null, null, firstIndex);
    }

    void CollectEffects(Camera camera)
    {
        m_effects.Clear();
        foreach (var component in camera.Owner.ComponentsRaw)
        {
            if (component is Behaviour { isActiveAndEnabled: true } behaviour && (behaviour.Hooks & BehaviourHooks.RenderImage) != 0)
                m_effects.Add(behaviour);
        }
    }

    RenderPass NextPass(string name, RenderTexture? target, int width, int height, Rect viewport, Color? clear, Camera? camera)
    {
        if (m_passCount == m_passes.Count)
            m_passes.Add(new RenderPass());
        var pass = m_passes[m_passCount++];
        pass.Begin(name, target, width, height, viewport, clear, camera);
        return pass;
    }
}
