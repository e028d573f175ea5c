namespace Ky.Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, sized to the screen; positions below it are screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>
    /// Sized to the screen, in front of a camera at <see cref="Canvas.planeDistance"/>. Until cameras exist
    /// it is placed and drawn as an overlay.
    /// </summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the world, placed by its own transform.</summary>
    WorldSpace = 2,
}
