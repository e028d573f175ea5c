using Ky.Engine.Core;

namespace Ky.Engine.Assets;

/// <summary>
/// A shader known by name. <see cref="Find"/> answers one shader per name, whatever the name: the renderer
/// decides which names it can draw and draws the others with its default. Main thread only.
/// </summary>
public sealed class Shader : Object
{
    static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);

    bool m_isSupported = true;

    Shader(string name) => RawName = name;

    /// <summary>
    /// The shader of this name (case-sensitive): the same object on every call until it is destroyed or the
    /// host restarts. Null for a null or empty name.
    /// </summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        EngineThread.Check(nameof(Find));
        if (!s_byName.TryGetValue(name, out var shader) || !IsAlive(shader))
        {
            shader = new Shader(name);
            s_byName[name] = shader;
        }
        return shader;
    }

    /// <summary>Whether the renderer can draw with this shader on this machine; true until the renderer says otherwise.</summary>
    public bool isSupported
    {
        get
        {
            ThrowIfDestroyed();
            return m_isSupported;
        }
        internal set
        {
            ThrowIfDestroyed();
            m_isSupported = value;
        }
    }

    /// <summary>Forgets every shader, so that the next host starts with none.</summary>
    internal static void Reset() => s_byName.Clear();
}
