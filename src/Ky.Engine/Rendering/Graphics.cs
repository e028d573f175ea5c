using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>Drawing asked for by code rather than by components.</summary>
public static class Graphics
{
    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen, or the
    /// camera's part of it inside an image effect) through <paramref name="material"/>'s shader, the plain copy
    /// without one. Inside an image effect it joins the frame at that point; elsewhere it is drawn at the start of
    /// the next frame's rendering.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        EngineThread.Check(nameof(Blit));
        RenderList.QueueBlit(source, destination, material);
    }

    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null);
}
