/*
 * Exercises RoomGeneratorProd inside a HeadlessHost that is built for each test over a temporary
 * folder. Some tests run GenerateRoom as a whole from a fixed seed, and others set mainRooms,
 * allRooms or halls by hand and call the later steps themselves. Those steps build on each other:
 * FindNeighbours links the main rooms, GenerateHallLines lays halls along the links,
 * FindSecondaryRooms collects rooms the halls cross, and FillTilemap turns it all into tiles. The
 * lists live on the generator and some of them outlast a run, so most tests begin with a fresh
 * component.
 */
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.ProcGen;
using Kind = Ky.ProcGen.RoomGeneratorProd.TileType;

namespace Ky.Client.Tests.ProcGen;

public sealed class RoomGeneratorProdTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-rooms-").FullName;
    readonly HeadlessHost m_host;

    public RoomGeneratorProdTests()
    {
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
    }

    public void Dispose()
    {
        // The host goes first, because the folder it was given as content and data path is deleted
        // next.
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    static RoomGeneratorProd Fresh()
    {
        var generator = new GameObject("rooms").AddComponent<RoomGeneratorProd>();
        return generator;
    }

    [Fact]
    public void GetInstanceMakesOneComponentOnAnObjectOfItsOwnUntilItIsDestroyed()
    {
        var instance = RoomGeneratorProd.GetInstance();
        Assert.Equal("RoomGeneratorProd", instance.gameObject.name);
        Assert.Same(instance, RoomGeneratorProd.GetInstance());
        // Destroying at once, not at the end of a frame, lets the next GetInstance call meet a
        // dead instance and build a new one.
        Object.DestroyImmediate(instance.gameObject);
        var again = RoomGeneratorProd.GetInstance();
        Assert.NotSame(instance, again);
        Assert.True(Object.IsAlive(again));
    }

    [Fact]
    public void WithTheDefaultsRoomsEndApartAndMainRoomsAreAtLeast22Square()
    {
        var generator = Fresh();
        // One generator serves all 60 seeds. The count staying at 50 shows that allRooms is
        // replaced by a run and not appended to.
        for (var seed = 0; seed < 60; seed++)
        {
            Random.InitState(seed);
            generator.GenerateRoom();
            Assert.Equal(50, generator.allRooms.Count);
            Assert.All(generator.allRooms, room =>
            {
                Assert.InRange(room.width, 9, 29);
                Assert.InRange(room.height, 9, 29);
            });
            Assert.NotEmpty(generator.mainRooms);
            Assert.All(generator.mainRooms, room => Assert.True(room.width >= 22 && room.height >= 22));
            // Comparing the counts proves the other direction too: no room that is 22 or more on
            // both sides was left out of mainRooms.
            Assert.Equal(generator.allRooms.Count(r => r.width >= 22 && r.height >= 22), generator.mainRooms.Count);
            for (var i = 0; i < generator.allRooms.Count; i++)
            {
                for (var j = i + 1; j < generator.allRooms.Count; j++)
                    Assert.False(generator.allRooms[i].Overlaps(generator.allRooms[j]), $"seed {seed}: rooms {i} and {j} overlap");
            }
            generator.FillTilemap();
            Assert.Contains(Kind.MainRoom, generator.TileMapData.Cast<Kind>());
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameLayoutAndLaterRunsKeepTheHalls()
    {
        var first = Fresh();
        var second = Fresh();
        Random.InitState(77);
        first.GenerateRoom();
        Random.InitState(77);
        second.GenerateRoom();
        Assert.Equal(first.allRooms, second.allRooms);
        Assert.Equal(first.halls, second.halls);
        var halls = first.halls.Count;
        var links = first.neighborRoomCollection.Values.Sum(list => list.Count);
        Assert.True(halls > 0);
        // The same rooms again: each link is listed a second time, and halls are laid along every link listed.
        Random.InitState(77);
        first.GenerateRoom();
        Assert.Equal(2 * links, first.neighborRoomCollection.Values.Sum(list => list.Count));
        // The first run lays h halls. The second finds every link listed twice and adds 2h to the
        // h kept, which makes 3h.
        Assert.Equal(3 * halls, first.halls.Count);
    }

    [Fact]
    public void RoomsWhoseColumnsShareMoreThanFiveUnitsGetAStraightVerticalHall()
    {
        var generator = Fresh();
        // The columns 0..25 and 10..35 share 15 units, more than 5, so one straight hall is
        // enough. It spans the gap from y 25 to y 40, hence the height of 15, and with its right
        // side at 24 and a width of 3 it starts at x 21.
        generator.mainRooms = [new Rect(0, 0, 25, 25), new Rect(10, 40, 25, 25)];
        generator.FindNeighbours();
        generator.GenerateHallLines();
        // Its right side lies one unit left of the smaller right edge, 25.
        Assert.Equal([new Rect(21, 25, 3, 15)], generator.halls);
    }

    [Fact]
    public void RoomsWhoseRowsShareMoreThanFiveUnitsGetAStraightHorizontalHall()
    {
        var generator = Fresh();
        // The right-hand room comes first here, so the hall must not depend on list order. The
        // rows share 10..25, and the hall runs from x 25 to x 40 with its far side at 24, one
        // below the smaller edge.
        generator.mainRooms = [new Rect(40, 10, 25, 25), new Rect(0, 0, 25, 25)];
        generator.FindNeighbours();
        generator.GenerateHallLines();
        Assert.Equal([new Rect(25, 21, 15, 3)], generator.halls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoomsFacingNeitherWayGetAnLTurningAsTheDrawSays(bool high)
    {
        // Looks for a seed whose first value falls on the wanted side of 0.5. The state is set to
        // it again just before the halls are laid, because this search has already used up that
        // draw.
        var seed = Enumerable.Range(0, 100).First(s =>
        {
            Random.InitState(s);
            return Random.value > 0.5f == high;
        });
        var generator = Fresh();
        // The centres are (11, 11) and (51, 51), 40 apart both ways. The horizontal leg is 43
        // long, which is 40 plus the hall width of 3, so that it fills the corner where the
        // vertical leg meets it.
        generator.mainRooms = [new Rect(40, 40, 22, 22), new Rect(0, 0, 22, 22)];
        generator.FindNeighbours();
        Random.InitState(seed);
        generator.GenerateHallLines();
        Rect[] expected = high
            ? [new Rect(11, 11, 43, 3), new Rect(51, 11, 3, 40)]
            : [new Rect(11, 51, 43, 3), new Rect(11, 11, 3, 40)];
        Assert.Equal(expected, generator.halls);
    }

    [Fact]
    public void OfThreeRoomsInARowTheOuterTwoAreNotLinked()
    {
        var generator = Fresh();
        Rect a = new(0, 0, 22, 22), b = new(30, 0, 22, 22), c = new(60, 0, 22, 22);
        generator.mainRooms = [a, b, c];
        generator.FindNeighbours();
        // A link is stored once, under one of its two rooms, so c is a value but has no key of its
        // own. The pair a and c is dropped because b stands between them.
        Assert.Equal([a, b], generator.neighborRoomCollection.Keys);
        Assert.Equal([b], generator.neighborRoomCollection[a]);
        Assert.Equal([c], generator.neighborRoomCollection[b]);
    }

    [Fact]
    public void ARoomCrossedByTwoHallsIsListedTwiceAndMarkedOnce()
    {
        var generator = Fresh();
        Rect main = new(0, 0, 4, 4), small = new(10, 0, 4, 4), apart = new(20, 20, 2, 2);
        generator.allRooms = [main, small, apart];
        generator.mainRooms = [main];
        // The first hall spans x 2..12 and touches both main and small, the second spans y 2..7
        // and touches small alone. Main is crossed as well but must not be listed as secondary.
        generator.halls.AddRange([new Rect(2, 1, 10, 1), new Rect(11, 2, 1, 5)]);
        generator.FindSecondaryRooms();
        Assert.Equal([small, small], generator.secondaryRoom);
        generator.FillTilemap();
        var map = generator.TileMapData;
        // The room called apart ends at 20 + 2 = 22 and so sets the map size, although its own
        // tiles stay empty because it is neither a main room nor crossed by a hall.
        Assert.Equal((22, 22), (map.GetLength(0), map.GetLength(1)));
        Assert.Equal(Kind.MainRoom, map[2, 1]);
        // This tile is covered by the main room and the first hall; the room wins. Tile (11, 5)
        // further down lies above the small room's last row, 3, and so shows the hall.
        Assert.Equal(Kind.MainRoom, map[3, 1]);
        Assert.Equal(Kind.Hall, map[4, 1]);
        Assert.Equal(Kind.HallRoom, map[11, 1]);
        Assert.Equal(Kind.HallRoom, map[13, 3]);
        Assert.Equal(Kind.Hall, map[11, 5]);
        Assert.Equal(Kind.Empty, map[20, 20]);
        // Two rooms of 4 by 4 give 16 tiles each, so listing the small room twice adds nothing.
        Assert.Equal(16 + 16, map.Cast<Kind>().Count(k => k is Kind.MainRoom or Kind.HallRoom));
    }

    [Fact]
    public void NothingLaidOutFillsAnEmptyMap()
    {
        var generator = Fresh();
        generator.FillTilemap();
        Assert.Empty(generator.TileMapData);
    }

    [Fact]
    public void RoomsAtNegativeCoordinatesAreShiftedIntoTheMap()
    {
        var generator = Fresh();
        var room = new Rect(-7.5f, -3f, 5f, 4f);
        generator.allRooms = [room];
        generator.mainRooms = [room];
        generator.FillTilemap();
        // Truncation toward zero: columns -7 … -3, rows -3 … 0.
        Assert.Equal((7, 4), (generator.TileMapData.GetLength(0), generator.TileMapData.GetLength(1)));
        // Only 5 of the 7 columns belong to the room; the map is wider than the room it holds.
        Assert.Equal(5 * 4, generator.TileMapData.Cast<Kind>().Count(k => k == Kind.MainRoom));
    }
}
