using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>One object under a pointer, as a raycaster found it.</summary>
public struct RaycastResult
{
    /// <summary>The object hit; null in an empty result.</summary>
    public GameObject? gameObject;

    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster? module;

    /// <summary>From the camera to the hit, in world units; 0 for UI graphics.</summary>
    public float distance;

    /// <summary>For UI graphics: the graphic's place in its root canvas's draw list (higher is on top).</summary>
    public int depth;

    /// <summary>For UI graphics: the sorting order of the graphic's root canvas.</summary>
    public int sortingOrder;

    /// <summary>The pointer's screen position, in pixels from the bottom-left corner.</summary>
    public Vector2 screenPosition;

    /// <summary>Where the hit is in the world; the screen point (z 0) for overlay graphics.</summary>
    public Vector3 worldPosition;

    /// <summary>Whether the result holds a hit on a living object.</summary>
    public readonly bool isValid => Object.IsAlive(gameObject) && module is not null;

    /// <summary>The root canvas's place among the root canvases, which breaks ties of equal sorting order.</summary>
    internal int RootIndex;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} (depth {depth}, order {sortingOrder}, distance {distance})" : "no hit";
}
