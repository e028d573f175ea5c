using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>
/// A chunk drawn as one quad per tile, whose texture coordinates point at the tile's sprite in the one texture all
/// its sprites share, so the whole chunk is one draw. While the game runs, the changed texture coordinates reach the
/// mesh once per frame, after the frame's updates, however many tiles were set. A tile not set yet is drawn fully
/// transparent: its coordinates (0, 0) point at a texel of whatever sprite lies in the texture's corner. Main thread
/// only.
/// </summary>
[LuaBind]
public sealed class TileMeshQuadGridBehaviour : TileMeshBehaviour
{
    Vector2[] m_uv = [];
    Color[] m_colors = [];
    bool m_uvDirty;

    /// <summary>
    /// Points tile (x, y) at the sprite; the sprite's texture becomes the chunk's texture.
    /// </summary>
    /// <exception cref="ArgumentException">The chunk already draws another texture ("Sprites from different textures is not supported in QuadGrid mode.").</exception>
    /// <exception cref="ArgumentOutOfRangeException">The tile is outside the chunk.</exception>
    public override void SetTile(int x, int y, Sprite sprite)
    {
        if (!IsAlive(sprite))
            throw new ArgumentNullException(nameof(sprite));
        var settings = CurrentSettings;
        var material = Material;
        var texture = sprite.texture;
        if (material.mainTexture is { } current && !ReferenceEquals(current, texture))
            throw new ArgumentException("Sprites from different textures is not supported in QuadGrid mode.");
        CheckTile(x, y);
        material.mainTexture = texture;
        var rect = sprite.textureRect;
        float width = texture.width, height = texture.height;
        float left = rect.xMin / width, right = rect.xMax / width, bottom = rect.yMin / height, top = rect.yMax / height;
        var first = 4 * (x + y * settings.TilesX);
        m_uv[first] = new Vector2(left, bottom);
        m_uv[first + 1] = new Vector2(right, bottom);
        m_uv[first + 2] = new Vector2(left, top);
        m_uv[first + 3] = new Vector2(right, top);
        Array.Fill(m_colors, Color.white, first, 4);
        // Writing the whole array back per tile would make painting a map quadratic in its tiles.
        if (Application.isPlaying)
            m_uvDirty = true;
        else
            WriteBack();
    }

    protected override void LateUpdate()
    {
        if (m_uvDirty)
            WriteBack();
    }

    private protected override Mesh CreateMesh()
    {
        var settings = CurrentSettings;
        var s = settings.TileSize;
        var quads = settings.TilesX * settings.TilesY;
        var vertices = new Vector3[4 * quads];
        var triangles = new int[6 * quads];
        var normals = new Vector3[4 * quads];
        Array.Fill(normals, new Vector3(0f, 0f, 1f));
        for (var y = 0; y < settings.TilesY; y++)
        {
            for (var x = 0; x < settings.TilesX; x++)
            {
                var q = y * settings.TilesX + x;
                var v = 4 * q;
                vertices[v] = new Vector3(x * s, y * s, 0f);
                vertices[v + 1] = new Vector3(x * s + s, y * s, 0f);
                vertices[v + 2] = new Vector3(x * s, y * s + s, 0f);
                vertices[v + 3] = new Vector3(x * s + s, y * s + s, 0f);
                var t = 6 * q;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 2, v + 3);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 3, v + 1);
            }
        }
        m_uv = new Vector2[4 * quads];
        m_colors = new Color[4 * quads];
        m_uvDirty = false;
        var mesh = new Mesh { name = MeshName };
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        mesh.normals = normals;
        mesh.uv = m_uv;
        mesh.colors = m_colors;
        return mesh;
    }

    void WriteBack()
    {
        m_uvDirty = false;
        if (Mesh is { } mesh && IsAlive(mesh))
        {
            mesh.uv = m_uv;
            mesh.colors = m_colors;
        }
    }
}
