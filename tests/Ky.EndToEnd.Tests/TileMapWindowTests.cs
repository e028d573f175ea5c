/*
 * Checks tile maps by their pixels: a test opens a window whose size is a whole number of pixels
 * per tile, fills a map, and compares screenshot pixels with the palette. OpenWindow comes first,
 * as it makes the host and the camera; then NewMap and, for sprites, Sheet; Shoot runs the frames
 * and reads the picture. Pattern and Expected are used both to fill a map and to check it, so the
 * two sides cannot drift apart.
 */
using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.TileMap;
using EngineColor = Ky.Engine.Core.Color;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// Tile maps drawn by the desktop backend in this process, in a hidden window on the test display, with the camera
/// fitted so that every tile covers whole pixels: each tile is read back from a screenshot.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TileMapWindowTests : IDisposable
{
    /// <summary>
    /// The colours differ from each other by far more than the tolerance of 10 in at least one
    /// channel, so one cannot pass for another. Pattern takes its range from the length.
    /// </summary>
    static readonly (byte R, byte G, byte B)[] s_palette = [(220, 40, 40), (40, 200, 60), (50, 80, 230), (240, 210, 40)];
    static readonly (byte R, byte G, byte B) s_background = (30, 30, 30);

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-tilemap-").FullName;
    /// <summary>
    /// Null until OpenWindow runs, since each test picks its own window size; Dispose allows for a
    /// test that failed before that.
    /// </summary>
    DesktopHost? m_host;

    public TileMapWindowTests(VirtualDisplay display)
    {
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
    }

    public void Dispose()
    {
        m_host?.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    [Theory]
    [InlineData(MeshMode.SingleQuad)]
    [InlineData(MeshMode.QuadGrid)]
    public void A_map_shows_each_tile_in_its_cell_and_nothing_where_no_tile_was_set(MeshMode mode)
    {
        const int tilesX = 20, tilesY = 15, pixels = 16;
        OpenWindow(tilesX * pixels, tilesY * pixels, tilesX, tilesY);
        var sprites = Sheet(4);
        var map = NewMap(new TileMeshSettings(tilesX, tilesY, 4, 1f, mode));
        for (var x = 0; x < tilesX; x++)
        {
            for (var y = 0; y < tilesY; y++)
            {
                // A null leaves the cell untouched, so the check below also shows that unset tiles
                // draw nothing.
                if (Expected(x, y) is { } index)
                    map.SetTile(x, y, sprites[index]);
            }
        }

        var shot = Shoot();

        for (var x = 0; x < tilesX; x++)
        {
            for (var y = 0; y < tilesY; y++)
            {
                // Rows of the screenshot count from the top; tile rows from the bottom.
                var expected = Expected(x, y) is { } index ? s_palette[index] : s_background;
                // Reads the middle of the tile, away from its edges: tile (0, 0) is looked up at
                // pixel (8, 232) of the 320 × 240 picture.
                AssertNear(expected, shot[x * pixels + pixels / 2, (tilesY - 1 - y) * pixels + pixels / 2], $"tile ({x}, {y})");
            }
        }
    }

    [Fact]
    public void Painted_colours_and_emptied_tiles_show_on_a_single_quad_map()
    {
        const int tiles = 8, pixels = 20;
        OpenWindow(tiles * pixels, tiles * pixels, tiles, tiles);
        var map = NewMap(new TileMeshSettings(tiles, tiles, 4));
        for (var x = 0; x < tiles; x++)
        {
            // A chequerboard of the first two colours: an even x + y takes the first, an odd one
            // the second.
            for (var y = 0; y < tiles; y++)
                map.PaintTile(x, y, ToColor(s_palette[(x + y) % 2]));
        }
        map.PaintEmptyTile(3, 5);
        map.PaintTile(7, 0, ToColor(s_palette[3]));

        var shot = Shoot();

        // The middle of tile (x, y) is at (20x + 10, 20(7 - y) + 10), which puts tile (3, 5) at
        // (70, 50).
        AssertNear(s_palette[0], shot[10, 150], "tile (0, 0)");
        AssertNear(s_palette[1], shot[30, 150], "tile (1, 0)");
        AssertNear(s_palette[3], shot[150, 150], "tile (7, 0), painted twice");
        AssertNear(s_background, shot[70, 50], "tile (3, 5), emptied");
        AssertNear(s_palette[0], shot[150, 10], "tile (7, 7)");
    }

    [Fact]
    public void A_quad_grid_map_of_300_by_300_tiles_is_drawn_whole_past_the_16_bit_vertex_limit()
    {
        const int tiles = 300;
        OpenWindow(tiles, tiles, tiles, tiles);
        var sprites = Sheet(2);
        var map = NewMap(new TileMeshSettings(tiles, tiles, 2, 1f, MeshMode.QuadGrid));
        for (var x = 0; x < tiles; x++)
        {
            for (var y = 0; y < tiles; y++)
                map.SetTile(x, y, sprites[Pattern(x, y)]);
        }
        // Four vertices for each tile make 360,000 in one mesh, while a 16-bit index reaches only
        // 65,536.
        Assert.Equal(4 * tiles * tiles, map.ChunkManager.Chunk!.Mesh!.vertexCount);

        var shot = Shoot();

        // Misses are gathered instead of asserted one by one, so a failure tells how many of the
        // 90,000 tiles are wrong.
        var wrong = new List<string>();
        for (var x = 0; x < tiles; x++)
        {
            for (var y = 0; y < tiles; y++)
            {
                // One tile is one pixel here, so no half-tile offset is added.
                var (r, g, b, _) = shot[x, tiles - 1 - y];
                var expected = s_palette[Pattern(x, y)];
                if (Math.Abs(r - expected.R) > 10 || Math.Abs(g - expected.G) > 10 || Math.Abs(b - expected.B) > 10)
                    wrong.Add($"({x}, {y}): {(r, g, b)}");
            }
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} tiles show the wrong colour, the first: {string.Join(", ", wrong.Take(5))}");
    }

    // Rows and columns mixed, so that a tile drawn in the wrong place shows.
    static int Pattern(int x, int y) => (x * 7 + y * 3 + x / 11) % s_palette.Length;

    // Every seventh tile stays empty.
    static int? Expected(int x, int y) => (x + y * 5) % 7 == 0 ? null : Pattern(x, y);

    void OpenWindow(int width, int height, int unitsWide, int unitsHigh)
    {
        m_host = new DesktopHost(new DesktopOptions { Width = width, Height = height, Hidden = true, Resizable = false },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // This size is half the view's height: 7.5 for 15 tiles, which gives 16 pixels a tile in
        // 240. The width follows from the window's shape, so width to height must equal unitsWide
        // to unitsHigh.
        camera.orthographicSize = unitsHigh / 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = ToColor(s_background);
        // Centred on the map, which starts at the origin, so tile (0, 0) sits in the window's
        // lower-left corner.
        camera.transform.position = new Vector3(unitsWide / 2f, unitsHigh / 2f, -10f);
    }

    static TileMapBehaviour NewMap(TileMeshSettings settings)
    {
        var map = new GameObject("Map").AddComponent<TileMapBehaviour>();
        // The chunk made with the map is a single quad; a new mode takes a new chunk.
        map.MeshSettings = settings;
        // The settings must be in place before the old mesh goes and the new one is made, as
        // CreateMesh is what puts them to use.
        map.DestroyMesh();
        map.CreateMesh();
        return map;
    }

    // One sprite per colour of the palette, side by side on one point-filtered texture.
    static Sprite[] Sheet(int size)
    {
        // Four colours at size 4 make a 16 × 4 texture. Point filtering without mipmaps keeps
        // neighbouring colours from mixing at the sprites' edges.
        var texture = new Texture2D(size * s_palette.Length, size, TextureFormat.RGBA32, false) { name = "palette", filterMode = FilterMode.Point };
        for (var i = 0; i < s_palette.Length; i++)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                    texture.SetPixel(i * size + x, y, ToColor(s_palette[i]));
            }
        }
        // SetPixel changes only the copy in memory; Apply hands the pixels to the texture that is
        // drawn.
        texture.Apply();
        return [.. Enumerable.Range(0, s_palette.Length).Select(i =>
        {
            var sprite = Sprite.Create(texture, new Rect(i * size, 0, size, size), new Vector2(0.5f, 0.5f));
            sprite.name = $"palette{i}";
            return sprite;
        })];
    }

    /// <summary>
    /// The first frame lets the map's changes be drawn, the second carries out the capture. The
    /// frame count in the name gives each call a file of its own.
    /// </summary>
    Screenshot Shoot()
    {
        m_host!.RunFrame(1f / 60f);
        var file = Path.Combine(m_folder, $"frame{m_host.FramesRun}.png");
        ScreenCapture.CaptureScreenshot(file);
        m_host.RunFrame(1f / 60f);
        return new Screenshot(file);
    }

    static EngineColor ToColor((byte R, byte G, byte B) c) => new Color32(c.R, c.G, c.B, 255);

    /// <summary>
    /// Allows 10 either way in each channel and ignores alpha: 230 passes for 220, 231 does not.
    /// </summary>
    static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B, byte A) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 10 && Math.Abs(expected.G - actual.G) <= 10 && Math.Abs(expected.B - actual.B) <= 10,
            $"{what}: expected {expected}, the window shows {actual}");
}
