/*
 * Checks who owns the meshes and materials that renderers use, and what bounds and serialized
 * fields renderers expose. Reading mesh or material makes a private copy on first use and puts it
 * in place of the shared asset, so a mere read changes what sharedMesh or sharedMaterial returns.
 * The tests hold both objects, edit the copy to show that the shared one stays as it was, then
 * destroy the owner and check which of the two is still alive.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Rendering;

public sealed class RendererTests : EngineFixture
{
    [Fact]
    public void AFiltersOwnMeshIsACopyMadeOnceThatGoesWithTheFilter()
    {
        var shared = new Mesh { name = "rock", vertices = [Vector3.zero, Vector3.one, Vector3.up], triangles = [0, 1, 2] };
        var go = new GameObject("a");
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = shared;

        var own = filter.mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        Assert.Equal("rock Instance", own.name);
        // Moves the third vertex of the copy from up to right; the shared mesh must still have up
        // there.
        own.vertices = [Vector3.zero, Vector3.one, Vector3.right];
        Assert.Equal(Vector3.up, shared.vertices[2]);

        Object.DestroyImmediate(go);
        Assert.False(Object.IsAlive(own));
        Assert.True(Object.IsAlive(shared));
    }

    [Fact]
    public void AFilterWithoutAMeshMakesAnEmptyOne()
    {
        var filter = new GameObject("a").AddComponent<MeshFilter>();
        Assert.Equal(0, filter.mesh.vertexCount);
        Assert.Same(filter.mesh, filter.sharedMesh);
    }

    [Fact]
    public void ARenderersOwnMaterialIsACopyMadeOnceThatGoesWithTheRenderer()
    {
        var shared = new Material(Shader.Find("Unlit")!) { name = "stone" };
        var go = new GameObject("a");
        var renderer = go.AddComponent<MeshRenderer>();
        // With no material there is nothing to copy and the result is null, unlike a filter
        // without a mesh, which makes an empty one.
        Assert.Null(renderer.material);

        renderer.sharedMaterial = shared;
        var own = renderer.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, renderer.material);
        Assert.Same(own, renderer.sharedMaterial);
        Assert.Equal("stone (Instance)", own.name);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);

        // Giving the shared material back takes the copy out of use, but the renderer must still
        // destroy it when it goes itself.
        renderer.material = shared;
        Assert.Same(shared, renderer.sharedMaterial);
        // Destroy takes effect during a step, so the host has to run before the checks;
        // DestroyImmediate in the mesh test needs no step.
        Object.Destroy(go);
        Host.Step();
        Assert.False(Object.IsAlive(own));
        Assert.True(Object.IsAlive(shared));
    }

    [Fact]
    public void AMeshRendererBoundsAreTheMeshBoundsWhereTheObjectIs()
    {
        var go = new GameObject("a");
        go.transform.position = new Vector3(10f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 3f, 1f);
        var renderer = go.AddComponent<MeshRenderer>();
        // Without a mesh the box has no size and sits at the object's position.
        Assert.Equal(new Bounds(new Vector3(10f, 0f, 0f), Vector3.zero), renderer.bounds);

        // The mesh box is 2 units a side, and the scale (2, 3, 1) makes it 4 × 6 × 2 around x =
        // 10.
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = [new(-1f, -1f, -1f), new(1f, 1f, 1f)] };
        Assert.Equal(new Bounds(new Vector3(10f, 0f, 0f), new Vector3(4f, 6f, 2f)), renderer.bounds);
    }

    [Fact]
    public void ASpriteRendererIsARendererAndKeepsItsSerializedFields()
    {
        var renderer = new GameObject("a").AddComponent<SpriteRenderer>();
        Assert.IsAssignableFrom<Renderer>(renderer);
        // The comparison covers order as well as names: the inherited fields come first, then the
        // sprite's own.
        Assert.Equal(
            ["sharedMaterial", "sortingOrder", "sprite", "color", "flipX", "flipY"],
            SerializedType.For(typeof(SpriteRenderer)).Fields.Select(f => f.Name));
        Assert.Equal(["sharedMaterial", "sortingOrder"], SerializedType.For(typeof(MeshRenderer)).Fields.Select(f => f.Name));
    }
}
