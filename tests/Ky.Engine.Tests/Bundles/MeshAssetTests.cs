/*
 * Checks that mesh JSON in a bundle becomes a mesh, and that bad JSON is refused with a precise
 * message. MeshBundle wraps whatever payload a test gives it, together with a template and a scene
 * whose filters refer to that mesh by name. Good payloads are compared value by value; bad ones
 * must give null and a single logged error.
 */
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Bundles;

public sealed class MeshAssetTests : EngineFixture
{
    /// <summary>
    /// A unit square of four corners, cut along the diagonal from vertex 0 to vertex 2 into two
    /// triangles. Each corner has its own colour, so a wrong order would show.
    /// </summary>
    const string Quad = """
        { "vertices": [[0, 0, 0], [0, 1, 0], [1, 1, 0], [1, 0, 0]],
          "uv": [[0, 0], [0, 1], [1, 1], [1, 0]],
          "colors": [[1, 0, 0, 1], [0, 1, 0, 1], [0, 0, 1, 0.5], [1, 1, 1, 1]],
          "triangles": [0, 1, 2, 0, 2, 3] }
        """;

    /// <summary>
    /// Names no bundle, so the mesh is looked up in the bundle that holds the template or scene.
    /// </summary>
    const string Filtered = """{ "type": "MeshFilter", "fields": { "sharedMesh": { "asset": "quad" } } }""";

    /// <summary>
    /// With two dollar signs, only double braces insert a value, and the single braces stay as
    /// JSON.
    /// </summary>
    string MeshBundle(string payload) => new TestBundle("world/meshes.u3d")
        .Add("quad", "Mesh", "assets/quad.mesh.json", payload)
        .Add("Tile", "GameObject", "assets/Tile.prefab.json", $$"""{ "name": "Tile", "components": [ {{Filtered}}, { "type": "MeshRenderer" } ] }""")
        .Add("Field", "Scene", "assets/Field.scene.json", $$"""[ { "name": "Ground", "components": [ {{Filtered}} ] } ]""")
        .WriteTo(DataFolder);

    [Fact]
    public void AMeshAssetLoadsWithItsVerticesUvColoursAndTriangles()
    {
        var mesh = AssetBundle.LoadFromFile(MeshBundle(Quad))!.LoadAsset<Mesh>("quad")!;

        Assert.Equal("quad", mesh.name);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0)], mesh.vertices);
        Assert.Equal([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)], mesh.uv);
        Assert.Equal([Color.red, Color.green, new Color(0, 0, 1, 0.5f), Color.white], mesh.colors);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
        // The corners run from (0, 0, 0) to (1, 1, 0), which puts the centre at half of each.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.bounds.center);
        // Normals are not worked out from the triangles; they stay empty.
        Assert.Empty(mesh.normals);
    }

    [Fact]
    public void UvAndColoursMayBeLeftOut()
    {
        var mesh = AssetBundle.LoadFromFile(MeshBundle("""{ "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2] }"""))!.LoadAsset<Mesh>("quad")!;

        Assert.Equal(3, mesh.vertexCount);
        Assert.Equal([0, 1, 2], mesh.triangles);
        // Left-out data gives empty arrays, not arrays filled with defaults for the three
        // vertices.
        Assert.Empty(mesh.uv);
        Assert.Empty(mesh.colors);
    }

    [Fact]
    public void TemplatesAndScenesOfTheBundleShareTheMeshThroughTheirMeshFilters()
    {
        var bundle = AssetBundle.LoadFromFile(MeshBundle(Quad))!;
        var mesh = bundle.LoadAsset<Mesh>("quad")!;

        var tile = Object.Instantiate(bundle.LoadAsset<GameObject>("Tile")!);
        // The template and the scene both get the mesh already loaded above, not copies, so a
        // change to it would show in both.
        Assert.Same(mesh, tile.GetComponent<MeshFilter>()!.sharedMesh);

        SceneManager.LoadScene("Field");
        Host.Step();
        Assert.Same(mesh, GameObject.Find("/Ground")!.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Each payload breaks one rule, paired with a part of its message. With 3 vertices the valid
    /// indices are 0 to 2, so index 3 fails; 4 indices leave one over after a full triangle.
    /// Optional lists must match the vertex count, and an unknown key is an error, not ignored.
    /// </summary>
    public static TheoryData<string, string> BadPayloads => new()
    {
        { """{ "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 3] }""", "triangles[2]: index 3 is outside the 3 vertices" },
        { """{ "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2, 0] }""", "triangles: 4 indices is not three per triangle" },
        { """{ "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "uv": [[0, 0], [1, 1]], "triangles": [0, 1, 2] }""", "uv: 2 given for 3 vertices" },
        { """{ "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "colors": [[1, 1, 1, 1], [2, 0, 0, 1], [0, 0, 0, 1]], "triangles": [0, 1, 2] }""", "colors[1]: a channel is outside 0..1" },
        { """{ "vertices": [[0, 0, 0], [0, 1]], "triangles": [] }""", "vertices[1]: expected an array of 3 numbers" },
        { """{ "vertices": [[0, 0, 0]] }""", "a mesh needs \"triangles\"" },
        { """{ "vertices": [], "triangles": [], "normals": [] }""", "unknown key 'normals'" },
        { "a quad, honestly", "bad JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void ABadMeshPayloadIsLoggedWithTheBundleAndAssetAndAnswersNull(string payload, string problem)
    {
        // The bundle opens whatever the payload holds, so the failure belongs to the asset load
        // below.
        var bundle = AssetBundle.LoadFromFile(MeshBundle(payload))!;

        Assert.Null(bundle.LoadAsset<Mesh>("quad"));
        // Single also rules out a second message for the same failure.
        var error = Assert.Single(Logged);
        Assert.StartsWith("Error: Cannot load 'quad' from world/meshes.u3d (assets/quad.mesh.json): ", error);
        Assert.Contains(problem, error);
    }
}
