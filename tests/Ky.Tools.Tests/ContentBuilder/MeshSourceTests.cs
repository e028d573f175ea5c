using Ky.ContentBuilder;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;

namespace Ky.Tools.Tests.ContentBuilder;

public sealed class MeshSourceTests
{
    static BuildReport Build(SourceTree tree) =>
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = tree.Source, Output = tree.Output }).Build();

    [Fact]
    public void AMeshSourceBuildsIntoAMeshThatATemplateOfTheBundleGets()
    {
        using var tree = new SourceTree()
            .Text("bundles/world/meshes.u3d/quad.mesh.json", """
                // a unit square facing -z
                { "vertices": [[0, 0, 0], [0, 1, 0], [1, 1, 0], [1, 0, 0]],
                  "uv": [[0, 0], [0, 1], [1, 1], [1, 0]],
                  "colors": [[1, 1, 1, 1], [1, 1, 1, 1], [1, 0, 0, 1], [1, 0, 0, 1]],
                  "triangles": [0, 1, 2, 0, 2, 3] }
                """)
            .Text("bundles/world/meshes.u3d/Tile.prefab.json", """
                { "name": "Tile", "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": { "asset": "quad" } } } ] }
                """);
        var package = Build(tree).PackageFolder;

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        var bundle = AssetBundle.LoadFromFile(Path.Combine(package, "world/meshes.u3d"))!;
        var mesh = bundle.LoadAsset<Mesh>("quad")!;

        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0)], mesh.vertices);
        Assert.Equal(new Vector2(1, 1), mesh.uv[2]);
        Assert.Equal(Color.red, mesh.colors[3]);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
        Assert.Same(mesh, bundle.LoadAsset<GameObject>("Tile")!.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Theory]
    [InlineData("""{ "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "triangles": [0, 1, 5] }""", "triangles[2]: index 5 is outside the 3 vertices")]
    [InlineData("""{ "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "colors": [[1, 1, 1, 1]], "triangles": [0, 1, 2] }""", "colors: 1 given for 3 vertices")]
    [InlineData("""{ "vertices": [[0, 0, 0]], "triangles": [0, 0] }""", "triangles: 2 indices is not three per triangle")]
    public void ABadMeshSourceFailsTheBuildNamingItsFile(string text, string problem)
    {
        using var tree = SourceTree.Demo();
        tree.Text("bundles/ui/main.u3d/bad.mesh.json", text);

        var error = Assert.Throws<ContentBuildException>(() => Build(tree));

        var file = Path.Combine(tree.Source, "bundles/ui/main.u3d/bad.mesh.json");
        Assert.Contains(error.Problems, p => p.StartsWith($"{file}: {problem}", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(tree.Output, "package")));
    }
}
