using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Listeners called in the order they were added. A listener added or removed during <see cref="Invoke"/>
/// takes effect from the next call; one that throws is logged and the others still run.
/// </summary>
public class UIEvent
{
    readonly List<Action> m_listeners = new();

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        m_listeners.Add(call);
    }

    /// <summary>Removes the earliest-added copy of the listener; nothing happens when it is not there.</summary>
    public void RemoveListener(Action call) => m_listeners.Remove(call);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        foreach (var call in m_listeners.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
