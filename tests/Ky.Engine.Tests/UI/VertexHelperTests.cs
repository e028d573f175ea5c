/*
 * Checks the mesh builder that graphics fill: vertices and triangle indices are kept in the order
 * added, can be read and replaced by index, and are emptied together by Clear. Bad indices and
 * quads with too few corners must throw.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class VertexHelperTests
{
    [Fact]
    public void VerticesAndTrianglesAreKeptInOrderAndEditableByIndex()
    {
        var vh = new VertexHelper();
        vh.AddVert(new Vector3(0, 0, 0), new Color32(1, 2, 3, 4), new Vector2(0, 0));
        vh.AddVert(new CanvasVertex(new Vector3(1, 0, 0), new Color32(5, 6, 7, 8), new Vector2(1, 0)));
        vh.AddVert(new Vector3(0, 1, 0), new Color32(9, 9, 9, 9), new Vector2(0, 1));
        vh.AddTriangle(0, 1, 2);

        var vertex = new CanvasVertex();
        // Editing takes three steps: read the vertex, change it, and write it back. Only uv0
        // changes here, so the later comparison also proves that position and color survive.
        vh.PopulateUIVertex(ref vertex, 1);
        vertex.uv0 = new Vector2(0.5f, 0.5f);
        vh.SetUIVertex(vertex, 1);

        Assert.Equal(3, vh.currentVertCount);
        Assert.Equal(3, vh.currentIndexCount);
        Assert.Equal(2, vh.GetIndex(2));
        var read = new CanvasVertex();
        vh.PopulateUIVertex(ref read, 1);
        Assert.Equal(new CanvasVertex(new Vector3(1, 0, 0), new Color32(5, 6, 7, 8), new Vector2(0.5f, 0.5f)), read);

        vh.Clear();
        Assert.Equal(0, vh.currentVertCount);
        Assert.Equal(0, vh.currentIndexCount);
    }

    [Fact]
    public void AQuadIsFourVerticesAndTwoTriangles()
    {
        var vh = new VertexHelper();
        // A vertex already in the mesh makes the quad start at 1. Its triangles must then be 1, 2,
        // 3 and 3, 4, 1; without the offset they would begin at 0.
        vh.AddVert(Vector3.zero, Color.white, Vector2.zero);

        vh.AddQuad([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)], Color.red, [Vector2.zero, Vector2.up, Vector2.one, Vector2.right]);

        Assert.Equal(5, vh.currentVertCount);
        Assert.Equal([1, 2, 3, 3, 4, 1], Enumerable.Range(0, vh.currentIndexCount).Select(vh.GetIndex));
    }

    [Fact]
    public void IndicesOutsideTheMeshAndShortQuadsAreRefused()
    {
        var vh = new VertexHelper();
        vh.AddVert(Vector3.zero, Color.white, Vector2.zero);
        var vertex = new CanvasVertex();

        // With one vertex the only valid index is 0, so 1, equal to the count, is already out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.PopulateUIVertex(ref vertex, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.SetUIVertex(vertex, -1));
        // This also shows that the refused triangle left no index behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.GetIndex(0));
        // Positions and texture coordinates are checked separately: first the positions are short,
        // then the coordinates.
        Assert.Throws<ArgumentException>(() => vh.AddQuad([Vector3.zero], Color.white, [Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero]));
        Assert.Throws<ArgumentException>(() => vh.AddQuad([Vector3.zero, Vector3.zero, Vector3.zero, Vector3.zero], Color.white, []));
    }
}
