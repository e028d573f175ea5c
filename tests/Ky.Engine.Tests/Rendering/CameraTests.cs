/*
 * Checks Camera's conversions between world, viewport and screen points, its matrices and rays,
 * the pixel rect and aspect, and the choice of the main camera. Expected pixels are worked out by
 * hand from the 1280 × 720 screen, with the origin at the bottom left and z as the distance in
 * front of the camera. Other tests go there and back, or compare the matrices with the
 * conversions, so that two routes to the same point must agree. Most results pass through float
 * arithmetic, so they are compared within a tolerance by Approx.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Core;
using Ky.Engine.Tests.Support;
using PhysicsQueries = Ky.Engine.Physics.Physics;

namespace Ky.Engine.Tests.Rendering;

public sealed class CameraTests : EngineFixture
{
    // The default screen is 1280 × 720.
    const float Aspect = 1280f / 720f;

    /// <summary>
    /// With a vertical field of view of 90° the visible half height equals the depth, and the half
    /// width is depth × Aspect. In the last row the depth is 20, so x = -5 × Aspect is a quarter of
    /// the half width (640 - 160 = 480) and y = -10 half of the half height (360 - 180 = 180).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(0f, 5f, 10f, 640f, 540f)]
    [InlineData(10f * Aspect, 10f, 10f, 1280f, 720f)]
    [InlineData(-5f * Aspect, -10f, 20f, 480f, 180f)]
    public void APerspectiveCameraMapsKnownPointsToKnownPixels(float x, float y, float z, float px, float py)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.fieldOfView = 90f;
        Approx.Equal(new Vector3(px, py, z), camera.WorldToScreenPoint(new Vector3(x, y, z)), 1e-3f);
    }

    /// <summary>
    /// The default orthographicSize of 5 is half the visible height, and the half width is 5 ×
    /// Aspect. So y = 2.5 lies half way up from the centre: 360 + 180 = 540.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(5f * Aspect, -5f, 1280f, 0f)]
    [InlineData(-2.5f * Aspect, 2.5f, 320f, 540f)]
    public void AnOrthographicCameraMapsKnownPointsToKnownPixelsWhateverTheDepth(float x, float y, float px, float py)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        Approx.Equal(new Vector3(px, py, 10f), camera.WorldToScreenPoint(new Vector3(x, y, 0f)), 1e-3f);
        // Seen from z = -10, this point is 30 away instead of 10. Only the depth in the result may
        // change, not the pixel.
        Approx.Equal(new Vector3(px, py, 30f), camera.WorldToScreenPoint(new Vector3(x, y, 20f)), 1e-3f);
    }

    [Fact]
    public void ATurnedCameraLooksAlongItsOwnForward()
    {
        var camera = new GameObject("c").AddComponent<Camera>();
        camera.transform.position = new Vector3(3f, 0f, 0f);
        camera.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Turned a quarter about up, forward is +x and right is -z.
        Approx.Equal(new Vector3(640f, 360f, 10f), camera.WorldToScreenPoint(new Vector3(13f, 0f, 0f)), 1e-3f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(13f, 0f, -1f)).x > 640f);
        // Camera space has its depth along +z, so a point 10 ahead comes out as +10 and not -10.
        Approx.Equal(new Vector3(0f, 0f, 10f), camera.worldToCameraMatrix.MultiplyPoint3x4(new Vector3(13f, 0f, 0f)), 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenAndViewportPointsGoBackToTheWorldPointsTheyCameFrom(bool orthographic)
    {
        var camera = new GameObject("c").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.position = new Vector3(1f, 2f, -3f);
        camera.transform.rotation = Quaternion.Euler(20f, -35f, 10f);
        // Position, a turn about three axes, scale and a partial rect are combined, so a step that
        // only one direction of the conversion applies would break the round trip.
        camera.transform.localScale = new Vector3(3f, 3f, 3f);
        camera.rect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        var random = new System.Random(3);
        for (var i = 0; i < 50; i++)
        {
            // Depths run from 1 to 51, which keeps each point in front of the default near plane
            // at 0.3.
            var viewport = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), 1f + 50f * (float)random.NextDouble());
            var world = camera.ViewportToWorldPoint(viewport);
            Approx.Equal(viewport, camera.WorldToViewportPoint(world), 1e-3f);
            var screen = camera.WorldToScreenPoint(world);
            Approx.Equal(world, camera.ScreenToWorldPoint(screen), 1e-3f);
            Approx.Equal(viewport, camera.ScreenToViewportPoint(camera.ViewportToScreenPoint(viewport)), 1e-4f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheProjectionMatrixAgreesWithTheConversionsAndSpansTheClipPlanes(bool orthographic)
    {
        var camera = new GameObject("c").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 100f;
        camera.transform.position = new Vector3(0f, 1f, -5f);
        camera.transform.rotation = Quaternion.Euler(10f, 30f, 0f);
        // Vectors are multiplied from the right, so the view matrix acts first and the projection
        // second; swapped, the product would be meaningless.
        var viewProjection = camera.projectionMatrix * camera.worldToCameraMatrix;
        // The first two depths lie exactly on the near and far planes set above, the third between
        // them.
        foreach (var viewport in new[] { new Vector3(0.5f, 0.5f, 1f), new Vector3(0f, 0f, 100f), new Vector3(0.25f, 0.9f, 40f) })
        {
            var world = camera.ViewportToWorldPoint(viewport);
            var clip = viewProjection * new Vector4(world.x, world.y, world.z, 1f);
            var ndc = new Vector3(clip.x / clip.w, clip.y / clip.w, clip.z / clip.w);
            // Viewport coordinates run from 0 to 1 and normalized device coordinates from -1 to 1:
            // 0.25 becomes -0.5 and 0.9 becomes 0.8.
            Approx.Equal(new Vector2(viewport.x * 2f - 1f, viewport.y * 2f - 1f), new Vector2(ndc.x, ndc.y), 1e-3f);
            // Depth runs from -1 at the near plane to 1 at the far plane. Code that expects 0 to 1
            // would need another matrix.
            if (viewport.z == 1f)
                Assert.Equal(-1f, ndc.z, 3);
            if (viewport.z == 100f)
                Assert.Equal(1f, ndc.z, 3);
        }
    }

    [Fact]
    public void AScreenPointRayGoesFromTheNearPlaneThroughThatPixel()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.fieldOfView = 90f;
        var centre = camera.ScreenPointToRay(new Vector3(640f, 360f, 0f));
        // The ray starts on the near plane, by default 0.3 ahead, and not at the camera's
        // position.
        Approx.Equal(new Vector3(0f, 0f, 0.3f), centre.origin);
        Approx.Equal(Vector3.forward, centre.direction);

        var corner = camera.ScreenPointToRay(new Vector3(1280f, 720f, 0f));
        Approx.Equal(new Vector3(10f * Aspect, 10f, 10f).normalized, corner.direction, 1e-4f);

        var target = new GameObject("target");
        // A quarter of the way to (10 × Aspect, 10, 10), hence on the corner ray, and small enough
        // that a ray well off the corner would miss it.
        target.transform.position = new Vector3(2.5f * Aspect, 2.5f, 2.5f);
        target.AddComponent<SphereCollider>().radius = 0.1f;
        // The alias is needed because plain Physics would here mean the namespace
        // Ky.Engine.Physics and not the class in it.
        Assert.True(PhysicsQueries.Raycast(corner, out var hit));
        Assert.Equal("target", hit.collider!.name);

        camera.orthographic = true;
        // Orthographic rays are parallel: the pixel, here the bottom right corner, moves the
        // origin and leaves the direction alone.
        var flat = camera.ScreenPointToRay(new Vector3(1280f, 0f, 0f));
        Approx.Equal(new Vector3(5f * Aspect, -5f, 0.3f), flat.origin, 1e-4f);
        Approx.Equal(Vector3.forward, flat.direction);
    }

    [Fact]
    public void ThePixelRectFollowsTheViewportRectAndTheTarget()
    {
        var camera = new GameObject("c").AddComponent<Camera>();
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(640f, 0f, 640f, 720f), camera.pixelRect);
        Assert.Equal(640f / 720f, camera.aspect, 5);
        Assert.Equal(640, camera.pixelWidth);

        // Reaches past the right and bottom edges, so it is cut to what lies on the screen: x from
        // 0.75 to 1 gives 960 and 320 wide, y from 0 to 0.5 gives 360 high.
        camera.rect = new Rect(0.75f, -0.5f, 1f, 1f);
        Assert.Equal(new Rect(960f, 0f, 320f, 360f), camera.pixelRect);

        camera.targetTexture = new RenderTexture(256, 128);
        camera.rect = new Rect(0f, 0f, 1f, 1f);
        Assert.Equal(new Rect(0f, 0f, 256f, 128f), camera.pixelRect);
        // Setting pixels writes the rect as fractions of the target: 64 / 256 = 0.25, 128 / 256 =
        // 0.5 and 64 / 128 = 0.5.
        camera.pixelRect = new Rect(64f, 0f, 128f, 64f);
        Assert.Equal(new Rect(0.25f, 0f, 0.5f, 0.5f), camera.rect);

        camera.targetTexture = null;
        Screen.SetResolution(800, 800);
        camera.rect = new Rect(0f, 0f, 1f, 1f);
        Assert.Equal(1f, camera.aspect);
        // A set aspect wins over the one computed from the pixel rect until ResetAspect gives the
        // computed one back.
        camera.aspect = 2f;
        Assert.Equal(2f, camera.aspect);
        camera.ResetAspect();
        Assert.Equal(1f, camera.aspect);
    }

    [Fact]
    public void TheMainCameraIsTheOneNamedSoElseTheFirstByDepth()
    {
        Assert.Null(Camera.main);
        // Added before the camera with the lower depth, so a choice by creation order would fail
        // the next check.
        var ui = Add("UI Camera", depth: 5f);
        var back = Add("Back Camera", depth: -1f);
        Assert.Same(back, Camera.main);

        // Has the greatest depth and would come last by order, so being chosen shows that the name
        // goes before depth.
        var named = Add("Main Camera", depth: 10f);
        Assert.Same(named, Camera.main);
        Assert.Equal([back, ui, named], Camera.allCameras);
        Assert.Equal(3, Camera.allCamerasCount);

        // A disabled camera isn't considered even with the right name, and the same goes for the
        // inactive and destroyed ones below. At the end all three are out, so main is null.
        named.enabled = false;
        Assert.Same(back, Camera.main);
        back.gameObject.SetActive(false);
        Assert.Same(ui, Camera.main);
        Object.DestroyImmediate(ui.gameObject);
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }

    [Fact]
    public void ANewCameraHasTheUsualDefaults()
    {
        var camera = new GameObject("c").AddComponent<Camera>();
        Assert.False(camera.orthographic);
        Assert.Equal(60f, camera.fieldOfView);
        Assert.Equal(5f, camera.orthographicSize);
        Assert.Equal(0.3f, camera.nearClipPlane);
        Assert.Equal(1000f, camera.farClipPlane);
        // As an int, -1 has all 32 bits set, so no layer is masked out.
        Assert.Equal(-1, camera.cullingMask);
        Assert.Equal(CameraClearFlags.Skybox, camera.clearFlags);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
        Assert.Null(camera.targetTexture);
    }

    /// <summary>
    /// Width and height are each tested at 0, just below the smallest size, and 16385 is one more
    /// than 16384 (2^14).
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(16385, 1)]
    public void ARenderTextureRefusesImpossibleSizes(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));

    static Camera Add(string name, float depth)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }
}
