namespace Ky.Engine.Core;

/// <summary>The coordinate space of a <see cref="Transform"/> movement.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
