namespace Ky.Engine.Core;

/// <summary>
/// A loaded scene: a name and its root objects in order. Objects of a scene that is still being built
/// are inactive in the hierarchy until the build has finished. Main thread only.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> m_roots = new();

    internal Scene(string name, bool keptAcrossLoads = false)
    {
        this.name = name;
        IsKeptAcrossLoads = keptAcrossLoads;
    }

    public string name { get; }

    /// <summary>True once the scene has been built and until it is unloaded.</summary>
    public bool isLoaded => IsLive;

    public int rootCount => m_roots.Count;

    /// <summary>The root objects, in order; a new array each call.</summary>
    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    public override string ToString() => $"Scene '{name}' ({m_roots.Count} roots)";

    internal bool IsLive { get; set; }

    internal bool IsKeptAcrossLoads { get; }

    internal IReadOnlyList<GameObject> RootsRaw => m_roots;

    internal void AddRoot(GameObject gameObject) => m_roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => m_roots.Remove(gameObject);

    internal int IndexOfRoot(GameObject gameObject) => m_roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (!m_roots.Remove(gameObject))
            return;
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), gameObject);
    }
}
