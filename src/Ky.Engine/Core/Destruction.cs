namespace Ky.Engine.Core;

// Replaced by the scene-object destruction pass in the next commit.
internal static class Destruction
{
    internal static void Schedule(Object? o, float delaySeconds) => throw new NotSupportedException();

    internal static void Now(Object? o) => throw new NotSupportedException();
}
