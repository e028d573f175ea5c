/*
 * Checks the Next overloads of RandomX from two sides. ScriptedDraws first answers with fixed
 * numbers and records the range asked for, then the engine's source is seeded through
 * Random.InitState. The replaced source is static, so the script must be disposed when its test
 * ends.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class RandomXTests
{
    [Fact]
    public void EveryOverloadIsOneDrawOfItsRange()
    {
        using var draws = new ScriptedDraws([4, 2, 1], [0.5f, 1.5f]);
        var random = new RandomX();
        Assert.Equal(4, random.Next(3, 9));
        Assert.Equal(2, random.Next(5));
        Assert.Equal(0.5f, random.Next(0.25f, 0.75f));
        Assert.Equal(1.5f, random.Next(2f));
        // The scripted 1 is used as an index drawn from 0..3, which picks "b".
        Assert.Equal("b", random.Next(new[] { "a", "b", "c" }));
        Assert.Equal(["3..9", "0..5", "0.25..0.75f", "0..2f", "0..3"], draws.Draws);
    }

    [Fact]
    public void TheEngineSourceGivesRangesAndRepeatsForTheSameSeed()
    {
        var random = new RandomX();
        Random.InitState(7);
        var first = Enumerable.Range(0, 200).Select(_ => random.Next(-3, 4)).ToList();
        Assert.All(first, value => Assert.InRange(value, -3, 3));
        Assert.Equal(5, random.Next(5, 5));
        Assert.InRange(random.Next(1f, 2f), 1f, 2f);
        Assert.Equal(10, random.Next(new List<int> { 10 }));
        Random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 200).Select(_ => random.Next(-3, 4)));
    }
}
