using System.Collections;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>
/// Work of the loader that ends in a later frame. It is advanced by the loader's per-frame update, and a frame task
/// can yield it to wait until <see cref="IsDone"/>.
/// </summary>
[LuaBind]
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public object? Current => null;

    /// <summary>True while the loader must keep advancing the operation.</summary>
    public abstract bool Update();

    public abstract bool IsDone();

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }
}
