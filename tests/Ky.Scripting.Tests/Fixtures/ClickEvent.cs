/*
 * Keeps string listeners in the order they were added and calls them in that order.
 */
namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A listener list of the AddListener style.</summary>
[LuaBind]
public sealed class ClickEvent
{
    readonly List<Action<string>> m_listeners = new();

    public int Count => m_listeners.Count;

    public void AddListener(Action<string> listener) => m_listeners.Add(listener);

    /// <summary>
    /// Removes the first equal delegate, and does nothing if there is none.
    /// </summary>
    public void RemoveListener(Action<string> listener) => m_listeners.Remove(listener);

    public void Invoke(string text)
    {
        // Iterates over a copy, so a listener may add or remove listeners during the call; the
        // change counts from the next Invoke.
        foreach (var listener in m_listeners.ToArray())
            listener(text);
    }
}
