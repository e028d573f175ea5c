namespace Ky.Engine.Core;

/// <summary>Single replaces every loaded scene (except the objects kept across loads); Additive adds to them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
