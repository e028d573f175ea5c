/*
 * Checks how RectTransformUtility turns a screen pixel into a point on a rectangle's plane, in
 * world and in local units. The route depends on the canvas: under a screen space canvas the pixel
 * is the world point, under a world space canvas the camera's ray is cast at the plane, and with
 * neither canvas nor camera the ray runs along z. Both methods return false when the plane is not
 * met.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class RectTransformUtilityTests : UIFixture
{
    // 800 × 600 pixels over 8 × 6 world units around the origin: 100 pixels a unit, (0, 0) at pixel (400, 300).
    static Camera NewOrthographicCamera(string name = "Main Camera")
    {
        // The resolution is set first because the pixel scale rests on it: orthographicSize is
        // half the view's height, so 3 gives 6 units over 600 pixels.
        Screen.SetResolution(800, 600);
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3f;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    public void Under_a_screen_space_canvas_a_screen_point_is_its_pixel_whatever_the_camera(RenderMode mode)
    {
        var camera = NewOrthographicCamera();
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var canvas = NewCanvas();
        canvas.renderMode = mode;
        canvas.worldCamera = camera;
        canvas.scaleFactor = 2f;
        var panel = NewRect("panel", canvas, new Vector2(30f, 40f), new Vector2(100f, 100f));
        Host.Step();
        // Camera mode fills the camera's right half of the screen; an overlay the whole screen.
        var origin = mode == RenderMode.ScreenSpaceCamera ? new Vector2(400f, 0f) : Vector2.zero;

        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(panel, new Vector2(500f, 300f), camera, out var world));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(500f, 300f), camera, out var local));

        Assert.Equal(new Vector3(500f, 300f, 0f), world);
        // Undo the canvas's origin, then its scale, then the panel's position. An overlay gives
        // (500 / 2 - 30, 300 / 2 - 40) = (220, 110); in camera mode x starts at pixel 400, so it
        // is 100 / 2 - 30 = 20.
        Assert.Equal(new Vector2((500f - origin.x) / 2f - 30f, (300f - origin.y) / 2f - 40f), local);
    }

    [Fact]
    public void Under_a_world_space_canvas_the_cameras_ray_meets_the_rectangle()
    {
        var camera = NewOrthographicCamera();
        var canvas = NewCanvas();
        canvas.renderMode = RenderMode.WorldSpace;
        var board = (RectTransform)canvas.transform;
        board.position = new Vector3(-1f, 0f, 5f);
        board.localScale = new Vector3(0.01f, 0.01f, 0.01f);

        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(board, new Vector2(500f, 500f), camera, out var world));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(board, new Vector2(500f, 500f), camera, out var local));

        // Pixel (500, 500) is 100 right of and 200 above the centre, so the ray runs at (1, 2) and
        // meets the board at its depth of 5. From the board's position that is (2, 2) units, and
        // at 0.01 units per local unit (200, 200).
        Approx.Equal(new Vector3(1f, 2f, 5f), world, 1e-4f);
        Approx.Equal(new Vector2(200f, 200f), local, 1e-2f);
    }

    [Fact]
    public void Without_a_camera_a_rectangle_of_no_canvas_is_met_straight_along_z()
    {
        var rect = (RectTransform)new GameObject("loose", typeof(RectTransform)).transform;
        rect.position = new Vector3(10f, 10f, -5f);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(15f, 30f), null, out var local));

        // With no camera the pixel is used as world x and y: (15 - 10, 30 - 10). The rectangle's z
        // of -5 does not matter.
        Assert.Equal(new Vector2(5f, 20f), local);
    }

    [Fact]
    public void A_rectangle_edge_on_to_the_ray_or_behind_the_camera_is_not_met()
    {
        var camera = NewOrthographicCamera();
        var edgeOn = (RectTransform)new GameObject("edge on", typeof(RectTransform)).transform;
        // A quarter turn about y lays the plane along z, parallel to the camera's ray, so they
        // have no single meeting point. The other rectangle faces the camera but lies at z -20,
        // behind its position at -10.
        edgeOn.rotation = Quaternion.Euler(0f, 90f, 0f);
        var behind = (RectTransform)new GameObject("behind", typeof(RectTransform)).transform;
        behind.position = new Vector3(0f, 0f, -20f);

        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(edgeOn, new Vector2(400f, 300f), camera, out var edgeLocal));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(behind, new Vector2(400f, 300f), camera, out var behindWorld));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(edgeOn, new Vector2(400f, 300f), null, out _));
        // A miss leaves zero in the out values, so a caller has to check the returned flag to tell
        // it from a real hit at the origin.
        Assert.Equal((Vector2.zero, Vector3.zero), (edgeLocal, behindWorld));
    }
}
