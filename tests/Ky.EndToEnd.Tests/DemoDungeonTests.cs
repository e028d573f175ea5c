/*
 * Runs the demo once in its dungeon view and compares the screenshot with the tile images in the
 * samples folder. The test generates the dungeon again in its own process, so it depends on
 * DemoDungeon.Generate giving the same cells in both. The demo prints where it placed the two
 * maps; Placement reads those numbers, and SameTexels then checks every cell of each map against
 * the image TileFile found for its kind.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ky.Demo;

namespace Ky.EndToEnd.Tests;

/// <summary>The demo's dungeon view: the same generated dungeon drawn in both tile map modes, read back texel by texel.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class DemoDungeonTests(VirtualDisplay display, DemoPackage demo) : IClassFixture<DemoPackage>
{
    const int TilePixels = 16;

    /// <summary>
    /// Captures eight numbers: left, top, width and height of the single quad map, then the same
    /// four for the quad grid.
    /// </summary>
    [GeneratedRegex(@"single quad at \((\d+), (\d+), (\d+), (\d+)\), quad grid at \((\d+), (\d+), (\d+), (\d+)\)")]
    private static partial Regex Placement();

    [Fact]
    public void Both_maps_show_every_cell_with_the_texels_of_its_tile()
    {
        var file = demo.PathOf("dungeon.png");

        var run = ClientProcess.RunDemo(display.Name, "--content", demo.Package, "--data", demo.PathOf("data"), "--view", "dungeon", "--frames", "2", "--screenshot", file);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("The dungeon showed at 16 pixels a cell", run.Output);
        var placed = Placement().Match(run.Output);
        Assert.True(placed.Success, run.Output);
        // Group 0 is the whole match and is skipped, so the quad grid's left and top are at index
        // 4 and 5.
        var numbers = placed.Groups.Values.Skip(1).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();
        var shot = new Screenshot(file);
        var tiles = DemoDungeon.Tiles.ToDictionary(t => t.Kind, t => new Screenshot(TileFile(t.Sprite)));
        var cells = DemoDungeon.Generate();
        // Makes sure that the dungeon holds these two kinds of tile, so that the comparison covers
        // them.
        Assert.Contains(Ky.ProcGen.TileType.StairsUp, cells.Cast<Ky.ProcGen.TileType>());
        Assert.Contains(Ky.ProcGen.TileType.Item, cells.Cast<Ky.ProcGen.TileType>());

        foreach (var (map, left, top) in new[] { ("single quad", numbers[0], numbers[1]), ("quad grid", numbers[4], numbers[5]) })
        {
            Assert.Equal((DemoDungeon.Width * TilePixels, DemoDungeon.Height * TilePixels), (numbers[2], numbers[3]));
            // Wrong cells are collected rather than asserted one by one, so a failure tells how
            // many there are and names the first five.
            var wrong = new List<string>();
            for (var x = 0; x < DemoDungeon.Width; x++)
            {
                for (var y = 0; y < DemoDungeon.Height; y++)
                {
                    var tile = tiles[cells[x, y]];
                    // Cell rows count up from the bottom and screenshot rows down from the top, so
                    // y is flipped: the cell at y = 0 is drawn in the lowest row, (Height - 1) ×
                    // 16 pixels below the map's top.
                    if (!SameTexels(shot, left + x * TilePixels, top + (DemoDungeon.Height - 1 - y) * TilePixels, tile))
                        wrong.Add($"({x}, {y}) {cells[x, y]}");
                }
            }
            Assert.True(wrong.Count == 0, $"{map}: {wrong.Count} cells do not show their tile, the first: {string.Join(", ", wrong.Take(5))}");
        }
    }

    /// <summary>
    /// Compares 16 × 16 texels one to one, allowing 3 steps in each colour channel and ignoring
    /// alpha.
    /// </summary>
    static bool SameTexels(Screenshot shot, int left, int top, Screenshot tile)
    {
        for (var ty = 0; ty < TilePixels; ty++)
        {
            for (var tx = 0; tx < TilePixels; tx++)
            {
                var (r, g, b, _) = shot[left + tx, top + ty];
                var (er, eg, eb, _) = tile[tx, ty];
                if (Math.Abs(r - er) > 3 || Math.Abs(g - eg) > 3 || Math.Abs(b - eb) > 3)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root until a parent holds the samples tree,
    /// so it does not depend on how deep the build output lies.
    /// </summary>
    static string TileFile(string sprite)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content", "bundles", "tiles", "dungeon.u3d", sprite + ".png");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException($"The tile {sprite}.png was not found above the test folder.");
    }
}
