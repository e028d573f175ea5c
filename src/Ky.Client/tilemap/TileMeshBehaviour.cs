using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>
/// The base of a tile map chunk's mesh component: it keeps the chunk's settings, makes the chunk's material
/// ("Sprites/Default", white) and hands the mesh and material to the object's <see cref="MeshFilter"/> and
/// <see cref="MeshRenderer"/> (added when missing; the renderer draws at sorting order -2). Main thread only.
/// </summary>
[LuaBind]
public abstract class TileMeshBehaviour : Behaviour
{
    /// <summary>The name of every chunk mesh.</summary>
    public const string MeshName = "TileMapMesh";

    const string ShaderName = "Sprites/Default";
    const int SortingOrder = -2;

    Material? m_material;
    TileMeshSettings? m_settings;
    Mesh? m_mesh;

    private protected TileMeshBehaviour()
    {
    }

    /// <summary>
    /// The chunk's settings; null until set. Settings equal to the current ones change nothing; others are checked,
    /// stored and the mesh is built anew for them.
    /// </summary>
    /// <exception cref="ArgumentNullException">No settings.</exception>
    /// <exception cref="ArgumentException">A tile count, the resolution or the tile size is negative; nothing changes.</exception>
    [DisallowNull]
    public virtual TileMeshSettings? Settings
    {
        get => m_settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Equals(m_settings))
                return;
            Check(value);
            m_settings = value;
            var material = Material;
            var mesh = CreateMesh();
            DestroyImmediate(m_mesh);
            m_mesh = mesh;
            (GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>()).sharedMesh = mesh;
            var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            renderer.sortingOrder = SortingOrder;
        }
    }

    /// <summary>The chunk's material, made on first need.</summary>
    [LuaHide]
    public Material Material => m_material ??= new Material(Shader.Find(ShaderName)!) { color = Color.white };

    /// <summary>The mesh built for the current settings; null before the first settings.</summary>
    [LuaHide]
    public Mesh? Mesh => m_mesh;

    /// <summary>Draws the sprite into tile (x, y) of the chunk.</summary>
    public abstract void SetTile(int x, int y, Sprite sprite);

    /// <summary>The tile's rectangle in the chunk's local space: (size × x, size × y, size, size).</summary>
    public Rect GetTileBoundsLocal(int x, int y)
    {
        var size = TileSize;
        return new Rect(size * x, size * y, size, size);
    }

    /// <summary>The tile's local rectangle moved by the chunk object's world x and y.</summary>
    public Rect GetTileBoundsWorld(int x, int y)
    {
        var local = GetTileBoundsLocal(x, y);
        var position = transform.position;
        return new Rect(local.x + position.x, local.y + position.y, local.width, local.height);
    }

    /// <summary>Builds the mesh for the current <see cref="Settings"/>, named <see cref="MeshName"/>.</summary>
    private protected abstract Mesh CreateMesh();

    /// <summary>The settings, which a chunk has once it draws anything.</summary>
    private protected TileMeshSettings CurrentSettings =>
        m_settings ?? throw new InvalidOperationException($"The tile mesh '{name}' has no settings yet; give it settings before setting tiles.");

    /// <summary>Answers whether (x, y) is a tile of the chunk.</summary>
    /// <exception cref="ArgumentOutOfRangeException">It is not.</exception>
    private protected void CheckTile(int x, int y)
    {
        var settings = CurrentSettings;
        if (x < 0 || y < 0 || x >= settings.TilesX || y >= settings.TilesY)
            throw new ArgumentOutOfRangeException(null, $"Tile ({x}, {y}) is outside the {settings.TilesX}x{settings.TilesY} tiles of '{name}'.");
    }

    protected override void OnDestroy()
    {
        if (m_mesh is not null && IsAlive(m_mesh))
        {
            m_mesh.Clear();
            DestroyImmediate(m_mesh);
        }
        m_mesh = null;
        if (m_material is not null && IsAlive(m_material))
            m_material.mainTexture = null;
    }

    float TileSize => m_settings?.TileSize ?? new TileMeshSettings().TileSize;

    static void Check(TileMeshSettings settings)
    {
        if (settings.TilesX < 0)
            throw new ArgumentException("TilesX cannot be less than zero");
        if (settings.TilesY < 0)
            throw new ArgumentException("TilesY cannot be less than zero");
        if (settings.TileResolution < 0)
            throw new ArgumentException("TilesResolution cannot be less than zero");
        if (settings.TileSize < 0f)
            throw new ArgumentException("TileSize cannot be less than zero");
    }
}
