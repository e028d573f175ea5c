/*
 * Drives tile mesh chunks in both mesh modes inside a live client session, checking geometry,
 * painting, refused input and clean-up. Tests get a chunk from NewChunk, where assigning Settings
 * builds the mesh and, for a single quad with tiles, the texture. SetTile then changes texels in
 * one mode and texture coordinates in the other. Those changes reach the texture upload or the
 * mesh during the next Host.Step, so tests that look at the result of a flush must step first.
 * Errors logged meanwhile are collected in m_errors.
 */
using System.Reflection;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.TileMap;

namespace Ky.Client.Tests.TileMap;

public sealed class TileMeshTests : IDisposable
{
    /// <summary>
    /// The upload counter is not public, so it is read by reflection. Renaming the property leaves
    /// this null, and the upload test then fails with a null reference instead of a wrong count.
    /// </summary>
    static readonly PropertyInfo s_uploadVersion = typeof(Texture2D).GetProperty("UploadVersion", BindingFlags.Instance | BindingFlags.NonPublic)!;

    readonly ClientSession m_session = new();
    readonly List<string> m_errors = [];

    public TileMeshTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        // The log event outlives the test instance. Without this line the handler would keep
        // recording messages raised by later tests.
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    [Fact]
    public void ASingleQuadChunkIsOneQuadTexturedWithAPaintableTexture()
    {
        // Three by two tiles of size 2 give a quad of 6 by 4 units, and at 8 texels a tile a
        // texture of 24 by 16.
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(3, 2, 8, 2f) { TextureFilterMode = FilterMode.Bilinear });

