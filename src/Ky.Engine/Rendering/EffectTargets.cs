namespace Ky.Engine.Rendering;

/// <summary>
/// The textures that cameras with image effects draw into, kept from frame to frame and made anew only when a
/// camera's size changes: slot 0 holds the camera's picture, slots 1 and 2 take turns between effects.
/// </summary>
internal sealed class EffectTargets
{
    readonly Dictionary<(Camera, int), RenderTexture> m_targets = [];

    internal RenderTexture Get(Camera camera, int slot, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (m_targets.TryGetValue((camera, slot), out var target) && Object.IsAlive(target) && target.width == width && target.height == height)
            return target;
        if (target is not null)
            Object.DestroyImmediate(target);
        ForgetDeadCameras();
        target = new RenderTexture(width, height) { name = $"{camera.name} effect {slot}" };
        m_targets[(camera, slot)] = target;
        return target;
    }

    void ForgetDeadCameras()
    {
        foreach (var key in m_targets.Keys.Where(static key => !Object.IsAlive(key.Item1)).ToList())
        {
            Object.DestroyImmediate(m_targets[key]);
            m_targets.Remove(key);
        }
    }
}
