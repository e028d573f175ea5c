/*
 * Pins down how SmallList stores, moves and gives up its elements. The tests build a list through
 * Add or the Of helper, change it, and read it back by index, by Items, or through Capacity and
 * Count. Count and Capacity are separate: the first says how many elements are visible, the second
 * how many slots are held.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class SmallListTests
{
    static SmallList<string> Of(params string[] items)
    {
        var list = new SmallList<string>();
        foreach (var item in items)
            list.Add(item);
        return list;
    }

    static string[] Items(SmallList<string> list) => Enumerable.Range(0, list.Count).Select(i => list[i]).ToArray();

    /// <summary>
    /// No slots are held until the first Add. The 65th element forces 64 to 128, and the 129th
    /// forces 128 to 256; reading all values back shows that growth keeps them in place.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 64)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(129, 256)]
    public void CapacityStartsAt64AndDoubles(int additions, int capacity)
    {
        var list = new SmallList<int>();
        for (var i = 0; i < additions; i++)
            list.Add(i);
        Assert.Equal(capacity, list.Capacity);
        Assert.Equal(additions, list.Count);
        for (var i = 0; i < additions; i++)
            Assert.Equal(i, list[i]);
    }

    [Fact]
    public void InsertShiftsLaterElementsUpAndGrowsWhenFull()
    {
        var list = new SmallList<int>();
        for (var i = 0; i < 64; i++)
            list.Add(i);
        // The value comes first and the index second. The list is full at 64, so this insert grows
        // it to 128. AddStart then moves everything up once more, which puts -1 at 11 and leaves 9
        // at 10.
        list.Insert(-1, 10);
        list.AddStart(-2);
        Assert.Equal(66, list.Count);
        Assert.Equal(128, list.Capacity);
        Assert.Equal(-2, list[0]);
        Assert.Equal(9, list[10]);
        Assert.Equal(-1, list[11]);
        Assert.Equal(63, list.Last());
    }

    [Fact]
    public void RemovalsShiftDownAndFreeTheSlot()
    {
        var list = Of("a", "b", "c", "d");
        Assert.Equal("b", list.RemoveAt(1));
        Assert.Equal(["a", "c", "d"], Items(list));
        Assert.Equal("a", list.RemoveStart());
        Assert.Equal("d", list.RemoveEnd());
        Assert.Equal(["c"], Items(list));
        // Count can be set, and raising it from 1 to 3 uncovers slots that the removals gave up.
        // Null there shows that removed references are not kept alive by the list.
        list.Count = 3;
        Assert.Null(list[1]);
        Assert.Null(list[2]);
    }

    [Fact]
    public void RemoveTakesTheFirstEqualElementAndAnswersNothingWhenAbsent()
    {
        var list = Of("a", "b", "a");
        // Only the first "a" goes; the one at the end stays, so Contains still finds it below.
        Assert.Equal("a", list.Remove("a"));
        Assert.Equal(["b", "a"], Items(list));
        Assert.Null(list.Remove("z"));
        Assert.Equal(2, list.Count);
        Assert.True(list.Contains("a"));
        Assert.False(list.Contains("z"));
    }

    [Fact]
    public void AnEmptyListAnswersNothing()
    {
        var list = new SmallList<string>();
        Assert.Null(list.RemoveAt(0));
        Assert.Null(list.RemoveStart());
        Assert.Null(list.RemoveEnd());
        Assert.Null(list.Remove("a"));
        Assert.Null(list.First());
        Assert.Null(list.Last());
        Assert.False(list.Contains("a"));
    }

    [Fact]
    public void ClearOnlyResetsTheCount()
    {
        var list = Of("a", "b");
        list.Clear();
        Assert.Equal(0, list.Count);
        // First goes by Count and answers null at 0, while the 64 slots are still held for reuse.
        Assert.Null(list.First());
        Assert.Equal(64, list.Capacity);
        list.Add("c");
        Assert.Equal("c", list[0]);
        list[0] = "d";
        Assert.Equal("d", list.First());
        Assert.Equal("d", list.Last());
    }
}
