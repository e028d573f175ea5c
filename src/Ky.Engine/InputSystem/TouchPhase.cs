namespace Ky.Engine.InputSystem;

/// <summary>What a finger did in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began = 0,

    /// <summary>The finger moved since the last frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary = 2,

    /// <summary>The finger left the screen in this frame; the touch is gone in the next one.</summary>
    Ended = 3,

    /// <summary>The system stopped tracking the finger in this frame; the touch is gone in the next one.</summary>
    Canceled = 4,
}
