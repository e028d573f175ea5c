/*
 * Checks how Mesh guards its arrays, derives bounds and normals, and counts changes in Version.
 * The vertex array governs the rest: triangles and per-vertex arrays are checked against its
 * length, so the tests set vertices first, and object initializers, which run in written order,
 * list it first too. Most tests start from the shared unit quad and its two triangles, which must
 * stay unmodified because the same arrays serve as expected values. The two theory tables pair a
 * label with an action, so that one test body can run many setters.
 */
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Rendering;

public sealed class MeshTests : EngineFixture
{
    // A unit quad in the XY plane, wound clockwise as seen from -Z, so that it faces a camera looking along +Z.
    static readonly Vector3[] s_quad = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)];
    static readonly int[] s_quadTriangles = [0, 1, 2, 0, 2, 3];

    [Fact]
    public void SettingVerticesSetsTheBoundsAroundThem()
    {
        // The bounds are taken per axis over the three points: x runs -1..3, y -2..4 and z 0..2,
        // so neither corner of the box is itself a vertex.
        var mesh = new Mesh { vertices = [new(-1f, 0f, 2f), new(3f, -2f, 0f), new(0f, 4f, 1f)] };
        Assert.Equal(new Vector3(-1f, -2f, 0f), mesh.bounds.min);
        Assert.Equal(new Vector3(3f, 4f, 2f), mesh.bounds.max);
        Assert.Equal(3, mesh.vertexCount);

        // A deliberately wrong box, reaching to 50 on each axis, proves that RecalculateBounds
        // works from the vertices again and does not keep an assigned value.
        mesh.bounds = new Bounds(Vector3.zero, Vector3.one * 100f);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(3f, 4f, 2f), mesh.bounds.max);
        Assert.Equal(default, new Mesh().bounds);
    }

    /// <summary>
    /// Against four vertices, 4 is one past the last valid index, -1 lies below the first, and two
    /// indices do not make a whole triangle. The second column is the text that the message must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 }, "4")]
    [InlineData(new[] { 0, 1, 2, 3, -1, 2 }, "-1")]
    [InlineData(new[] { 0, 1 }, "three per triangle")]
    public void TrianglesThatNameNoVertexAreRefusedByName(int[] triangles, string told)
    {
        var mesh = new Mesh { name = "quad", vertices = s_quad };
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = triangles);
        Assert.Equal("triangles", e.ParamName);
        Assert.Contains(told, e.Message);
        Assert.Contains("'quad'", e.Message);
        // A refused assignment leaves the triangles as they were, here empty, and not half
        // written.
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void VerticesTooFewForTheTrianglesAreRefusedUntilTheMeshIsCleared()
    {
        var mesh = new Mesh { vertices = s_quad, triangles = s_quadTriangles };
        // Two vertices would leave indices 2 and 3 of the quad pointing at nothing, so the setter
        // throws and the four old vertices stay.
        var e = Assert.Throws<ArgumentException>(() => mesh.vertices = [Vector3.zero, Vector3.one]);
        Assert.Equal("vertices", e.ParamName);
        Assert.Equal(4, mesh.vertexCount);

        // Clear drops the triangles as well, after which nothing refers to the missing vertices
        // and the same two-point array is accepted.
        mesh.Clear();
        mesh.vertices = [Vector3.zero, Vector3.one];
        Assert.Equal(2, mesh.vertexCount);
        Assert.Empty(mesh.triangles);
    }

    /// <summary>
    /// The lengths 3, 5 and 1 are tried against four vertices, so arrays that are too short and too
    /// long are both covered. The label doubles as the ParamName expected in the exception.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> WrongLengths => new()
    {
        { "uv", m => m.uv = new Vector2[3] },
        { "normals", m => m.normals = new Vector3[5] },
        { "colors", m => m.colors = new Color[1] },
    };

    [Theory]
    [MemberData(nameof(WrongLengths))]
    public void PerVertexArraysOfAnotherLengthAreRefusedByName(string name, Action<Mesh> assign)
    {
        var mesh = new Mesh { vertices = s_quad };
        var e = Assert.Throws<ArgumentException>(() => assign(mesh));
        Assert.Equal(name, e.ParamName);
    }

    [Fact]
    public void ANewVertexCountResizesTheArraysThatAreSet()
    {
        var mesh = new Mesh { vertices = s_quad, uv = [Vector2.one, Vector2.one, Vector2.one, Vector2.one] };
        // Growing from four to five vertices keeps the four uv values and pads with zero. Normals
        // and colors were not set, so they stay empty instead of being filled to five.
        mesh.vertices = [.. s_quad, new Vector3(2f, 2f, 0f)];
        Assert.Equal([Vector2.one, Vector2.one, Vector2.one, Vector2.one, Vector2.zero], mesh.uv);
        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.colors);
    }

    [Fact]
    public void ArraysReadAreCopies()
    {
        // The clone keeps the write to source[0] below away from s_quad, which is the expected
        // value. One write tests the copy made on assignment, the other the copy made on reading.
        var source = (Vector3[])s_quad.Clone();
        var mesh = new Mesh { vertices = source };
        source[0] = Vector3.one * 9f;
        var read = mesh.vertices;
        read[1] = Vector3.one * 9f;
        Assert.Equal(s_quad, mesh.vertices);
    }

    [Fact]
    public void RecalculateNormalsPointsOutOfTheClockwiseSide()
    {
        // The fifth vertex belongs to no triangle, so its normal has to come out as zero. For the
        // first triangle, the edges (0, 1, 0) and (1, 1, 0) have the cross product (0, 0, -1),
        // which is Vector3.back.
        var mesh = new Mesh { vertices = [.. s_quad, new Vector3(5f, 5f, 5f)], triangles = s_quadTriangles };
        mesh.RecalculateNormals();
        var normals = mesh.normals;
        for (var i = 0; i < 4; i++)
            Approx.Equal(Vector3.back, normals[i]);
        Assert.Equal(Vector3.zero, normals[4]);
    }

    /// <summary>
    /// These run on a mesh with four vertices and no triangles, so the arrays must hold four
    /// entries and the indices must stay within 0..3. Several rows store what is already there,
    /// such as the same vertices: the version has to move even then.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Changes => new()
    {
        { "vertices", m => m.vertices = s_quad },
        { "uv", m => m.uv = new Vector2[4] },
        { "normals", m => m.normals = new Vector3[4] },
        { "colors", m => m.colors = new Color[4] },
        { "triangles", m => m.triangles = s_quadTriangles },
        { "bounds", m => m.bounds = new Bounds(Vector3.one, Vector3.one) },
        { "RecalculateBounds", m => m.RecalculateBounds() },
        { "RecalculateNormals", m => m.RecalculateNormals() },
        { "SetVertices", m => m.SetVertices([.. s_quad]) },
        { "SetUVs", m => m.SetUVs(0, [Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero]) },
        { "SetTriangles", m => m.SetTriangles(new[] { 2, 1, 0 }, 0) },
        { "Clear", m => m.Clear() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeMovesTheVersionAndReadsDoNot(string change, Action<Mesh> apply)
    {
        var mesh = new Mesh { vertices = s_quad };
        // Taken after the initializer, because setting the vertices moves the version too. The
        // test asks for a different value, not for a step of a certain size.
        var before = mesh.Version;
        _ = mesh.vertices;
        _ = mesh.bounds;
        _ = mesh.triangles;
        Assert.Equal(before, mesh.Version);
        apply(mesh);
        Assert.True(mesh.Version != before, change);
    }

    [Fact]
    public void ListOverloadsSetTheSameArraysAndThereIsOneChannelAndOneSubmesh()
    {
        var mesh = new Mesh();
        mesh.SetVertices([.. s_quad]);
        mesh.SetTriangles(new List<int>(s_quadTriangles), 0);
        mesh.SetUVs(0, [Vector2.zero, Vector2.up, Vector2.one, Vector2.right]);
        mesh.SetColors([Color.red, Color.red, Color.red, Color.red]);
        mesh.SetNormals([Vector3.back, Vector3.back, Vector3.back, Vector3.back]);
        Assert.Equal(s_quad, mesh.vertices);
        Assert.Equal(s_quadTriangles, mesh.triangles);
        Assert.Equal(Vector2.up, mesh.uv[1]);
        Assert.Equal(Color.red, mesh.colors[3]);
        // Four uvs and valid indices are passed here, so the channel or submesh number 1 is the
        // one thing left to refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetUVs(1, [Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(s_quadTriangles, 1));
        // A null list, typed by the cast, empties the triangles instead of throwing.
        mesh.SetTriangles((List<int>?)null, 0);
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void InstantiateCopiesAndDestroyDropsTheArrays()
    {
        var mesh = new Mesh { name = "quad", vertices = s_quad, triangles = s_quadTriangles };
        var copy = Object.Instantiate(mesh);
        Assert.Equal("quad(Clone)", copy.name);
        Assert.Equal(s_quadTriangles, copy.triangles);
        Assert.Equal(mesh.bounds, copy.bounds);

        // The reference to the destroyed mesh is still held, but reading from it throws. The copy
        // still answers 4, so it does not depend on the source's arrays.
        Object.DestroyImmediate(mesh);
        Assert.False(Object.IsAlive(mesh));
        Assert.Throws<ObjectDestroyedException>(() => mesh.vertexCount);
        Assert.Equal(4, copy.vertexCount);
    }
}
