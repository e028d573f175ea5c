/*
 * Checks that pointer clicks reach colliders in the world through a camera's raycaster, in 3D and
 * in 2D, and that a canvas graphic in front takes the click instead. An EventRecorder on a target
 * logs what it receives, and Heard returns entries such as "cube.Click". Clicks go to the center
 * of the camera's pixel rectangle, so the ray runs straight along its view.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Rendering;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class WorldRaycasterTests : PointerFixture
{
    static Vector2 Center(Camera camera) => camera.pixelRect.center;

    static Camera NewPerspectiveCamera()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<PhysicsRaycaster>();
        var cube = new GameObject("cube").AddComponent<BoxCollider>();
        // The camera stays at the origin, so the cube 5 units along z lies on the central ray.
        cube.transform.position = new Vector3(0, 0, 5);
        cube.gameObject.AddComponent<EventRecorder>();
        return camera;
    }

    [Fact]
    public void AClickThroughTheCameraReachesTheColliderInFront()
    {
        var camera = NewPerspectiveCamera();
        Host.Step();

        ClickAt(Center(camera));

        Assert.Contains("cube.Click", Heard());
    }

    [Fact]
    public void AClickOverA2DColliderReachesIt()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Moves the camera back so that the collider, left at the origin, is in front of it.
        camera.transform.position = new Vector3(0, 0, -10);
        camera.gameObject.AddComponent<Physics2DRaycaster>();
        new GameObject("sprite").AddComponent<BoxCollider2D>().gameObject.AddComponent<EventRecorder>();
        Host.Step();

        ClickAt(Center(camera));

        Assert.Contains("sprite.Click", Heard());
    }

    [Fact]
    public void AGraphicOverTheWorldTakesTheClickFirst()
    {
        var camera = NewPerspectiveCamera();
        var canvas = NewInteractiveCanvas();
        var center = Center(camera);
        // Subtracting half of the 40 by 40 size centers the panel on the click, since positions
        // give the lower-left corner.
        NewTarget("panel", canvas, center - new Vector2(20, 20), new Vector2(40, 40));
        Host.Step();

        ClickAt(center);

        Assert.Contains("panel.Click", Heard());
        Assert.DoesNotContain("cube.Click", Heard());
    }
}
