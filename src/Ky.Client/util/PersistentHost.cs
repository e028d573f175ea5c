using Ky.Engine.Core;

namespace Ky.Util;

/// <summary>The root scene objects that client services live on, kept across scene loads. Main thread only.</summary>
internal static class PersistentHost
{
    /// <summary>
    /// The <typeparamref name="T"/> of the root object <paramref name="hostName"/>: the object is made (and kept across
    /// scene loads) when there is none, the component added when it has none.
    /// </summary>
    public static T Component<T>(string hostName) where T : Component
    {
        var host = GameObject.Find("/" + hostName);
        if (host is null)
        {
            host = new GameObject(hostName);
            Object.DontDestroyOnLoad(host);
        }
        return host.GetComponent<T>() ?? host.AddComponent<T>();
    }
}
