using Ky.Scripting;

namespace Ky.Resources;

/// <summary>
/// A base for objects with an explicit release hook: <see cref="OnFree"/> runs once, from <see cref="Dispose()"/>
/// (manual) or from finalisation (not manual), whichever comes first.
/// </summary>
[LuaBind]
public class DisposeObject : IDisposable
{
    bool m_isDispose;

    ~DisposeObject() => Dispose(false);

    /// <summary>Runs the release hook as a manual release, once; the object then needs no finalisation.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <see cref="OnFree"/> with <paramref name="disposing"/> unless it has run already.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (m_isDispose)
            return;
        m_isDispose = true;
        OnFree(disposing);
    }

    /// <summary>
    /// The release hook; does nothing here. <paramref name="isManual"/> is true when <see cref="Dispose()"/> called it,
    /// false from finalisation, where other managed objects may already be gone.
    /// </summary>
    protected virtual void OnFree(bool isManual)
    {
    }
}
