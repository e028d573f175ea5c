using BenchmarkDotNet.Attributes;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.ProcGen;

namespace Ky.Benchmarks;

/// <summary>
/// One map per operation: 51 × 51 maps by each generator (alone, and through the generator front where
/// it has a name there), a 501 × 501 random level alone and through the front, and one default room
/// layout with its rasterised map. Each operation seeds the random source with one of 16 seeds in turn,
/// so the times average over 16 different maps.
/// </summary>
[MemoryDiagnoser]
public class ProcGenBenchmarks
{
    int m_seed;
    string m_folder = "";
    HeadlessHost? m_host;
    RoomGeneratorProd? m_rooms;

    void NextSeed() => Random.InitState(m_seed++ & 15);

    [GlobalSetup(Target = nameof(RoomLayout))]
    public void SetupRooms()
    {
        m_folder = Directory.CreateTempSubdirectory("ky-bench-").FullName;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
        m_rooms = RoomGeneratorProd.GetInstance();
    }

    [GlobalCleanup(Target = nameof(RoomLayout))]
    public void CleanupRooms()
    {
        m_host?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark]
    public TileType[,] RoomsAndMazes51()
    {
        NextSeed();
        var dungeon = new RandomDungenon { WindingPercent = 15, ExtraConnectorChance = 20 };
        dungeon.RandomRooms(2, 5);
        dungeon.Generate(51, 51);
        return dungeon.DungenonData;
    }

    [Benchmark]
    public TileType[,] RandomLevel51()
    {
        NextSeed();
        var level = new RandomLevelGenerator { DirectionChance = [0.2f, 0.3f, 0.25f, 0.25f] };
        level.Generate(51, 51);
        return level.DungenonData;
    }

    [Benchmark]
    public DungenonGrid FrontRandomLevel51()
    {
        NextSeed();
        return new DungeonGenerator().Generate(51, 51, null);
    }

    [Benchmark]
    public DungenonGrid FrontSquare51()
    {
        NextSeed();
        return new DungeonGenerator().Generate(51, 51, "square");
    }

    [Benchmark]
    public TileType[,] RandomLevel501()
    {
        NextSeed();
        var level = new RandomLevelGenerator { DirectionChance = [0.2f, 0.3f, 0.25f, 0.25f] };
        level.Generate(501, 501);
        return level.DungenonData;
    }

    [Benchmark]
    public DungenonGrid FrontRandomLevel501()
    {
        NextSeed();
        return new DungeonGenerator().Generate(501, 501, null);
    }

    [Benchmark]
    public RoomGeneratorProd.TileType[,] RoomLayout()
    {
        NextSeed();
        var rooms = m_rooms!;
        // Halls and links pile up from run to run; each operation starts without them.
        rooms.halls.Clear();
        rooms.neighborRoomCollection.Clear();
        rooms.GenerateRoom();
        rooms.FillTilemap();
        return rooms.TileMapData;
    }
}
