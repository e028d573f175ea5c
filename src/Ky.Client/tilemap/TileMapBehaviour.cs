using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>
/// A grid of sprite tiles shown by chunk meshes under its object: it keeps which sprite sits in which cell and
/// the mesh settings, and draws through its <see cref="TileChunkManager"/>. A new map without settings gets 2 × 2
/// tiles of 16 texels, size 1, single-quad, RGBA32, and while the game runs it makes its mesh at once. Main
/// thread only.
/// </summary>
[LuaBind]
public sealed class TileMapBehaviour : Behaviour
{
    const int DefaultTiles = 2;

    TileMapData? m_tileMapData;

    [SerializeField]
    TileMeshSettings? m_tileMeshSettings;

    TileChunkManager? m_chunkManager;
    Color[]? m_emptyColors;

    /// <summary>
    /// The mesh settings. Setting them hands them to the chunk manager first (so a chunk that refuses them leaves the
    /// manager holding them), clears the tiles when the tile resolution changed, and resizes the tile data to the
    /// new tile counts, keeping the tiles that still fit.
    /// </summary>
    /// <exception cref="ArgumentNullException">No settings; nothing changes.</exception>
    /// <exception cref="ArgumentException">A chunk refused the settings, or a tile count is below 1 for the tile data.</exception>
    [DisallowNull]
    public TileMeshSettings? MeshSettings
    {
        get => m_tileMeshSettings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var old = m_tileMeshSettings;
            ChunkManager.Settings = value;
            if (old is not null && old.TileResolution != value.TileResolution)
                Data.Clear();
            m_tileMeshSettings = value;
            Data.SetSize(value.TilesX, value.TilesY);
        }
    }

    /// <summary>The number of cells that hold a sprite.</summary>
    public int TileCount => Data.Count;

    /// <summary>Whether the chunk manager's <see cref="TileChunkManager.Chunk"/> exists (it is made when it can be).</summary>
    public bool HasMesh => ChunkManager.Chunk is { } chunk && IsAlive(chunk);

    /// <summary>The sprite of every cell.</summary>
    [LuaHide]
    public TileMapData TileData => Data;

    /// <summary>The map's chunk manager, made again (with a log line) when the map has none.</summary>
    [LuaHide]
    public TileChunkManager ChunkManager
    {
        get
        {
            if (m_chunkManager is null)
            {
                Log.Info("Recreating TileMeshGrid", this);
                m_chunkManager = new TileChunkManager();
                m_chunkManager.Initialize(this, m_tileMeshSettings);
            }
            return m_chunkManager;
        }
    }

    /// <summary>Puts the sprite in cell (x, y) and draws it into the chunk; no sprite is ignored.</summary>
    public void SetTile(int x, int y, Sprite? sprite)
    {
        if (!IsAlive(sprite))
            return;
        Data.SetItem(x, y, sprite);
        ChunkManager.Chunk?.SetTile(x, y, sprite);
    }

    /// <summary>Initializes the chunk manager, or applies the settings to it again, then draws every cell that holds a sprite.</summary>
    public void CreateMesh()
    {
        var manager = ChunkManager;
        if (!manager.Initialized)
            manager.Initialize(this, m_tileMeshSettings);
        else
            manager.Settings = m_tileMeshSettings;
        var data = Data;
        for (var x = 0; x < data.SizeX; x++)
        {
            for (var y = 0; y < data.SizeY; y++)
            {
                if (data.GetItem(x, y) is { } sprite && IsAlive(sprite))
                    manager.Chunk?.SetTile(x, y, sprite);
            }
        }
    }

    /// <summary>Deletes every chunk object.</summary>
    public void DestroyMesh() => ChunkManager.DeleteAllChunks();

    /// <summary>Empties every cell; the meshes keep what was drawn.</summary>
    public void ClearTiles() => Data.Clear();

    /// <exception cref="InvalidOperationException">"Size has not been set".</exception>
    public bool IsInBounds(int x, int y) => Data.IsInBounds(x, y);

    public Rect GetTileBoundsLocal(int x, int y) => RequireChunk().GetTileBoundsLocal(x, y);

    public Rect GetTileBoundsWorld(int x, int y) => RequireChunk().GetTileBoundsWorld(x, y);

    /// <summary>Paints cell (x, y) fully transparent.</summary>
    /// <exception cref="InvalidOperationException">There is no chunk, or it is not a single-quad one.</exception>
    public void PaintEmptyTile(int x, int y)
    {
        var chunk = PaintableChunk();
        var texels = chunk.Settings!.TileResolution * chunk.Settings.TileResolution;
        // A later change of resolution would leave colours of the old size behind.
        if (m_emptyColors is null || m_emptyColors.Length != texels)
            m_emptyColors = new Color[texels];
        chunk.SetTile(x, y, m_emptyColors);
    }

    /// <summary>Paints cell (x, y) in one colour.</summary>
    /// <exception cref="InvalidOperationException">There is no chunk, or it is not a single-quad one.</exception>
    public void PaintTile(int x, int y, Color color) => PaintableChunk().SetTile(x, y, color);

    protected override void Awake()
    {
        m_tileMeshSettings ??= new TileMeshSettings(DefaultTiles, DefaultTiles, 16, 1f, MeshMode.SingleQuad, TextureFormat.RGBA32);
        if (m_chunkManager is null)
        {
            m_chunkManager = new TileChunkManager();
            m_chunkManager.Initialize(this, m_tileMeshSettings);
        }
        Data.SetSize(m_tileMeshSettings.TilesX, m_tileMeshSettings.TilesY);
        if (Application.isPlaying)
            CreateMesh();
    }

    protected override void OnDestroy()
    {
        m_chunkManager?.DeleteAllChunks();
        m_chunkManager = null;
        m_tileMapData?.Clear();
    }

    TileMapData Data => m_tileMapData ??= new TileMapData();

    TileMeshBehaviour RequireChunk() =>
        ChunkManager.Chunk is { } chunk && IsAlive(chunk) ? chunk : throw new InvalidOperationException("MeshGrid has not yet been created.");

    TileMeshSingleQuadBehaviour PaintableChunk() =>
        RequireChunk() as TileMeshSingleQuadBehaviour ?? throw new InvalidOperationException("Painting tiles is only supported in SingleQuad MeshMode");
}
