using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.ProcGen;

/// <summary>
/// Lays out a large dungeon in continuous coordinates: random rectangles scattered in a circle are
/// pushed apart until none overlap, the large ones become main rooms, main rooms that are relative
/// neighbours are linked by halls of fixed width, the smaller rooms the halls cross become secondary
/// rooms, and <see cref="FillTilemap"/> rasterises it all into <see cref="TileMapData"/>. The settings
/// are public fields that a scene may change. Draws come from the engine's random source.
/// </summary>
[LuaBind]
public sealed class RoomGeneratorProd : Behaviour
{
    /// <summary>The kinds of cell in <see cref="TileMapData"/>.</summary>
    public enum TileType : byte
    {
        Empty = 0,
        MainRoom = 1,
        /// <summary>A secondary room.</summary>
        HallRoom = 2,
        Hall = 3,
    }

    // Separation passes after which rooms still overlapping are left as they are.
    internal const int MaxSeparationPasses = 1000;

    static RoomGeneratorProd? s_instance;
    static GameObject? s_instanceObject;

    public List<Rect> allRooms = [];
    public List<Rect> mainRooms = [];
    public List<Rect> halls = [];
    public List<Rect> secondaryRoom = [];

    /// <summary>The rasterised result, indexed [x, y] from the smallest truncated corner of all halls and rooms.</summary>
    public TileType[,] TileMapData = new TileType[0, 0];

    public float RoomRandomCircleRadius = 60f;
    public int RoomCount = 50;

    /// <summary>Room sizes are drawn in [min, max).</summary>
    public int RoomMaxWidth = 30;
    public int RoomMinWidth = 9;
    public int RoomMaxHeight = 30;
    public int RoomMinHeight = 9;
    public int HallWidth = 3;

    /// <summary>A main room is larger, on both sides, than this share of the largest room size.</summary>
    public float MainRoomMulValue = 0.7f;
    public int HallOffsetOfEdge = 1;

    /// <summary>How far beyond an overlap a separation step pushes two rooms.</summary>
    public float multiper = 1.1f;

    /// <summary>For each main room with links, the main rooms linked to it after it, in link order.</summary>
    public readonly OrderedDictionary<Rect, List<Rect>> neighborRoomCollection = [];

    /// <summary>The live instance, made on a scene object of its own, "RoomGeneratorProd", when there is none.</summary>
    public static RoomGeneratorProd GetInstance()
    {
        if (Object.IsAlive(s_instance))
            return s_instance;
        s_instanceObject = new GameObject("RoomGeneratorProd");
        s_instance = s_instanceObject.AddComponent<RoomGeneratorProd>();
        return s_instance;
    }

    /// <summary>Forgets the instance of an ended session.</summary>
    internal static void Reset()
    {
        s_instance = null;
        s_instanceObject = null;
    }

    /// <summary>
    /// Lays out rooms and halls. <see cref="allRooms"/>, <see cref="mainRooms"/> and
    /// <see cref="secondaryRoom"/> are replaced; <see cref="halls"/> and
    /// <see cref="neighborRoomCollection"/> keep what earlier runs added.
    /// </summary>
    public void GenerateRoom()
    {
        AddRooms();
        SeparateRooms();
        MarkMainRooms();
        FindNeighbours();
        GenerateHallLines();
        FindSecondaryRooms();
    }

    /// <summary>
    /// Rasterises halls, then secondary rooms, then main rooms over an array spanning every hall and
    /// room; later kinds overwrite earlier ones, and the other rooms stay empty.
    /// </summary>
    public void FillTilemap()
    {
        long offsetX = 2147483648, offsetY = 2147483648, maxX = 0, maxY = 0;
        foreach (var rect in halls.Concat(allRooms))
        {
            offsetX = Math.Min(offsetX, (long)rect.x);
            offsetY = Math.Min(offsetY, (long)rect.y);
            maxX = Math.Max(maxX, (long)rect.xMax);
            maxY = Math.Max(maxY, (long)rect.yMax);
        }
        // With nothing laid out the bounds are empty.
        TileMapData = new TileType[Math.Max(0, maxX - offsetX), Math.Max(0, maxY - offsetY)];
        foreach (var hall in halls)
            Mark(hall, TileType.Hall, offsetX, offsetY);
        foreach (var room in secondaryRoom)
            Mark(room, TileType.HallRoom, offsetX, offsetY);
        foreach (var room in mainRooms)
            Mark(room, TileType.MainRoom, offsetX, offsetY);
    }

    protected override void Awake()
    {
        if (!Object.IsAlive(s_instance))
        {
            s_instance = this;
            s_instanceObject = gameObject;
        }
    }

    internal void AddRooms()
    {
        allRooms = [];
        var radius = RoomRandomCircleRadius;
        for (var i = 0; i < RoomCount; i++)
        {
            var p = RandomPointInCircle(radius);
            var x = MathF.Round(p.x + radius, MidpointRounding.ToEven);
            var y = MathF.Round(p.y + radius, MidpointRounding.ToEven);
            var width = Random.Range(RoomMinWidth, RoomMaxWidth);
            var height = Random.Range(RoomMinHeight, RoomMaxHeight);
            allRooms.Add(new Rect(x, y, width, height));
        }
    }

