using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Listeners of a value, called in the order they were added. A listener added or removed during
/// <see cref="Invoke"/> takes effect from the next call; one that throws is logged and the others still run.
/// </summary>
public class UIEvent<T>
{
    readonly List<Action<T>> m_listeners = new();

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        m_listeners.Add(call);
    }

    /// <summary>Removes the earliest-added copy of the listener; nothing happens when it is not there.</summary>
    public void RemoveListener(Action<T> call) => m_listeners.Remove(call);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var call in m_listeners.ToArray())
        {
            try
            {
                call(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
