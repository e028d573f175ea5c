using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.ProcGen;
using Ky.TileMap;

namespace Ky.Demo;

/// <summary>
/// The demo's dungeon: a rooms-and-mazes map from the map generators, with chests in some box slots and a stair
/// up and down, drawn as a tile map with the dungeon tiles of the content, one sheet id per cell kind.
/// </summary>
internal static class DemoDungeon
{
    public const int Width = 37;
    public const int Height = 25;

    // The same seed gives the same dungeon on every run, so that screenshots can be compared.
    const int Seed = 23;
    const int Chests = 6;

    /// <summary>The tile of each kind of cell, by sprite name in the dungeon bundle.</summary>
    public static readonly IReadOnlyList<(TileType Kind, string Sprite)> Tiles =
    [
        (TileType.Empty, "rock"), (TileType.Wall, "wall"), (TileType.Hall, "hall"), (TileType.Floor, "floor"), (TileType.Door, "door"),
        (TileType.Item, "chest"), (TileType.StairsUp, "stairs_up"), (TileType.StairsDown, "stairs_down"),
    ];

    /// <summary>The kind of every cell, indexed [x, y] with y up.</summary>
    public static TileType[,] Generate()
    {
        Random.InitState(Seed);
        var dungeon = new RandomDungenon { NumRoomTries = 30, WindingPercent = 40, ExtraConnectorChance = 5 };
        dungeon.Generate(Width, Height);
        dungeon.RandomBoxs(Chests);
        var cells = (TileType[,])dungeon.DungenonData.Clone();
        OpenConnectors(cells);
        var floors = new List<(int X, int Y)>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (cells[x, y] == TileType.Floor)
                    floors.Add((x, y));
            }
        }
        if (floors.Count >= 2)
        {
            cells[floors[0].X, floors[0].Y] = TileType.StairsUp;
            cells[floors[^1].X, floors[^1].Y] = TileType.StairsDown;
        }
        return cells;
    }

    // A connector stays a door where it stands alone in a wall, between two walls; the others become floor, as the
    // generator front makes them.
    static void OpenConnectors(TileType[,] cells)
    {
        TileType At(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height ? cells[x, y] : TileType.Wall;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (cells[x, y] != TileType.Door)
                    continue;
                var inWall = (At(x - 1, y) == TileType.Wall && At(x + 1, y) == TileType.Wall) || (At(x, y - 1) == TileType.Wall && At(x, y + 1) == TileType.Wall);
                var alone = At(x - 1, y) != TileType.Door && At(x + 1, y) != TileType.Door && At(x, y - 1) != TileType.Door && At(x, y + 1) != TileType.Door;
                if (!inWall || !alone)
                    cells[x, y] = TileType.Floor;
            }
        }
    }

    /// <summary>A tile sheet whose ids are the cell kinds' numbers.</summary>
    public static TileSheet Sheet(IReadOnlyDictionary<string, Sprite> sprites)
    {
        var sheet = ScriptableObject.CreateInstance<TileSheet>();
        sheet.name = "dungeon";
        foreach (var (_, sprite) in Tiles)
            sheet.Add(sprites[sprite]);
        return sheet;
    }

    /// <summary>The cells drawn as a tile map in <paramref name="mode"/>, its bottom-left corner at <paramref name="position"/>, one world unit a cell.</summary>
    public static TileMapBehaviour Draw(string name, TileType[,] cells, TileSheet sheet, MeshMode mode, Vector3 position)
    {
        var map = new GameObject(name).AddComponent<TileMapBehaviour>();
        map.transform.position = position;
        var resolution = (int)sheet.Get(0)!.rect.width;
        map.MeshSettings = new TileMeshSettings(Width, Height, resolution, 1f, mode);
        // The chunk that came with the map is of the default mode; the map's own is made anew.
        map.DestroyMesh();
        map.CreateMesh();
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
                map.SetTile(x, y, sheet.Get((int)cells[x, y]));
        }
        return map;
    }
}
