/*
 * Tests a tile map made of three parts: TileMapBehaviour holds the settings and tile data, its
 * TileChunkManager finds or makes chunk objects as children named like "Mesh@0,0", and the chunk
 * draws the tiles as a single quad or a quad grid. Most checks read back the chunk's texture, the
 * names of the map's children or the tile data after a call on the map. Assigning MeshSettings
 * passes through all three parts, and several tests pin down which of them follow a change and
 * which do not. Log messages are recorded for the tests that expect an error or its absence.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.TileMap;

namespace Ky.Client.Tests.TileMap;

public sealed class TileMapBehaviourTests : IDisposable
{
    readonly ClientSession m_session = new();
    /// <summary>
    /// Holds messages of all types in the order they come; xUnit makes a new instance per test
    /// case, so it starts empty.
    /// </summary>
    readonly List<(string Message, LogType Type)> m_log = [];

    /// <summary>
    /// The event belongs to the Log type and outlives this instance, so Dispose takes the handler
    /// off, and does so before the session's teardown can log anything into the list.
    /// </summary>
    public TileMapBehaviourTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    [Fact]
    public void ANewMapHasTwoByTwoSingleQuadTilesDrawnByItsFirstChunk()
    {
        var map = NewMap();

        var settings = map.MeshSettings!;
        Assert.Equal((2, 2, 16, 1f, MeshMode.SingleQuad, TextureFormat.RGBA32), (settings.TilesX, settings.TilesY, settings.TileResolution, settings.TileSize, settings.MeshMode, settings.TextureFormat));
        Assert.Equal(["Mesh@0,0"], ChildNames(map));
        var chunk = Assert.IsType<TileMeshSingleQuadBehaviour>(map.ChunkManager.Chunk);
        Assert.Same(settings, chunk.Settings);
        Assert.True(map.HasMesh);
        Assert.True(map.IsInBounds(1, 1));
        // Tile indices start at zero, so in a map two tiles wide 1 is the last column and 2 is
        // outside.
        Assert.False(map.IsInBounds(2, 0));
        Assert.Equal(new Vector2(2, 2), map.ChunkManager.ChunkSize);
    }

    [Fact]
    public void SetTileKeepsTheSpriteAndDrawsItAndNoSpriteChangesNothing()
    {
        var map = NewMap(new TileMeshSettings(3, 3, 4));
        var sprites = TileArt.Sheet(4, Color.blue, Color.green);

        map.SetTile(1, 2, sprites[1]);
        // Null is ignored and does not clear the tile: the sprite and the count from the line
        // before must both remain.
        map.SetTile(1, 2, null);

        Assert.Same(sprites[1], map.TileData.GetItem(1, 2));
        Assert.Equal(1, map.TileCount);
        var texture = SingleQuad(map).Texture!;
        // At 4 texels a tile, tile 1, 2 covers x 4 to 7 and y 8 to 11, so 5, 9 lies inside it. The
        // texel at 0, 0 belongs to a tile that was not set.
        Assert.Equal(Color.green, texture.GetPixel(5, 9));
        Assert.Equal(default, texture.GetPixel(0, 0));
    }

    [Fact]
    public void EqualSettingsAgainRebuildNothingButStillResizeTheData()
    {
        var map = NewMap(new TileMeshSettings(3, 3, 4));
        var chunk = SingleQuad(map);
        var mesh = chunk.Mesh;
        var texture = chunk.Texture;
        // Puts the data out of step with the settings on purpose, so that the resize by the next
        // assignment can be seen.
        map.TileData.SetSize(5, 5);

        // A separate but equal object: settings are compared by value, so the chunk keeps its mesh
        // and texture while the tile data still goes back from 5 by 5 to 3 by 3.
        map.MeshSettings = new TileMeshSettings(3, 3, 4);

        Assert.Same(mesh, chunk.Mesh);
        Assert.Same(texture, chunk.Texture);
        Assert.Equal((3, 3), (map.TileData.SizeX, map.TileData.SizeY));
    }

    [Fact]
    public void AChangeOfTheFilterAloneIsNotAppliedToTheChunk()
    {
        var map = NewMap(new TileMeshSettings(3, 3, 4));
        var texture = SingleQuad(map).Texture!;

        // The map takes over the new settings and reports Bilinear, yet the chunk keeps its
        // texture with the Point filter. Code that reads the filter from the map's settings
        // therefore does not learn what is drawn.
        map.MeshSettings = new TileMeshSettings(3, 3, 4) { TextureFilterMode = FilterMode.Bilinear };

        Assert.Same(texture, SingleQuad(map).Texture);
        Assert.Equal(FilterMode.Point, texture.filterMode);
        Assert.Equal(FilterMode.Bilinear, map.MeshSettings.TextureFilterMode);
    }

    [Fact]
    public void ANewResolutionClearsTheTilesAndFewerColumnsKeepThoseThatFit()
    {
        var map = NewMap(new TileMeshSettings(3, 2, 4));
        var sprite = TileArt.Sheet(4, Color.blue)[0];
        map.SetTile(0, 1, sprite);
        map.SetTile(2, 0, sprite);

        // Going from three columns to two drops the tile at 2, 0 and keeps the one at 0, 1, so one
        // of two tiles is left.
        map.MeshSettings = new TileMeshSettings(2, 2, 4);

        Assert.Same(sprite, map.TileData.GetItem(0, 1));
        Assert.Equal(1, map.TileCount);

        // The grid stays 2 by 2 and just the resolution changes from 4 to 8, which is enough to
        // discard the tiles.
        map.MeshSettings = new TileMeshSettings(2, 2, 8);

        Assert.Equal(0, map.TileCount);
    }

    [Fact]
    public void CreateMeshDrawsEveryTileAgainIntoANewChunk()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 4));
        var sprites = TileArt.Sheet(4, Color.blue, Color.green);
        map.SetTile(0, 0, sprites[0]);
        map.SetTile(1, 1, sprites[1]);
        // Removes the chunk object but leaves the tile data, from which CreateMesh draws again.
        map.DestroyMesh();
        Assert.Empty(ChildNames(map));

        map.CreateMesh();

        var texture = SingleQuad(map).Texture!;
        Assert.Equal(Color.blue, texture.GetPixel(0, 0));
        // Two tiles of 4 texels make a texture 8 wide, so 7, 7 is the far corner of tile 1, 1.
        Assert.Equal(Color.green, texture.GetPixel(7, 7));
        Assert.Equal(["Mesh@0,0"], ChildNames(map));
    }

    [Fact]
    public void PaintingColoursAndEmptyTilesWritesTheTexture()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 4));
        map.PaintTile(1, 0, Color.red);
        map.PaintTile(0, 1, Color.red);

        map.PaintEmptyTile(1, 0);

        var texture = SingleQuad(map).Texture!;
        // 4, 0 is the first texel of the emptied tile 1, 0 and is fully transparent; 0, 4 is the
        // first of tile 0, 1, which must keep its red.
        Assert.Equal(new Color(0, 0, 0, 0), texture.GetPixel(4, 0));
        Assert.Equal(Color.red, texture.GetPixel(0, 4));
        // At the new resolution tile 0, 0 covers texels 0 to 7. Checking the last one, 7, 7, shows
        // that emptying spans the larger tile and not just the former 4 by 4 area.
        map.MeshSettings = new TileMeshSettings(2, 2, 8);
        map.PaintTile(0, 0, Color.red);
        map.PaintEmptyTile(0, 0);
        Assert.Equal(new Color(0, 0, 0, 0), SingleQuad(map).Texture!.GetPixel(7, 7));
    }

    [Fact]
    public void AQuadGridMapRefusesPaintingAndDrawsItsSpritesThroughOneTexture()
    {
        var map = NewMap(new TileMeshSettings(3, 3, 4, 1f, MeshMode.QuadGrid));
        var sheet = TileArt.Sheet(4, Color.blue, Color.green);
        // The chunk made with the map keeps its kind; chunks made from now on are quad grids.
        Assert.IsType<TileMeshSingleQuadBehaviour>(map.ChunkManager.Chunk);
        map.DestroyMesh();
        map.CreateMesh();

        map.SetTile(2, 2, sheet[0]);
        map.SetTile(0, 0, sheet[1]);

        var chunk = Assert.IsType<TileMeshQuadGridBehaviour>(map.ChunkManager.Chunk);
        // Both sprites are cut from one sheet, and the chunk's material shows that sheet's texture
        // itself.
        Assert.Same(sheet[0].texture, chunk.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        Assert.Equal("Painting tiles is only supported in SingleQuad MeshMode", Assert.Throws<InvalidOperationException>(() => map.PaintTile(0, 0, Color.red)).Message);
        Assert.Equal("Painting tiles is only supported in SingleQuad MeshMode", Assert.Throws<InvalidOperationException>(() => map.PaintEmptyTile(0, 0)).Message);
    }

    [Fact]
    public void AChildOfTheChunksNameWithoutATileMeshIsLoggedAndLeavesTheMapWithoutMesh()
    {
        var map = NewMap();
        // The real chunk has to go first, otherwise the search by name could find it instead of
        // the impostor made next.
        map.DestroyMesh();
        new GameObject("Mesh@0,0").transform.SetParent(map.transform, false);

        var error = Assert.Throws<InvalidOperationException>(() => map.PaintTile(0, 0, Color.red));

        Assert.Equal("MeshGrid has not yet been created.", error.Message);
        Assert.Contains(("Child 'Mesh@0,0' was found but didn't have a TileMeshBehaviour", LogType.Error), m_log);
        Assert.False(map.HasMesh);
    }

    [Fact]
    public void AChunkTheSceneHoldsIsFoundByItsName()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 4));
        var found = SingleQuad(map);
        // A second manager on the same map looks for a child with the chunk's name before making
        // one, so it adopts the existing chunk and the map still has a single child.
        var manager = new TileChunkManager();
        manager.Initialize(map, map.MeshSettings);

        Assert.Same(found, manager.Chunk);
        Assert.Equal(["Mesh@0,0"], ChildNames(map));
    }

    [Fact]
    public void DeletingAMissingChunkChangesNothingAndDeletingAllRemovesEveryMeshChild()
    {
        var map = NewMap();
        Child(map, "MeshDecor");
        Child(map, "Other");

        map.ChunkManager.DeleteChunk(3, 4);
        Assert.Equal(["Mesh@0,0", "MeshDecor", "Other"], ChildNames(map));

        map.ChunkManager.DeleteChunk(0, 0);
        Assert.Equal(["MeshDecor", "Other"], ChildNames(map));

        // Chunk gives an object here although chunk 0, 0 was just deleted, so there is a mesh
        // child again for the next call to remove.
        map.ChunkManager.Chunk!.Settings = map.MeshSettings!;
        // Deletion goes by the child's name: the plain object "MeshDecor" is removed too, while
        // "Other" stays.
        map.ChunkManager.DeleteAllChunks();
        Assert.Equal(["Other"], ChildNames(map));
    }

    /// <summary>
    /// Each row pairs the exact message expected with the calls that provoke it. Null settings are
    /// accepted by Initialize, so the first row fails at its second call; the second row skips
    /// Initialize, and the third casts 7 to a mode that has no implementation.
    /// </summary>
    public static TheoryData<string, Action<TileChunkManager, TileMapBehaviour>> ManagerMisuse => new()
    {
        { "Already initialized", (manager, map) => { manager.Initialize(map, null); manager.Initialize(map, null); } },
        { "The TileMeshGrid needs to be initialized before applying settings", (manager, _) => manager.Settings = new TileMeshSettings(1, 1) },
        { "Mesh mode not implemented: 7", (manager, map) => { manager.Initialize(map, null); manager.Settings = new TileMeshSettings(1, 1) { MeshMode = (MeshMode)7 }; } },
    };

    [Theory]
    [MemberData(nameof(ManagerMisuse))]
    public void MisusingTheChunkManagerIsAnInvalidOperation(string message, Action<TileChunkManager, TileMapBehaviour> misuse)
    {
        var map = NewMap();
        // With the map's own chunk gone, an empty child list at the end proves that the failing
        // manager made no chunk object.
        map.DestroyMesh();

        var error = Assert.Throws<InvalidOperationException>(() => misuse(new TileChunkManager(), map));

        Assert.Equal(message, error.Message);
        Assert.Empty(ChildNames(map));
    }

    [Fact]
    public void AManagerOfChunksWithoutTilesKeepsEveryTileInChunkZero()
    {
        var map = NewMap();
        map.DestroyMesh();
        var manager = new TileChunkManager();
        manager.Initialize(map, null);

        manager.Settings = new TileMeshSettings(0, 0, 0);

        // With zero tiles per chunk, tile 5, 3 cannot be assigned by size, so it has to land in
        // the same chunk as everything else.
        Assert.Same(manager.Chunk, manager.GetChunk(5, 3));
        Assert.Equal(["Mesh@0,0"], ChildNames(map));
        Assert.Equal(Vector2.zero, manager.ChunkSize);
    }

    [Fact]
    public void AChunkRefusingSettingsLeavesTheManagerHoldingThemAndTheMapItsOwn()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 4));
        // The negative column count is what the chunk rejects.
        var refused = new TileMeshSettings(-1, 2, 4);

        Assert.Throws<ArgumentException>(() => map.MeshSettings = refused);

        // The exception leaves the parts apart: the manager has already stored the refused object,
        // while the map and the chunk still hold the former settings. Code that catches it must
        // not take the manager's settings for those in force.
        Assert.Same(refused, map.ChunkManager.Settings);
        Assert.Equal(new TileMeshSettings(2, 2, 4), map.MeshSettings);
        Assert.Equal(new TileMeshSettings(2, 2, 4), map.ChunkManager.Chunk!.Settings);
    }

    [Fact]
    public void DestroyingTheMapDeletesItsChunksAndClearsItsTiles()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 4));
        map.SetTile(0, 0, TileArt.Sheet(4, Color.blue)[0]);
        // Chunk and data are fetched beforehand, because they are inspected after the map is
        // destroyed.
        var chunk = map.ChunkManager.Chunk!;
        var data = map.TileData;

        // Destroys the component alone; the game object lives on, so the map itself has to delete
        // its chunk and clear its tiles.
        Object.DestroyImmediate(map);

        Assert.False(Object.IsAlive(chunk));
        Assert.Equal(0, data.Count);
    }

    [Fact]
    public void DestroyingTheMapsObjectTakesItsChunksWithoutAnError()
    {
        var map = NewMap(new TileMeshSettings(2, 2, 4));
        var chunk = map.ChunkManager.Chunk!;

        // Here the children go together with their parent, and the map's own cleanup must cope
        // with that without logging an error or exception.
        Object.DestroyImmediate(map.gameObject);

        Assert.False(Object.IsAlive(chunk));
        Assert.DoesNotContain(m_log, entry => entry.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ACopyOfAMapKeepsItsSettingsAndDrawsIntoAChunkOfItsOwn()
    {
        var map = NewMap(new TileMeshSettings(3, 2, 4));
        map.PaintTile(0, 0, Color.red);

        // Instantiate copies the child objects as well, so the copy could end up drawing into the
        // original's texture. Blue painted at tile 1, 0 must show at texel 4, 0 of the copy and
        // leave that texel of the original untouched.
        var copy = Object.Instantiate(map.gameObject).GetComponent<TileMapBehaviour>()!;
        copy.PaintTile(1, 0, Color.blue);

        Assert.Equal(new TileMeshSettings(3, 2, 4), copy.MeshSettings);
        var copied = SingleQuad(copy);
        Assert.NotSame(SingleQuad(map), copied);
        Assert.NotSame(SingleQuad(map).Texture, copied.Texture);
        Assert.Equal(Color.blue, copied.Texture!.GetPixel(4, 0));
        Assert.Equal(default, SingleQuad(map).Texture!.GetPixel(4, 0));
        // The renderer has to show the copy's own texture, not one still shared with the original.
        Assert.Same(copied.Texture, copied.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void TileBoundsComeFromTheChunk()
    {
        var map = NewMap(new TileMeshSettings(4, 4, 4, 0.5f));
        map.transform.position = new Vector3(3, 1, 0);

        // At tile size 0.5, tile 2, 3 starts at 2 × 0.5 = 1 and 3 × 0.5 = 1.5. The world bounds
        // add the map's position 3, 1 and give 4, 2.5.
        Assert.Equal(new Rect(1, 1.5f, 0.5f, 0.5f), map.GetTileBoundsLocal(2, 3));
        Assert.Equal(new Rect(4, 2.5f, 0.5f, 0.5f), map.GetTileBoundsWorld(2, 3));
    }

    /// <summary>
    /// The component makes its first chunk from the default settings when it is added, and the
    /// given settings are assigned afterwards. That is why a quad grid map still starts with a
    /// single quad chunk.
    /// </summary>
    static TileMapBehaviour NewMap(TileMeshSettings? settings = null)
    {
        var map = new GameObject("Map").AddComponent<TileMapBehaviour>();
        if (settings is not null)
            map.MeshSettings = settings;
        return map;
    }

    /// <summary>
    /// IsType demands exactly this type, so a missing chunk or a quad grid fails here and not later
    /// in the test.
    /// </summary>
    static TileMeshSingleQuadBehaviour SingleQuad(TileMapBehaviour map) => Assert.IsType<TileMeshSingleQuadBehaviour>(map.ChunkManager.Chunk);

    static void Child(TileMapBehaviour map, string name) => new GameObject(name).transform.SetParent(map.transform, false);

    /// <summary>
    /// Lists direct children in sibling order, so the expected names have to be given in the order
    /// the children were added.
    /// </summary>
    static List<string> ChildNames(TileMapBehaviour map) => map.transform.Cast<Transform>().Select(t => t.name).ToList();

    void Record(string message, string stack, LogType type) => m_log.Add((message, type));
}
