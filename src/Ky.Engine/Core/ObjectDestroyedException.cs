namespace Ky.Engine.Core;

/// <summary>Thrown when a member of an engine object is used after the object was destroyed.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string message)
        : base(message)
    {
    }
}
