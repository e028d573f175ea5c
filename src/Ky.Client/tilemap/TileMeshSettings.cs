using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>
/// What a tile map chunk looks like: its tile counts, the texels per tile side of a painted texture, the world
/// size of a tile, the painted texture's format and filter, and the mesh mode. Two settings are equal when all
/// but <see cref="TextureFilterMode"/> are: a change of the filter alone is not applied to existing chunks.
/// </summary>
[Serializable]
[LuaBind]
public sealed class TileMeshSettings : IEquatable<TileMeshSettings>
{
    public int TilesX;
    public int TilesY;

    /// <summary>Texels per tile side of the painted texture (<see cref="MeshMode.SingleQuad"/>).</summary>
    public int TileResolution = 16;

    /// <summary>The world size of a tile side.</summary>
    public float TileSize = 1f;

    public TextureFormat TextureFormat = TextureFormat.RGBA32;
    public FilterMode TextureFilterMode = FilterMode.Point;
    public MeshMode MeshMode = MeshMode.SingleQuad;

    public TileMeshSettings()
    {
    }

    public TileMeshSettings(int tilesX, int tilesY)
    {
        TilesX = tilesX;
        TilesY = tilesY;
    }

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution)
        : this(tilesX, tilesY) => TileResolution = tileResolution;

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution, float tileSize)
        : this(tilesX, tilesY, tileResolution) => TileSize = tileSize;

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution, float tileSize, MeshMode meshMode)
        : this(tilesX, tilesY, tileResolution, tileSize) => MeshMode = meshMode;

    public TileMeshSettings(int tilesX, int tilesY, int tileResolution, float tileSize, MeshMode meshMode, TextureFormat textureFormat)
        : this(tilesX, tilesY, tileResolution, tileSize, meshMode) => TextureFormat = textureFormat;

    public bool Equals(TileMeshSettings? other) =>
        other is not null && TilesX == other.TilesX && TilesY == other.TilesY && TileResolution == other.TileResolution
        && TileSize.Equals(other.TileSize) && MeshMode == other.MeshMode && TextureFormat == other.TextureFormat;

    public override bool Equals(object? obj) => Equals(obj as TileMeshSettings);

    /// <summary>The XOR of the hashes of the compared fields.</summary>
    public override int GetHashCode() =>
        TilesX.GetHashCode() ^ TilesY.GetHashCode() ^ TileResolution.GetHashCode() ^ TileSize.GetHashCode() ^ MeshMode.GetHashCode() ^ TextureFormat.GetHashCode();

    public override string ToString() =>
        FormattableString.Invariant($"{TilesX}x{TilesY} tiles of {TileResolution} texels, size {TileSize}, {MeshMode}, {TextureFormat}, {TextureFilterMode}");
}
