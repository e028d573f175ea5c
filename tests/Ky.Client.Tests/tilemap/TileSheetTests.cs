/*
 * Checks how a TileSheet hands out ids, finds sprites by id or by name, and reports missing keys.
 * Ids and names are separate keys with an overload each, and entries stay in the order they were
 * added. A session is open around each test, and the sprites come from small generated sheets.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.TileMap;

namespace Ky.Client.Tests.TileMap;

public sealed class TileSheetTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void NewIdsAreTheSmallestFreeOnesAndAFreedIdComesBackAtTheEnd()
    {
        var sheet = ScriptableObject.CreateInstance<TileSheet>();
        var sprites = TileArt.Sheet(4, Color.red, Color.green, Color.blue, Color.white);

        // Select is lazy, so the three sprites are added while this assertion enumerates them. It
        // therefore has to stay ahead of the Remove below.
        Assert.Equal([0, 1, 2], sprites.Take(3).Select(sheet.Add));
        sheet.Remove(1);
        Assert.Equal(1, sheet.Add(sprites[3]));

        // The freed id 1 is given out again, but its entry goes to the end, so Ids is in order of
        // adding and not sorted.
        Assert.Equal([0, 2, 1], sheet.Ids);
        Assert.Equal([sprites[0].name, sprites[2].name, sprites[3].name], sheet.Names);
        Assert.Equal(3, sheet.Count);
        Assert.Same(sprites[3], sheet.Get(1));
        Assert.Equal(sprites[2].name, sheet.Lookup(2));
        Assert.Equal(2, sheet.Lookup(sprites[2].name));
    }

    /// <summary>
    /// The message must be the bare key, written as text for ids too. The sheet under test holds
    /// only id 0.
    /// </summary>
    public static TheoryData<string, Func<TileSheet, object?>> MissingKeys => new()
    {
        { "missing", sheet => sheet.Lookup("missing") },
        { "7", sheet => sheet.Get(7) },
        { "7", sheet => sheet.Lookup(7) },
        { "-1", sheet => sheet.Get(-1) },
    };

    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void AMissingKeyIsAKeyNotFoundErrorWhoseMessageIsTheKey(string message, Func<TileSheet, object?> lookup)
    {
        var sheet = ScriptableObject.CreateInstance<TileSheet>();
        sheet.Add(TileArt.Sheet(4, Color.red)[0]);

        var error = Assert.Throws<KeyNotFoundException>(() => lookup(sheet));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TwoSpritesOfOneNameAreFoundAtTheEarlierEntry()
    {
        var sheet = ScriptableObject.CreateInstance<TileSheet>();
        var sprites = TileArt.Sheet(4, Color.red, Color.green, Color.blue);
        sprites[1].name = "wall";
        sprites[2].name = "wall";
        sheet.Add(sprites[0]);
        sheet.Add(sprites[1]);
        sheet.Add(sprites[2]);

        // Both entries are named "wall". The search runs in entry order, so id 1 wins over id 2.
        Assert.Equal(1, sheet.Lookup("wall"));
        Assert.True(sheet.Contains("wall"));
        // Names are matched with regard to case.
        Assert.False(sheet.Contains("Wall"));
        Assert.True(sheet.Contains(2));
        Assert.False(sheet.Contains(3));
    }

    [Fact]
    public void AddingNoSpriteIsAMissingArgumentAndRemovingAMissingIdChangesNothing()
    {
        var sheet = ScriptableObject.CreateInstance<TileSheet>();
        sheet.Add(TileArt.Sheet(4, Color.red)[0]);

        Assert.Equal("sprite", Assert.Throws<ArgumentNullException>(() => sheet.Add(null!)).ParamName);
        sheet.Remove(5);

        Assert.Equal([0], sheet.Ids);
    }

    [Fact]
    public void ACopyOfTheSheetKeepsItsEntries()
    {
        var sheet = ScriptableObject.CreateInstance<TileSheet>();
        var sprites = TileArt.Sheet(4, Color.red, Color.green);
        sheet.Add(sprites[0]);
        sheet.Add(sprites[1]);
        sheet.Remove(0);

        var copy = Object.Instantiate(sheet);

        // With id 0 removed first, this shows that a copy keeps the ids themselves and does not
        // number its entries afresh. The sprites are shared, not cloned.
        Assert.Equal([1], copy.Ids);
        Assert.Same(sprites[1], copy.Get(1));
    }
}
