using System.Collections;

namespace Ky.Engine.Tasks;

/// <summary>
/// A wait object of one's own: the frame task waits, one frame at a time, while <see cref="keepWaiting"/>
/// is true. Any iterator yielded by a frame task works the same way; this base just saves writing one.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>Asked once per frame on the main thread.</summary>
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset()
    {
    }
}
