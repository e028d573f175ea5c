using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A component that decides whether a screen point may hit the graphics of its object and of the objects
/// below it. <see cref="Graphic.Raycast"/> asks every enabled filter on the graphic's object and above.
/// </summary>
/// <remarks>
/// The event camera is not passed yet: screen points are tested as an overlay canvas sees them, where
/// world positions are screen pixels. A camera parameter comes with cameras.
/// </remarks>
public interface ICanvasRaycastFilter
{
    /// <summary>False to let the point pass through.</summary>
    /// <param name="screenPoint">In screen pixels, y up from the bottom of the screen.</param>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
