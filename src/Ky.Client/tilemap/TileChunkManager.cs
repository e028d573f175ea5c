using System.Globalization;
using System.Text;
using Ky.Engine.Core;
using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>
/// Creates, finds and deletes the chunk objects of a tile map: children of the map's object named
/// "Mesh@{column},{row}", each carrying a <see cref="TileMeshBehaviour"/> chosen by the settings' mesh mode.
/// Main thread only.
/// </summary>
[LuaBind]
public sealed class TileChunkManager
{
    /// <summary>The name of a chunk object: {0} its column, {1} its row.</summary>
    public const string ChunkNameFormat = "Mesh@{0},{1}";

    const string ChunkNamePrefix = "Mesh";

    static readonly CompositeFormat s_chunkName = CompositeFormat.Parse(ChunkNameFormat);

    TileMapBehaviour? m_parent;
    TileMeshSettings? m_settings;
    readonly Grid<TileMeshBehaviour?> m_chunks = new();

    public bool Initialized { get; private set; }

    /// <summary>
    /// The settings of the chunks. Setting them stores them first, then hands them to chunk (0, 0), made if need
    /// be, when no chunk is known yet, or else to every known chunk.
    /// </summary>
    /// <exception cref="InvalidOperationException">The manager is not initialized.</exception>
    public TileMeshSettings? Settings
    {
        get => m_settings;
        set
        {
            if (!Initialized)
                throw new InvalidOperationException("The TileMeshGrid needs to be initialized before applying settings");
            m_settings = value;
            if (m_chunks.Count == 0)
            {
                SetNumChunks(1, 1);
                if (GetChunk(0, 0) is { } first)
                    first.Settings = value!;
                return;
            }
            foreach (var chunk in m_chunks)
            {
                if (chunk is not null && Object.IsAlive(chunk))
                    chunk.Settings = value!;
            }
        }
    }

    /// <summary>Chunk (0, 0), found or made, which every tile operation of the map goes to; null when a child of its name has no tile mesh.</summary>
    public TileMeshBehaviour? Chunk
    {
        get
        {
            var chunk = GetChunk(0, 0);
            if (chunk is not null && chunk.Settings is null && m_settings is not null)
                chunk.Settings = m_settings;
            return chunk;
        }
    }

    /// <summary>The tiles of a chunk, (TilesX, TilesY); (0, 0) without settings.</summary>
    public Vector2 ChunkSize => m_settings is null ? Vector2.zero : new Vector2(m_settings.TilesX, m_settings.TilesY);

    /// <exception cref="InvalidOperationException">"Already initialized".</exception>
    public void Initialize(TileMapBehaviour parent, TileMeshSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (Initialized)
            throw new InvalidOperationException("Already initialized");
        m_parent = parent;
        m_settings = settings;
        Initialized = true;
    }

    /// <summary>Destroys the chunk object of column x and row y at once; nothing when there is none.</summary>
    public void DeleteChunk(int x, int y)
    {
        if (FindChild(ChunkName(x, y)) is not { } child)
            return;
        Object.DestroyImmediate(child);
        m_chunks.SetItem(x, y, null);
    }

    /// <summary>Destroys at once every child of the map's object whose name starts with "Mesh", and forgets every chunk.</summary>
    public void DeleteAllChunks()
    {
        if (m_parent is not null && Object.IsAlive(m_parent))
        {
            var doomed = new List<GameObject>();
            foreach (var child in m_parent.transform)
            {
                if (child.name.StartsWith(ChunkNamePrefix, StringComparison.Ordinal))
                    doomed.Add(child.gameObject);
            }
            foreach (var child in doomed)
                Object.DestroyImmediate(child);
        }
        m_chunks.Clear();
    }

    /// <summary>The chunk holding tile (tileX, tileY): known, found among the map's children, or made.</summary>
    internal TileMeshBehaviour? GetChunk(int tileX, int tileY)
    {
        // A chunk of no tiles holds every tile: there is no other chunk to divide them among.
        var cx = m_settings is { TilesX: > 0 } ? tileX / m_settings.TilesX : 0;
        var cy = m_settings is { TilesY: > 0 } ? tileY / m_settings.TilesY : 0;
        if (m_chunks.GetItem(cx, cy) is { } known && Object.IsAlive(known))
            return known;
        var chunkName = ChunkName(cx, cy);
        if (FindChild(chunkName) is not { } child)
            return CreateChunk(cx, cy);
        if (child.GetComponent<TileMeshBehaviour>() is not { } found)
        {
            Log.Error($"Child '{chunkName}' was found but didn't have a TileMeshBehaviour", m_parent);
            return null;
        }
        m_chunks.SetItem(cx, cy, found);
        return found;
    }

    /// <summary>Makes the chunk object of column x and row y under the map's object, with the manager's settings.</summary>
    /// <exception cref="InvalidOperationException">The mesh mode is not one this manager knows.</exception>
    internal TileMeshBehaviour CreateChunk(int x, int y)
    {
        var mode = m_settings?.MeshMode ?? MeshMode.SingleQuad;
        var type = mode switch
        {
            MeshMode.SingleQuad => typeof(TileMeshSingleQuadBehaviour),
            MeshMode.QuadGrid => typeof(TileMeshQuadGridBehaviour),
            _ => throw new InvalidOperationException("Mesh mode not implemented: " + mode),
        };
        var parent = Parent;
        var chunkObject = new GameObject(ChunkName(x, y));
        var chunk = (TileMeshBehaviour)chunkObject.AddComponent(type);
        chunkObject.layer = parent.gameObject.layer;
        chunkObject.transform.SetParent(parent.transform, worldPositionStays: false);
        chunkObject.transform.localPosition = Vector3.zero;
        if (m_settings is not null)
            chunk.Settings = m_settings;
        m_chunks.SetItem(x, y, chunk);
        return chunk;
    }

    /// <summary>Sizes the grid of known chunks, keeping those of the cells that old and new sizes share.</summary>
    internal void SetNumChunks(int x, int y) => m_chunks.SetSize(x, y, null);

    TileMapBehaviour Parent => m_parent ?? throw new InvalidOperationException("The TileMeshGrid needs to be initialized before it makes chunks");

    static string ChunkName(int x, int y) => string.Format(CultureInfo.InvariantCulture, s_chunkName, x, y);

    GameObject? FindChild(string childName)
    {
        if (m_parent is null || !Object.IsAlive(m_parent))
            return null;
        foreach (var child in m_parent.transform)
        {
            if (string.Equals(child.name, childName, StringComparison.Ordinal))
                return child.gameObject;
        }
        return null;
    }
}
