using Ky.Engine.Core;

namespace Ky.Engine.InputSystem;

/// <summary>One finger on the screen, as it was at the input step of the current frame.</summary>
public struct Touch
{
    /// <summary>Identifies the finger for as long as it touches the screen; the same id may come back for a later touch.</summary>
    public int fingerId;

    /// <summary>Where the finger is, in pixels from the bottom-left corner of the screen.</summary>
    public Vector2 position;

    /// <summary>How far the finger moved since the last frame, in pixels; zero in the frame it began.</summary>
    public Vector2 deltaPosition;

    /// <summary>Unscaled seconds since the touch last began or moved; zero in the frame it began.</summary>
    public float deltaTime;

    /// <summary>1 for a single tap; 2, 3… for quick taps repeated at the same place.</summary>
    public int tapCount;

    public TouchPhase phase;
}
