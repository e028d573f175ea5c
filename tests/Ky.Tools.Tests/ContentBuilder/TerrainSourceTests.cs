/*
 * Checks that a text grid in a bundle folder is built into a TiledPolygonsAsset, and that a
 * malformed grid fails the build with its position. Both tests add a grid to the demo tree and run
 * the builder through Build; the first then loads the built package under a HeadlessHost and
 * compares polygons and cells with the text.
 */
using Ky.ContentBuilder;
using Ky.Engine.Bundles;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.PathFinding;

namespace Ky.Tools.Tests.ContentBuilder;

public sealed class TerrainSourceTests
{
    static BuildReport Build(SourceTree tree) =>
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = tree.Source, Output = tree.Output }).Build();

    [Fact]
    public void ATerrainGridIsBuiltIntoAPolygonSetThatLoadsByName()
    {
        using var tree = SourceTree.Demo();
        // Five columns by three rows: '~' comes out as Sea, '.' as None and '#' as Block.
        tree.Text("bundles/ui/main.u3d/isle.terrain.txt", "~~~~~\n~..#~\n~~~~~\n");
        var package = Build(tree).PackageFolder;

        // Declared after the tree, the host is disposed before it, so its data folder below Root
        // is deleted last.
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        // These are the bundles that Panel in ui/main.u3d takes its sprites from, loaded ahead of
        // it.
        foreach (var dependency in new[] { "textures/logo.u3d", "ui/icons.u3d" })
            AssetBundle.LoadFromFile(Path.Combine(package, dependency));
        var terrain = AssetBundle.LoadFromFile(Path.Combine(package, "ui/main.u3d"))!.LoadAsset<TiledPolygonsAsset>("isle")!;
        var set = terrain.polygons!;

        Assert.Equal((5, 3), (set.Width, set.Height));
        var land = set.PolygonIdOf(1, 1);
        Assert.Equal(land, set.PolygonIdOf(2, 1));
        Assert.Equal(MetaType.None, set.PolygonTypeOf(land));
        Assert.Equal(MetaType.Sea, set.PolygonTypeOf(set.PolygonIdOf(0, 0)));
        Assert.Equal(MetaType.Sea, set.PolygonTypeOf(set.PolygonIdOf(4, 2)));
        Assert.Equal(MetaType.Block, set.PolygonTypeOf(set.PolygonIdOf(3, 1)));
        // The land consists of the cells (1, 1) and (2, 1), hence two points.
        Assert.Equal(2, set._values.Single(p => p.guid == land).points.Count);
        Assert.Equal(set._keys.Count, set._values.Count);
        var (sea, ground, rock) = (MetaType.Sea, MetaType.None, MetaType.Block);
        // Cells are stored row by row at y * 5 + x: ground at 6 and 7, rock at 8.
        Assert.Equal([sea, sea, sea, sea, sea, sea, ground, ground, rock, sea, sea, sea, sea, sea, sea], terrain.nodes);
    }

    [Theory]
    [InlineData("..\n...\n", "line 2: 3 cells where the first row has 2")]
    [InlineData("..\n.x\n", "line 2, column 2: 'x' is not")]
    [InlineData("\n", "at least one row")]
    public void ABadTerrainIsReportedWithItsLine(string text, string problem)
    {
        using var tree = SourceTree.Demo();
        tree.Text("bundles/ui/main.u3d/bad.terrain.txt", text);
        var error = Assert.Throws<ContentBuildException>(() => Build(tree));
        // One and the same problem must name both the file and the fault.
        Assert.Contains(error.Problems, p => p.Contains("bad.terrain.txt", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
    }
}