    /// <summary>
    /// Pushes overlapping pairs through each other along the axis of the smaller overlap until a pass
    /// moves nothing, or at most <see cref="MaxSeparationPasses"/> passes.
    /// </summary>
    internal void SeparateRooms()
    {
        for (var pass = 0; pass < MaxSeparationPasses; pass++)
        {
            var moved = false;
            for (var i = 0; i < allRooms.Count; i++)
            {
                var a = allRooms[i];
                for (var j = i + 1; j < allRooms.Count; j++)
                {
                    var b = allRooms[j];
                    if (!a.Overlaps(b))
                        continue;
                    var dx = Math.Min(a.xMax - b.xMin, a.x - b.xMax);
                    var dy = Math.Min(a.y - b.yMax, a.yMax - b.y);
                    if (Math.Abs(dx) < Math.Abs(dy))
                    {
                        a.x += dx * -0.5f * multiper;
                        b.x += (dx - dx * 0.5f) * multiper;
                    }
                    else
                    {
                        b.y += (dy - dy * 0.5f) * multiper;
                        a.y += dy * -0.5f * multiper;
                    }
                    a.x = MathF.Floor(a.x);
                    a.y = MathF.Floor(a.y);
                    b.y = MathF.Floor(b.y);
                    b.x = MathF.Floor(b.x);
                    allRooms[i] = a;
                    allRooms[j] = b;
                    moved = true;
                }
            }
            if (!moved)
                return;
        }
    }

    internal void MarkMainRooms() =>
        mainRooms = allRooms.Where(room => room.height > MainRoomMulValue * RoomMaxHeight && room.width > MainRoomMulValue * RoomMaxWidth).ToList();

    /// <summary>Links the main rooms that no third main room is closer to than they are to each other.</summary>
    internal void FindNeighbours()
    {
        for (var i = 0; i < mainRooms.Count; i++)
        {
            for (var j = i + 1; j < mainRooms.Count; j++)
            {
                var d = Distance(mainRooms[i], mainRooms[j]);
                var linked = true;
                for (var k = 0; k < mainRooms.Count && linked; k++)
                {
                    if (k != i && k != j && Distance(mainRooms[i], mainRooms[k]) < d && Distance(mainRooms[j], mainRooms[k]) < d)
                        linked = false;
                }
                if (!linked)
                    continue;
                if (!neighborRoomCollection.TryGetValue(mainRooms[i], out var neighbours))
                {
                    neighbours = [];
                    neighborRoomCollection.Add(mainRooms[i], neighbours);
                }
                neighbours.Add(mainRooms[j]);
            }
        }
    }

    /// <summary>
    /// A straight hall where two linked rooms face each other widely enough, across the gap between
    /// them; otherwise an L of two halls between their centres, turning as one draw decides.
    /// </summary>
    internal void GenerateHallLines()
    {
        var hw = HallWidth;
        var off = HallOffsetOfEdge;
        var t = hw + 2 * off;
        foreach (var (a, neighbours) in neighborRoomCollection)
        {
            foreach (var b in neighbours)
            {
                if (a.xMax - b.x > t && b.xMax - a.x > t)
                {
                    var right = Math.Min(a.xMax, b.xMax) - off;
                    halls.Add(a.y >= b.yMax
                        ? new Rect(right - hw, b.yMax, hw, Math.Abs(a.y - b.yMax))
                        : new Rect(right - hw, a.yMax, hw, Math.Abs(b.y - a.yMax)));
                }
                else if (b.yMax - a.y > t && a.yMax - b.y > t)
                {
                    var top = Math.Min(a.yMax, b.yMax) - off;
                    halls.Add(b.x >= a.xMax
                        ? new Rect(a.xMax, top - hw, Math.Abs(b.x - a.xMax), hw)
                        : new Rect(b.xMax, top - hw, Math.Abs(a.x - b.xMax), hw));
                }
                else
                {
                    var (c, d) = a.center.x < b.center.x ? (a, b) : (b, a);
                    var x0 = MathF.Floor(c.center.x);
                    var y0 = MathF.Floor(c.center.y);
                    var r = Random.value;
                    var w = MathF.Floor(d.center.x - x0);
                    var h = MathF.Floor(d.center.y - y0);
                    var x = r > 0.5f ? x0 + w : x0;
                    halls.Add(r > 0.5f ? new Rect(x0, y0, w + hw, hw) : new Rect(x0, y0 + h, w + hw, hw));
                    halls.Add(h > 0f ? new Rect(x, y0, hw, h) : new Rect(x, y0 + h, hw, -h));
                }
            }
        }
    }

    /// <summary>Lists each room other than a main room once for every hall that overlaps it.</summary>
    internal void FindSecondaryRooms()
    {
        secondaryRoom = [];
        foreach (var room in allRooms)
        {
            if (mainRooms.Contains(room))
                continue;
            foreach (var hall in halls)
            {
                if (room.Overlaps(hall))
                    secondaryRoom.Add(room);
            }
        }
    }

    /// <summary>Spread evenly over the disc: the sum of two uniform draws, folded, has the density of the radius.</summary>
    static Vector2 RandomPointInCircle(float radius)
    {
        var angle = Random.value * 6.2831855f;
        var s = Random.value + Random.value;
        if (s > 1f)
            s = 2f - s;
        var distance = s * radius;
        return new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
    }

    static float Distance(Rect a, Rect b) => (a.center - b.center).sqrMagnitude;

    void Mark(Rect rect, TileType type, long offsetX, long offsetY)
    {
        for (var i = (long)rect.x; i < (long)rect.xMax; i++)
        {
            for (var j = (long)rect.y; j < (long)rect.yMax; j++)
                TileMapData[i - offsetX, j - offsetY] = type;
        }
    }
}