        var mesh = chunk.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("TileMapMesh", mesh.name);
        Assert.Equal([new(0, 0, 0), new(6, 0, 0), new(0, 4, 0), new(6, 4, 0)], mesh.vertices);
        // Vertices run bottom left, bottom right, top left, top right, so the two triangles share
        // the diagonal from corner 0 to corner 3.
        Assert.Equal([0, 2, 3, 0, 3, 1], mesh.triangles);
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, 1), n));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.uv);
        var renderer = chunk.GetComponent<MeshRenderer>()!;
        Assert.Equal(-2, renderer.sortingOrder);
        Assert.Equal("Sprites/Default", renderer.sharedMaterial!.shader.name);
        Assert.Equal(Color.white, renderer.sharedMaterial.color);
        var texture = chunk.Texture!;
        Assert.Same(texture, renderer.sharedMaterial.mainTexture);
        Assert.Equal(("TileMapTexture", 24, 16, TextureFormat.RGBA32, 1, FilterMode.Bilinear, TextureWrapMode.Clamp),
            (texture.name, texture.width, texture.height, texture.format, texture.mipmapCount, texture.filterMode, texture.wrapMode));
    }

    [Fact]
    public void AQuadGridChunkHasOneQuadPerTileRowByRow()
    {
        // Quads are numbered y * TilesX + x, and quad q owns vertices 4q to 4q + 3. With tiles of
        // 0.5, tile (1, 0) therefore starts at x = 0.5 in vertices 4 to 7.
        var chunk = NewChunk<TileMeshQuadGridBehaviour>(new TileMeshSettings(2, 2, 16, 0.5f, MeshMode.QuadGrid));

        var mesh = chunk.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("TileMapMesh", mesh.name);
        var vertices = mesh.vertices;
        Assert.Equal(16, vertices.Length);
        // Quad 1 is tile (1, 0); quad 2 is tile (0, 1).
        Assert.Equal([new(0.5f, 0, 0), new(1, 0, 0), new(0.5f, 0.5f, 0), new(1, 0.5f, 0)], vertices[4..8]);
        Assert.Equal([new(0, 0.5f, 0), new(0.5f, 0.5f, 0), new(0, 1, 0), new(0.5f, 1, 0)], vertices[8..12]);
        // These are the six indices of quad 1: the single quad pattern 0, 2, 3, 0, 3, 1 moved up
        // by 4.
        Assert.Equal([4, 6, 7, 4, 7, 5], mesh.triangles[6..12]);
        // Until a sprite is set there is no texture to point into, so the coordinates are zero and
        // the material has no main texture.
        Assert.All(mesh.uv, uv => Assert.Equal(Vector2.zero, uv));
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, 1), n));
        Assert.Null(chunk.Material.mainTexture);
    }

    /// <summary>
    /// Messages are compared exactly. The entry with both counts negative expects the TilesX
    /// message, which fixes the order of the checks: TilesX is tested before TilesY.
    /// </summary>
    public static TheoryData<TileMeshSettings, string> RefusedSettings => new()
    {
        { new TileMeshSettings(-1, 2), "TilesX cannot be less than zero" },
        { new TileMeshSettings(-1, -1), "TilesX cannot be less than zero" },
        { new TileMeshSettings(2, -1), "TilesY cannot be less than zero" },
        { new TileMeshSettings(2, 2, -16), "TilesResolution cannot be less than zero" },
        { new TileMeshSettings(2, 2, 16, -1f), "TileSize cannot be less than zero" },
    };

    [Theory]
    [MemberData(nameof(RefusedSettings))]
    public void RefusedSettingsLeaveMeshAndTextureAsTheyWere(TileMeshSettings settings, string message)
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));
        chunk.SetTile(1, 1, Color.red);
        var mesh = chunk.Mesh;
        var texture = chunk.Texture;

        // The setter has to validate before it touches anything. The assertions below would fail
        // if it replaced the mesh, the texture or the stored settings and only then threw.
        var error = Assert.Throws<ArgumentException>(() => chunk.Settings = settings);

        Assert.Equal(message, error.Message);
        Assert.Same(mesh, chunk.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(texture, chunk.Texture);
        Assert.Equal(new TileMeshSettings(2, 2, 4), chunk.Settings);
        // At 4 texels a tile, tile (1, 1) covers texels 4 to 7 on both axes, so (7, 7) is its far
        // corner.
        Assert.Equal(Color.red, texture!.GetPixel(7, 7));
    }

    [Fact]
    public void NoSettingsIsAMissingArgumentNamingValue()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));

        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => chunk.Settings = null!).ParamName);
    }

    [Fact]
    public void SettingsOfNoTilesAreTakenAndGiveAChunkWithoutTexels()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));

        // Zero is accepted where negative numbers are refused. The mesh keeps its four vertices,
        // all at the origin, and no texture is made.
        chunk.Settings = new TileMeshSettings(0, 0, 0);
        chunk.SetTile(0, 0, Color.red);

        Assert.Null(chunk.Texture);
        Assert.Null(chunk.Material.mainTexture);
        Assert.Equal(new Vector3[4], chunk.Mesh!.vertices);
        // Painting without a texture logs one error and returns. It does not throw, even though
        // tile (0, 0) lies outside a chunk of no tiles.
        Assert.Equal(["Texture has not been created"], m_errors);
    }

    [Fact]
    public void PaintingWritesTheTileBlockAndASpriteGivesItsPixels()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(3, 2, 4));
        var sprites = TileArt.Sheet(4, Color.blue, Color.green);

        chunk.SetTile(2, 1, Color.red);
        chunk.SetTile(0, 1, sprites[1]);
        // A colour array must cover the whole tile block, here 4 * 4 = 16 entries.
        chunk.SetTile(1, 0, Enumerable.Repeat(Color.yellow, 16).ToArray());

        var texture = chunk.Texture!;
        // Tile (2, 1) spans texels 8 to 11 across and 4 to 7 up, so these two reads are its
        // opposite corners.
        Assert.Equal(Color.red, texture.GetPixel(8, 4));
        Assert.Equal(Color.red, texture.GetPixel(11, 7));
        Assert.Equal(Color.green, texture.GetPixel(0, 4));
        Assert.Equal(Color.green, texture.GetPixel(3, 7));
        Assert.Equal(Color.yellow, texture.GetPixel(4, 0));
        // Texel (7, 4) belongs to tile (1, 1) and texel (8, 3) to tile (2, 0). Both border the red
        // block, so a write one texel too wide or too low shows up here.
        Assert.Equal(default, texture.GetPixel(7, 4));
        Assert.Equal(default, texture.GetPixel(8, 3));
    }

    [Fact]
    public void ASpriteOfAnotherSizeThanTheTilesIsRefusedWithBothSizes()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));
        var sprite = TileArt.Sheet(8, Color.blue)[0];

        var error = Assert.Throws<ArgumentException>(() => chunk.SetTile(0, 0, sprite));

        Assert.Contains("8x8", error.Message);
        Assert.Contains("4x4", error.Message);
    }

    /// <summary>
    /// In a 2 by 2 chunk the valid indices are 0 and 1, so 2 is the first refused one on either
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(-1, 0)]
    public void PaintingOutsideTheChunkIsRefusedAndPaintsNothing(int x, int y)
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));

        Assert.Throws<ArgumentOutOfRangeException>(() => chunk.SetTile(x, y, Color.red));

        // Reading all the texels also catches an index that wrapped into a neighbouring row before
        // the exception was raised.
        Assert.All(chunk.Texture!.GetPixels(), c => Assert.Equal(default, c));
    }

    [Fact]
    public void MoreColumnsOfTheSameResolutionKeepThePaintedPixelsAndANewResolutionStartsBlank()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));
        chunk.SetTile(0, 0, Color.red);
        chunk.SetTile(1, 1, Color.blue);

        // Only the column count changes, so the 8 by 8 texture grows to 16 by 8 and painted texels
        // keep their coordinates: blue stays at (7, 7), and column 8 is the first blank one.
        chunk.Settings = new TileMeshSettings(4, 2, 4);

        var wider = chunk.Texture!;
        Assert.Equal((16, 8), (wider.width, wider.height));
        Assert.Equal(Color.red, wider.GetPixel(0, 0));
        Assert.Equal(Color.blue, wider.GetPixel(7, 7));
        Assert.Equal(default, wider.GetPixel(8, 0));
        Assert.Same(wider, chunk.Material.mainTexture);

        chunk.Settings = new TileMeshSettings(4, 2, 8);

        Assert.Equal((32, 16), (chunk.Texture!.width, chunk.Texture.height));
        Assert.All(chunk.Texture.GetPixels(), c => Assert.Equal(default, c));
        // The replaced texture must be destroyed as well as unlinked, or each change of resolution
        // would leave one behind.
        Assert.False(Object.IsAlive(wider));
    }

    [Fact]
    public void ManyTilesPaintedInOneFrameAreUploadedOnceAfterTheFramesUpdates()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(8, 8, 4));
        // This step flushes the upload left over from building the chunk, so that the count taken
        // next is a steady base.
        m_session.Host.Step();
        var texture = chunk.Texture!;
        var before = Uploads(texture);

        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 8; y++)
                chunk.SetTile(x, y, Color.green);
        }
        // Painting 64 tiles only marks the texture dirty. The single upload happens in the next
        // step, which also clears the flag.
        Assert.True(chunk.TextureDirty);
        Assert.Equal(before, Uploads(texture));
        m_session.Host.Step();

        Assert.Equal(before + 1, Uploads(texture));
        Assert.False(chunk.TextureDirty);
        // A further step with nothing painted must not upload again.
        m_session.Host.Step();
        Assert.Equal(before + 1, Uploads(texture));
    }

    [Fact]
    public void AQuadGridChunkPointsATileAtItsSpriteAndRefusesASecondTexture()
    {
        var chunk = NewChunk<TileMeshQuadGridBehaviour>(new TileMeshSettings(2, 2, 4, 1f, MeshMode.QuadGrid));
        var sheet = TileArt.Sheet(4, Color.blue, Color.green);
        var stranger = TileArt.Sheet(4, Color.red)[0];

        // The first sprite decides the material's texture. Every quad shares that one material,
        // which is why a sprite from another texture has to be refused.
        chunk.SetTile(0, 1, sheet[1]);
        var error = Assert.Throws<ArgumentException>(() => chunk.SetTile(1, 1, stranger));
        m_session.Host.Step();

        Assert.Equal("Sprites from different textures is not supported in QuadGrid mode.", error.Message);
        Assert.Same(sheet[1].texture, chunk.Material.mainTexture);
        var uv = chunk.Mesh!.uv;
        // Tile (0, 1) is quad 2, vertices 8 to 11. The green sprite is the right half of the
        // two-sprite sheet, so u runs from 0.5 to 1.
        Assert.Equal([new(0.5f, 0), new(1, 0), new(0.5f, 1), new(1, 1)], uv[8..12]);
        Assert.All(uv[12..16], c => Assert.Equal(Vector2.zero, c));
        var colors = chunk.Mesh.colors;
        Assert.All(colors[8..12], c => Assert.Equal(Color.white, c));
        // Quad 3 belongs to the refused tile. It stays transparent, while a tile with a sprite
        // gets opaque white vertices.
        Assert.All(colors[12..16], c => Assert.Equal(0f, c.a));
    }

    [Fact]
    public void QuadGridCoordinatesReachTheMeshOnceAFrame()
    {
        var chunk = NewChunk<TileMeshQuadGridBehaviour>(new TileMeshSettings(2, 1, 4, 1f, MeshMode.QuadGrid));
        var sheet = TileArt.Sheet(4, Color.blue, Color.green);

        chunk.SetTile(1, 0, sheet[0]);
        // The coordinates are still zero straight after SetTile, because the mesh is only written
        // during the step.
        Assert.All(chunk.Mesh!.uv, c => Assert.Equal(Vector2.zero, c));
        m_session.Host.Step();

        Assert.Equal([new(0, 0), new(0.5f, 0), new(0, 1), new(0.5f, 1)], chunk.Mesh.uv[4..8]);
    }

    [Fact]
    public void DestroyingAChunkDropsItsMeshTextureAndTheMaterialsTexture()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(2, 2, 4));
        var mesh = chunk.Mesh!;
        var texture = chunk.Texture!;
        // The material is fetched beforehand because the chunk is gone by the time its main
        // texture is checked.
        var material = chunk.Material;

        Object.DestroyImmediate(chunk.gameObject);

        Assert.False(Object.IsAlive(mesh));
        Assert.False(Object.IsAlive(texture));
        Assert.Null(material.mainTexture);
    }

    [Fact]
    public void TileBoundsAreScaledByTheTileSizeAndMovedByTheObjectInTheWorld()
    {
        var chunk = NewChunk<TileMeshSingleQuadBehaviour>(new TileMeshSettings(4, 4, 4, 2f));
        chunk.transform.position = new Vector3(10, 20, 5);

        // Tile (3, 2) at size 2 starts at (6, 4). The world version adds the object's x and y,
        // giving (16, 24), and its z has no place in a Rect.
        Assert.Equal(new Rect(6, 4, 2, 2), chunk.GetTileBoundsLocal(3, 2));
        Assert.Equal(new Rect(16, 24, 2, 2), chunk.GetTileBoundsWorld(3, 2));
    }

    static T NewChunk<T>(TileMeshSettings settings) where T : TileMeshBehaviour
    {
        var chunk = new GameObject("Mesh@0,0").AddComponent<T>();
        // Assigning Settings is what builds the mesh and texture, so it comes before any use of
        // the chunk.
        chunk.Settings = settings;
        return chunk;
    }

    static int Uploads(Texture2D texture) => (int)s_uploadVersion.GetValue(texture)!;

    void Record(string message, string stack, LogType type)
    {
        // Ordinary messages and warnings are dropped, so a test can compare m_errors with an exact
        // list.
        if (type is LogType.Error or LogType.Exception)
            m_errors.Add(message);
    }
}
