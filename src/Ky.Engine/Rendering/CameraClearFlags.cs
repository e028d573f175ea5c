namespace Ky.Engine.Rendering;

/// <summary>What a camera clears its viewport to before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky; a backend without one clears to the background colour.</summary>
    Skybox = 1,

    /// <summary>The camera's background colour, and the depth.</summary>
    SolidColor = 2,

    /// <summary>Only the depth, so that this camera draws over those before it.</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
