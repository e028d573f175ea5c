/*
 * Checks a pool of points that keeps two lists, the points still waiting and those handed out.
 * Passing true to RandomOneValue or First moves the point from the first list to the second, while
 * PopFirst drops it from the pool altogether. Count and the indexer see only waiting points, but
 * Contains looks in both lists. Draws are scripted, so a test can fix which point comes out and
 * also see whether a draw was made.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class HPVectorContainerTests
{
    static Vector2Int P(int x, int y) => new(x, y);

    static HPVectorContainer Of(params Vector2Int[] points)
    {
        var pool = new HPVectorContainer();
        pool.Add(points);
        return pool;
    }

    [Fact]
    public void AnEmptyPoolAnswersNothing()
    {
        var pool = new HPVectorContainer();
        Assert.Equal(0, pool.Count);
        Assert.Null(pool.RandomOneValue(true));
        Assert.Null(pool.First(false));
        Assert.Null(pool.PopFirst());
        Assert.Null(pool[0]);
        Assert.False(pool.Remove(P(1, 1)));
        Assert.False(pool.Delete(P(1, 1)));
    }

    [Fact]
    public void ARandomValueIsOneDrawAndIsHandedOutWhenDeleted()
    {
        var pool = Of(P(1, 1), P(2, 2), P(3, 3));
        // The scripted numbers serve as indexes: 1 picks (2, 2), then 0 picks (1, 1). Both draws
        // range over three points because the first call passed false and took nothing out.
        using var draws = new ScriptedDraws([1, 0]);
        Assert.Equal(P(2, 2), pool.RandomOneValue(false));
        Assert.Equal(3, pool.Count);
        Assert.Equal(P(1, 1), pool.RandomOneValue(true));
        Assert.Equal(["0..3", "0..3"], draws.Draws);
        Assert.Equal(2, pool.Count);
        Assert.Equal(1, pool.HandedOutCount);
        Assert.True(pool.Contains(P(1, 1)));
        Assert.True(pool.Delete(P(1, 1)));
        Assert.False(pool.Contains(P(1, 1)));
    }

    [Fact]
    public void FirstAndPopFirstTakeTheFirstPointWithoutADraw()
    {
        var pool = Of(P(1, 1), P(2, 2), P(3, 3));
        using var draws = new ScriptedDraws([]);
        Assert.Equal(P(1, 1), pool.First(false));
        Assert.Equal(P(1, 1), pool.First(true));
        Assert.Equal(1, pool.HandedOutCount);
        // (1, 1) is already handed out, so (2, 2) is now first; popping it leaves HandedOutCount
        // at 1.
        Assert.Equal(P(2, 2), pool.PopFirst());
        Assert.Equal(1, pool.HandedOutCount);
        Assert.Equal(1, pool.Count);
        Assert.Equal(P(3, 3), pool[0]);
        Assert.Null(pool[1]);
        Assert.Null(pool[-1]);
        Assert.Empty(draws.Draws);
    }

    [Fact]
    public void RemovePrefersAHandedOutPointAndDeleteLooksOnlyThere()
    {
        var pool = Of(P(1, 1), P(1, 1), P(2, 2));
        pool.First(true);
        Assert.Equal(2, pool.Count);
        // This takes the handed-out copy, so Count stays at 2. Delete then fails although a
        // waiting copy exists, and the next Remove falls back to that one.
        Assert.True(pool.Remove(P(1, 1)));
        Assert.Equal(0, pool.HandedOutCount);
        Assert.Equal(2, pool.Count);
        Assert.False(pool.Delete(P(1, 1)));
        Assert.True(pool.Remove(P(1, 1)));
        Assert.Equal(1, pool.Count);
        Assert.False(pool.Contains(P(1, 1)));
        Assert.False(pool.Remove(P(1, 1)));
        Assert.Equal(P(2, 2), pool[0]);
    }

    [Fact]
    public void DuplicatesStayUntilEachIsRemoved()
    {
        var pool = Of(P(4, 4), P(5, 5), P(4, 4));
        // Only the first match goes, and the remaining points keep their order.
        Assert.True(pool.Remove(P(4, 4)));
        Assert.True(pool.Contains(P(4, 4)));
        Assert.Equal(P(5, 5), pool[0]);
        Assert.Equal(P(4, 4), pool[1]);
    }

    [Fact]
    public void CopiesShareBothListsBothWays()
    {
        var original = Of(P(1, 1), P(2, 2));
        // The copy constructor takes over the lists themselves, not their contents, so a change
        // through either pool shows in the other.
        var copy = new HPVectorContainer(original);
        copy.Add(P(3, 3));
        Assert.Equal(3, original.Count);
        Assert.True(original.Remove(P(1, 1)));
        Assert.False(copy.Contains(P(1, 1)));
        // (1, 1) is gone by now, so this hands out (2, 2), which the copy can then delete.
        original.First(true);
        Assert.Equal(1, copy.HandedOutCount);
        Assert.True(copy.Delete(P(2, 2)));
        Assert.Equal(0, original.HandedOutCount);
        copy.Clear();
        Assert.Equal(0, original.Count);
    }

    [Fact]
    public void ClearEmptiesBothLists()
    {
        var pool = Of(P(1, 1), P(2, 2));
        pool.First(true);
        pool.Clear();
        Assert.Equal(0, pool.Count);
        Assert.Equal(0, pool.HandedOutCount);
        Assert.False(pool.Contains(P(1, 1)));
    }
}
