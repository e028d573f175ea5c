using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Scripting;
using Ky.Util;

namespace Ky.TileMap;

/// <summary>
/// A chunk drawn as one quad whose texture ("TileMapTexture", TileResolution texels a tile side) is painted tile by
/// tile from sprite pixels or colours. While the game runs, the painted pixels are uploaded once per frame, after
/// the frame's updates, however many tiles were painted. Main thread only.
/// </summary>
[LuaBind]
public sealed class TileMeshSingleQuadBehaviour : TileMeshBehaviour
{
    /// <summary>The name of the painted texture.</summary>
    public const string TextureName = "TileMapTexture";

    Texture2D? m_texture;
    bool m_textureDirty;

    /// <summary>
    /// As the base's settings, and the texture is made anew for them: it keeps the pixels of the old one (its
    /// lower-left part that fits) unless the tile resolution changed. A chunk of no texels has no texture.
    /// </summary>
    [DisallowNull]
    public override TileMeshSettings? Settings
    {
        get => base.Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Equals(base.Settings))
                return;
            var keepPixels = base.Settings is null || base.Settings.TileResolution == value.TileResolution;
            base.Settings = value;
            RebuildTexture(value, keepPixels);
        }
    }

    /// <summary>The painted texture; null before the first settings and for a chunk of no texels.</summary>
    [LuaHide]
    public Texture2D? Texture => m_texture;

    /// <summary>Whether pixels were painted and are not yet uploaded.</summary>
    [LuaHide]
    public bool TextureDirty => m_textureDirty;

    /// <summary>Paints the sprite's pixels into tile (x, y); the sprite must measure TileResolution texels a side.</summary>
    /// <exception cref="ArgumentException">The sprite has another size, or the tile is outside the chunk.</exception>
    public override void SetTile(int x, int y, Sprite sprite)
    {
        if (!IsAlive(sprite))
            throw new ArgumentNullException(nameof(sprite));
        var resolution = CurrentSettings.TileResolution;
        var rect = sprite.rect;
        if ((int)rect.width != resolution || (int)rect.height != resolution)
            throw new ArgumentException(
                $"The sprite '{sprite.name}' is {rect.width}x{rect.height} texels, but the tiles of '{name}' are {resolution}x{resolution}.", nameof(sprite));
        WriteTile(x, y, GameUtil.GetSpriteColors32(sprite));
    }

    /// <summary>Paints tile (x, y) with TileResolution × TileResolution colours, rows from the bottom; logs an error without a texture.</summary>
    /// <exception cref="ArgumentException">The colours do not fill one tile, or the tile is outside the chunk.</exception>
    public void SetTile(int x, int y, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (m_texture is null)
        {
            Log.Error("Texture has not been created", this);
            return;
        }
        CheckTile(x, y);
        var resolution = CurrentSettings.TileResolution;
        m_texture.SetPixels(x * resolution, y * resolution, resolution, resolution, colors);
        MarkPainted();
    }

    /// <summary>Paints tile (x, y) in one colour.</summary>
    public void SetTile(int x, int y, Color color)
    {
        var resolution = CurrentSettings.TileResolution;
        var colors = new Color32[resolution * resolution];
        Array.Fill(colors, (Color32)color);
        WriteTile(x, y, colors);
    }

    // Sprites and single colours are bytes already: their rows are copied whole.
    void WriteTile(int x, int y, Color32[] colors)
    {
        if (m_texture is null)
        {
            Log.Error("Texture has not been created", this);
            return;
        }
        CheckTile(x, y);
        var resolution = CurrentSettings.TileResolution;
        m_texture.SetPixels32(x * resolution, y * resolution, resolution, resolution, colors);
        MarkPainted();
    }

    protected override void LateUpdate()
    {
        if (!m_textureDirty)
            return;
        m_textureDirty = false;
        if (m_texture is not null && IsAlive(m_texture))
            m_texture.Apply();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DestroyImmediate(m_texture);
        m_texture = null;
    }

    private protected override Mesh CreateMesh()
    {
        var settings = CurrentSettings;
        var width = settings.TilesX * settings.TileSize;
        var height = settings.TilesY * settings.TileSize;
        var normal = new Vector3(0f, 0f, 1f);
        var mesh = new Mesh { name = MeshName };
        mesh.vertices = [new(0f, 0f, 0f), new(width, 0f, 0f), new(0f, height, 0f), new(width, height, 0f)];
        mesh.triangles = [0, 2, 3, 0, 3, 1];
        mesh.normals = [normal, normal, normal, normal];
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
        return mesh;
    }

    // Outside a running game nothing uploads at the end of a frame, so the pixels go up at once.
    void MarkPainted()
    {
        if (Application.isPlaying)
            m_textureDirty = true;
        else
            m_texture!.Apply();
    }

    void RebuildTexture(TileMeshSettings settings, bool keepPixels)
    {
        var old = m_texture;
        var width = settings.TileResolution * settings.TilesX;
        var height = settings.TilesY * settings.TileResolution;
        Texture2D? texture = null;
        if (width > 0 && height > 0)
        {
            texture = new Texture2D(width, height, settings.TextureFormat, false)
            {
                name = TextureName,
                filterMode = settings.TextureFilterMode,
                wrapMode = TextureWrapMode.Clamp,
            };
            if (old is not null && IsAlive(old) && keepPixels)
            {
                var keptWidth = Math.Min(old.width, width);
                var keptHeight = Math.Min(old.height, height);
                texture.SetPixels(0, 0, keptWidth, keptHeight, old.GetPixels(0, 0, keptWidth, keptHeight));
                texture.Apply();
            }
        }
        DestroyImmediate(old);
        m_texture = texture;
        Material.mainTexture = texture;
    }
}
