using BenchmarkDotNet.Attributes;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.TileMap;

namespace Ky.Benchmarks;

/// <summary>
/// Painting every tile of a 256 × 256 single-quad tile map (16 texels a tile, a 4096 × 4096 texture) from eight
/// sprites of one sheet, through the map's SetTile, against copying the same 16 × 16 pixel blocks into an array of
/// the texture's size with plain array copies, row by row (the baseline). One operation paints the whole map.
/// </summary>
[MemoryDiagnoser]
public class TileMapPaintBenchmarks
{
    const int Tiles = 256;
    const int Resolution = 16;
    const int Kinds = 8;
    const int BytesPerPixel = 4;

    string m_folder = "";
    HeadlessHost? m_host;
    TileMapBehaviour? m_map;
    Sprite[] m_sprites = [];
    byte[][] m_blocks = [];
    byte[] m_pixels = [];

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Directory.CreateTempSubdirectory("ky-bench-").FullName;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        var sheet = new Texture2D(Resolution * Kinds, Resolution, TextureFormat.RGBA32, false) { name = "sheet" };
        var random = new System.Random(3);
        var raw = new byte[Resolution * Kinds * Resolution * BytesPerPixel];
        random.NextBytes(raw);
        sheet.LoadRawTextureData(raw);
        sheet.Apply();
        m_sprites = [.. Enumerable.Range(0, Kinds).Select(i =>
        {
            var sprite = Sprite.Create(sheet, new Rect(i * Resolution, 0, Resolution, Resolution), Vector2.zero);
            sprite.name = $"tile{i}";
            return sprite;
        })];
        // The baseline's blocks: each sprite's pixels, rows from the bottom, as the texture keeps them.
        m_blocks = [.. Enumerable.Range(0, Kinds).Select(i =>
        {
            var block = new byte[Resolution * Resolution * BytesPerPixel];
            for (var row = 0; row < Resolution; row++)
                Array.Copy(raw, (row * Resolution * Kinds + i * Resolution) * BytesPerPixel, block, row * Resolution * BytesPerPixel, Resolution * BytesPerPixel);
            return block;
        })];
        m_pixels = new byte[Tiles * Resolution * Tiles * Resolution * BytesPerPixel];
        m_map = new GameObject("Map").AddComponent<TileMapBehaviour>();
        m_map.MeshSettings = new TileMeshSettings(Tiles, Tiles, Resolution);
        PaintMap();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public byte[] PlainArrayCopies()
    {
        const int rowBytes = Resolution * BytesPerPixel;
        const int stride = Tiles * Resolution * BytesPerPixel;
        for (var y = 0; y < Tiles; y++)
        {
            for (var x = 0; x < Tiles; x++)
            {
                var block = m_blocks[(x + y) % Kinds];
                var start = y * Resolution * stride + x * rowBytes;
                for (var row = 0; row < Resolution; row++)
                    Array.Copy(block, row * rowBytes, m_pixels, start + row * stride, rowBytes);
            }
        }
        return m_pixels;
    }

    [Benchmark]
    public TileMapBehaviour PaintMap()
    {
        var map = m_map!;
        for (var y = 0; y < Tiles; y++)
        {
            for (var x = 0; x < Tiles; x++)
                map.SetTile(x, y, m_sprites[(x + y) % Kinds]);
        }
        return map;
    }
}
