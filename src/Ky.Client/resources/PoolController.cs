using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>
/// Marks an object made through the <see cref="ObjectPool"/>: the list it goes back to, and the layer it had when it
/// was parked, which it gets back when it is spawned again.
/// </summary>
[LuaBind]
public sealed class PoolController : Behaviour
{
    /// <summary>The key of the object's list: the hash of its bundle name, "_" and its template name.</summary>
    public int key;

    /// <summary>The object's own layer, saved when it was parked on the hide layer.</summary>
    public int layer;

    /// <summary>Whether the object is parked in a list now; a copy of a parked object is not.</summary>
    [NonSerialized]
    internal bool isPooled;
}
