/*
 * Checks the 3D and 2D ray and point queries against small scenes whose answers can be worked out
 * by hand. Each test places colliders with the helpers at the bottom and queries them at once,
 * without stepping the host, so a query has to see objects as they were just placed. Shapes keep
 * their default size, which reaches 0.5 from the centre, and the expected distances follow from
 * that. Hits are told apart by object name, so names within a scene must differ.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Tests.Core;
using Ky.Engine.Tests.Support;
using PhysicsQueries = Ky.Engine.Physics.Physics;

namespace Ky.Engine.Tests.Physics;

public sealed class RaycastTests : EngineFixture
{
    /// <summary>
    /// A layer index, not a mask: 1 &lt;&lt; 3 selects this layer alone and ~(1 &lt;&lt; 3) selects
    /// the others.
    /// </summary>
    const int Hidden = 3;

    [Fact]
    public void RaycastAllAnswersFrontToBackAndTheMaskLeavesLayersOut()
    {
        // Created out of depth order, so that a result in creation order would fail.
        Box("far", 8f);
        Box("hidden", 5f, layer: Hidden);
        var near = Sphere("near", 2f);
        var ray = new Ray(Vector3.zero, Vector3.forward);

        var all = PhysicsQueries.RaycastAll(ray);
        Assert.Equal(["near", "hidden", "far"], all.Select(h => h.collider!.name));
        // Distances run to the front faces, half a unit before the centres: 2 - 0.5, 5 - 0.5 and 8
        // - 0.5.
        Assert.Equal([1.5f, 4.5f, 7.5f], all.Select(h => h.distance));
        Assert.Equal(new Vector3(0f, 0f, 1.5f), all[0].point);
        Assert.Equal(Vector3.back, all[0].normal);
        Assert.Same(near.transform, all[0].transform);

        var visible = PhysicsQueries.RaycastAll(ray, Mathf.Infinity, ~(1 << Hidden));
        Assert.Equal(["near", "far"], visible.Select(h => h.collider!.name));
        Assert.Equal(["hidden"], PhysicsQueries.RaycastAll(ray, 100f, 1 << Hidden).Select(h => h.collider!.name));
        // Reach is measured to the surface: "hidden" is met at 4.5 and counts although it extends
        // past 5, while "far" starts at 7.5.
        Assert.Equal(["near", "hidden"], PhysicsQueries.RaycastAll(ray, 5f).Select(h => h.collider!.name));
    }

    [Fact]
    public void RaycastAnswersTheNearestHitWithinReach()
    {
        Box("far", 8f);
        Box("near", 4f);
        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(3.5f, hit.distance);

        // The nearest face is at 3.5, just out of reach.
        Assert.False(PhysicsQueries.Raycast(new Ray(Vector3.zero, Vector3.forward), 3f));
        // This ray passes at y = 5, far above the boxes' tops at 0.5. It reuses the variable of
        // the earlier hit, so the null collider below shows that a miss overwrites the old result.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), Vector3.forward, out hit));
        Assert.Null(hit.collider);
        // Coming from behind, the ray meets the back face of "far" at z = 8.5 first, and the
        // normal points back towards the origin of the ray.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 0f, 20f), Vector3.back, out hit));
        Assert.Equal("far", hit.collider!.name);
        Assert.Equal(Vector3.forward, hit.normal);
    }

    [Fact]
    public void RaysSkipIgnoredLayersByDefaultDisabledCollidersAndShapesHoldingTheirOrigin()
    {
        // The default mask leaves layer 2 out; passing AllLayers below brings this box back.
        Box("ignored", 3f, layer: 2);
        Box("disabled", 4f).GetComponent<BoxCollider>()!.enabled = false;
        // Spans -0.5 to 0.5 on each axis and so holds the ray's origin, which keeps it out of both
        // results.
        Box("around", 0f);
        var trigger = Box("trigger", 6f);
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        var ray = new Ray(Vector3.zero, Vector3.forward);
        Assert.Equal(["trigger"], PhysicsQueries.RaycastAll(ray).Select(h => h.collider!.name));
        Assert.Equal(["ignored", "trigger"], PhysicsQueries.RaycastAll(ray, Mathf.Infinity, PhysicsQueries.AllLayers).Select(h => h.collider!.name));

        // The trigger was the one hit left under the default mask, so without triggers nothing
        // remains.
        PhysicsQueries.queriesHitTriggers = false;
        Assert.Empty(PhysicsQueries.RaycastAll(ray));
    }

    [Fact]
    public void ARotatedScaledBoxIsHitOnTheBoxAroundIt()
    {
        var box = Box("box", 10f);
        box.transform.localScale = new Vector3(2f, 1f, 2f);
        box.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        // The square of side 2 turned by 45 degrees reaches sqrt(2) along each axis.
        Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        // About 8.5858, compared to four decimals because the rotation is not exact in floats.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 4);
        Approx.Equal(new Vector3(0f, 0f, 10f), box.GetComponent<BoxCollider>()!.bounds.center);
    }

    [Fact]
    public void Physics2DRaycastHitsTheNearestAndStartsInsideAtZero()
    {
        Box2D("right", 5f, 0f);
        Circle2D("near", 2f, 0f);
        Box2D("above", 0f, 5f, layer: Hidden);

        // The direction is 10 long, yet the distance expected is 1.5 and not 0.15: lengths are in
        // world units, whatever the length of the direction.
        var hit = Physics2D.Raycast(Vector2.zero, new Vector2(10f, 0f));
        Assert.True(hit);
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(1.5f, hit.distance, 5);
        Approx.Equal(new Vector2(1.5f, 0f), hit.point);
        Approx.Equal(Vector2.left, hit.normal);

        Assert.Equal(["near", "right"], Physics2D.RaycastAll(Vector2.zero, Vector2.right).Select(h => h.collider!.name));
        Assert.Equal(["near"], Physics2D.RaycastAll(Vector2.zero, Vector2.right, 3f).Select(h => h.collider!.name));
        // "above" is the sole shape on this path, as the circle begins at x = 1.5, so masking its
        // layer turns the hit into a miss.
        Assert.False(Physics2D.Raycast(Vector2.zero, Vector2.up, Mathf.Infinity, ~(1 << Hidden)));
        Assert.Equal("above", Physics2D.Raycast(Vector2.zero, Vector2.up).collider!.name);

        // Starts at the centre of "right". Unlike the 3D rays, a 2D ray reports the shape it
        // starts in, at distance 0 and with a normal opposite to its direction.
        var inside = Physics2D.Raycast(new Vector2(5f, 0f), Vector2.up);
        Assert.Equal("right", inside.collider!.name);
        Assert.Equal(0f, inside.distance);
        Approx.Equal(Vector2.down, inside.normal);
    }

    [Fact]
    public void OverlapPointAllAnswersFrontToBackByZ()
    {
        // The helper puts boxes at z = 0, so depth is set afterwards. The lowest z comes first:
        // -1, 0, 5.
        var back = Box2D("back", 0f, 0f);
        back.transform.position = new Vector3(0f, 0f, 5f);
        var front = Box2D("front", 0f, 0f);
        front.transform.position = new Vector3(0f, 0f, -1f);
        // Spans x from -0.3 to 0.7, so it still covers the queried point at 0.1.
        Box2D("middle", 0.2f, 0f);
        Box2D("elsewhere", 3f, 0f);
        Box2D("masked", 0f, 0f, layer: Hidden);

        Assert.Equal(["front", "middle", "back"], Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f), ~(1 << Hidden)).Select(c => c.name));
        // Without a mask "masked" takes part as well, but at z = 0 it lies behind "front".
        Assert.Equal("front", Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f))!.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10f, 0f)));
        Assert.Equal(["masked"], Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f), 1 << Hidden).Select(c => c.name));
    }

    /// <summary>
    /// Centres the box on the z axis, in the path of rays along z; its near face is at z - 0.5.
    /// </summary>
    static GameObject Box(string name, float z, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0f, 0f, z);
        go.AddComponent<BoxCollider>();
        return go;
    }

    static GameObject Sphere(string name, float z)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 0f, z);
        go.AddComponent<SphereCollider>();
        return go;
    }

    /// <summary>
    /// Takes x and y because 2D rays run in that plane.
    /// </summary>
    static GameObject Box2D(string name, float x, float y, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>();
        return go;
    }

    static GameObject Circle2D(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0f);
        go.AddComponent<CircleCollider2D>();
        return go;
    }
}
