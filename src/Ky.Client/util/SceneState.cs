namespace Ky.Util;

/// <summary>The state of the scene that <see cref="MobileUtil.SceneSate"/> keeps for the game scripts.</summary>
public enum SceneState
{
    idle = 0,
}
