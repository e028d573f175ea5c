/*
 * Tests the broad phase by keeping a plain dictionary of boxes beside it and comparing its pairs
 * with those found by testing every two boxes. Boxes are added, moved and removed over several
 * rounds, and each change goes to both sides under the same slot number. The two must stay in
 * step, or the comparison means nothing.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;

namespace Ky.Engine.Tests.Physics;

public sealed class SweepAndPruneTests
{
    [Fact]
    public void FindsTheSamePairsAsComparingEveryTwoBoxesWhileBoxesMoveComeAndGo()
    {
        // The fixed seed gives the same boxes on every run, so a failure can be repeated.
        var random = new System.Random(20240611);
        var sweep = new SweepAndPrune();
        var boxes = new Dictionary<int, Bounds>();
        // Every other box has no depth and lies at z = 0, which mixes flat boxes with thick ones.
        for (var i = 0; i < 400; i++)
            Add(sweep, boxes, RandomBox(random, flat: i % 2 == 0));
        // Boxes that only touch along x, and along y, are pairs too.
        Add(sweep, boxes, new Bounds(new Vector3(500.5f, 0f, 0f), Vector3.one));
        // The first box ends at x = 501, where this one begins. Random boxes reach at most 66 at
        // the start, so they cannot overlap these three.
        Add(sweep, boxes, new Bounds(new Vector3(501.5f, 0f, 0f), Vector3.one));
        Add(sweep, boxes, new Bounds(new Vector3(500.5f, 1f, 0f), Vector3.one));
        AssertSamePairs(sweep, boxes);

        for (var round = 0; round < 4; round++)
        {
            // Moves every box by up to 3 on each axis, so the order along an axis changes between
            // searches.
            foreach (var slot in boxes.Keys.ToList())
            {
                var box = boxes[slot];
                box.center += new Vector3(Next(random, -3f, 3f), Next(random, -3f, 3f), Next(random, -3f, 3f));
                boxes[slot] = box;
                sweep.SetBox(slot, box);
            }
            foreach (var slot in boxes.Keys.OrderBy(_ => random.Next()).Take(40).ToList())
            {
                sweep.Remove(slot);
                boxes.Remove(slot);
            }
            // Checked while the slots are free, then again once new boxes have been added.
            AssertSamePairs(sweep, boxes);
            for (var i = 0; i < 40; i++)
                Add(sweep, boxes, RandomBox(random, flat: false));
            AssertSamePairs(sweep, boxes);
        }
        // Each round removes 40 boxes before adding 40, so no more than 403 live at once. Without
        // reuse, four rounds would hand out 403 + 160 = 563 slots, well above the limit of 443.
        Assert.True(sweep.SlotCount <= 403 + 40, $"freed slots are reused, yet {sweep.SlotCount} were handed out");
    }

    /// <summary>
    /// Dictionary.Add throws on a key it already holds, so a slot handed out twice while in use
    /// fails here.
    /// </summary>
    static void Add(SweepAndPrune sweep, Dictionary<int, Bounds> boxes, Bounds box)
    {
        var slot = sweep.Add();
        sweep.SetBox(slot, box);
        boxes.Add(slot, box);
    }

    static void AssertSamePairs(SweepAndPrune sweep, Dictionary<int, Bounds> boxes)
    {
        var pairs = new List<(int A, int B)>();
        sweep.FindPairs(pairs);
        // The search may give pairs, and the two slots within a pair, in any order; lower slot
        // first and then sorting makes them comparable.
        var found = pairs.Select(p => (Math.Min(p.A, p.B), Math.Max(p.A, p.B))).OrderBy(p => p).ToList();
        // Catches a pair that is reported twice.
        Assert.Equal(found.Count, found.Distinct().Count());

        // Ascending slots with j > i build the expected list in the same sorted order as the found
        // one.
        var slots = boxes.Keys.Order().ToArray();
        var expected = new List<(int, int)>();
        for (var i = 0; i < slots.Length; i++)
        {
            for (var j = i + 1; j < slots.Length; j++)
            {
                if (boxes[slots[i]].Intersects(boxes[slots[j]]))
                    expected.Add((slots[i], slots[j]));
            }
        }
        // Guards against a scene so sparse that two nearly empty lists would agree.
        Assert.True(expected.Count > 50, $"only {expected.Count} overlapping pairs: the test says little");
        Assert.Equal(expected, found);
    }

    static Bounds RandomBox(System.Random random, bool flat)
    {
        var center = new Vector3(Next(random, -60f, 60f), Next(random, -60f, 60f), flat ? 0f : Next(random, -20f, 20f));
        var size = new Vector3(Next(random, 0.5f, 12f), Next(random, 0.5f, 12f), flat ? 0f : Next(random, 0.5f, 12f));
        return new Bounds(center, size);
    }

    /// <summary>
    /// Each call uses up one random number, so adding or reordering calls changes all later boxes.
    /// </summary>
    static float Next(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
