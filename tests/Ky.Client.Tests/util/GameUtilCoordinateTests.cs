using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.UI;
using Ky.Util;

namespace Ky.Client.Tests.Util;

/// <summary>
/// The coordinate helpers on a real headless scene: an 800 × 600 screen, a main camera showing 8 × 6 world units
/// around the origin (100 pixels a unit, so the world point (1, 2) is the pixel (500, 500)), and the UI manager's
/// canvas with its UI camera.
/// </summary>
public sealed class GameUtilCoordinateTests : IDisposable
{
    static readonly Vector3 s_world = new(1f, 2f, 0f);

    readonly ClientSession m_session = new();

    public GameUtilCoordinateTests() => Screen.SetResolution(800, 600);

    public void Dispose() => m_session.Dispose();

    static Camera NewCamera(string name, float orthographicSize = 3f, Rect? viewport = null)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = orthographicSize;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.rect = viewport ?? new Rect(0f, 0f, 1f, 1f);
        return camera;
    }

    // The UI manager takes the first camera among its children as its UI camera; a camera-mode canvas is drawn by it.
    Canvas NewCanvas(RenderMode mode, float scaleFactor, Rect? uiViewport = null, bool manager = true, bool uiCamera = true)
    {
        var canvas = new GameObject("UIRoot").AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.scaleFactor = scaleFactor;
        if (uiCamera)
        {
            var camera = NewCamera("UICamera", viewport: uiViewport);
            camera.transform.SetParent(canvas.transform, worldPositionStays: true);
            canvas.worldCamera = mode == RenderMode.ScreenSpaceCamera ? camera : null;
        }
        if (manager)
            canvas.gameObject.AddComponent<UIManager>().IsStartScene = true;
        m_session.Host.Step();
        return canvas;
    }

    [Fact]
    public void On_an_overlay_canvas_UI_points_are_screen_pixels_and_canvas_units_follow_the_scale()
    {
        NewCamera("Main Camera");
        NewCanvas(RenderMode.ScreenSpaceOverlay, scaleFactor: 2f);
        var icon = new GameObject("icon").transform;

        GameUtil.ResetWorldUIPosition(s_world, null, icon, 1.5f);

        Near(new Vector3(500f, 500f, 10f), GameUtil.WorldToScreenPoint(s_world, null));
        Near(new Vector3(500f, 500f, 0f), GameUtil.WorldToUIPoint(s_world, null));
        Near(new Vector3(250f, 150f, 0f), GameUtil.ScreenToUIPoint(new Vector3(500f, 300f, 7f), null));
        Near(new Vector3(500f, 750f, 0f), icon.position);
    }

    [Fact]
    public void On_a_camera_canvas_local_points_start_at_its_cameras_viewport()
    {
        NewCamera("Main Camera");
        NewCanvas(RenderMode.ScreenSpaceCamera, scaleFactor: 2f, uiViewport: new Rect(0.5f, 0f, 0.5f, 1f));
        var icon = new GameObject("icon").transform;

        GameUtil.ResetWorldUIPosition(s_world, null, icon);

        Near(new Vector3(500f, 500f, 10f), GameUtil.WorldToScreenPoint(s_world, null));
        Near(new Vector3(500f, 500f, 0f), GameUtil.WorldToUIPoint(s_world, null));
        Near(new Vector3(50f, 150f, 0f), GameUtil.ScreenToUIPoint(new Vector3(500f, 300f, 0f), null));
        Near(new Vector3(500f, 500f, 0f), icon.position);
    }

    [Fact]
    public void A_given_camera_is_used_instead_of_the_main_one_and_a_destroyed_one_is_not()
    {
        NewCamera("Main Camera");
        NewCanvas(RenderMode.ScreenSpaceOverlay, scaleFactor: 1f);
        // Twice the view: 50 pixels a unit.
        var wide = NewCamera("Wide", orthographicSize: 6f);
        var gone = NewCamera("Gone");
        Object.DestroyImmediate(gone.gameObject);

        Near(new Vector3(450f, 400f, 10f), GameUtil.WorldToScreenPoint(s_world, wide));
        Near(new Vector3(450f, 400f, 0f), GameUtil.WorldToUIPoint(s_world, wide));
        Near(new Vector3(500f, 500f, 0f), GameUtil.WorldToUIPoint(s_world, gone));
    }

    // The projection goes through floats: a thousandth of a pixel is far below what anything shows.
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public static TheoryData<bool, bool, bool> MissingCases => new()
    {
        { false, true, false }, // no camera at all (a UI camera would be the main one)
        { true, false, true }, // a canvas and a camera, but no UI manager
        { true, true, false }, // a UI manager without a UI camera
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void Without_a_camera_a_UI_manager_or_its_UI_camera_the_answers_are_zero_and_nothing_moves(bool camera, bool manager, bool uiCamera)
    {
        if (camera)
            NewCamera("Main Camera");
        NewCanvas(RenderMode.ScreenSpaceOverlay, scaleFactor: 1f, manager: manager, uiCamera: uiCamera);
        var icon = new GameObject("icon").transform;
        icon.position = new Vector3(7f, 8f, 9f);

        GameUtil.ResetWorldUIPosition(s_world, null, icon, 2f);

        Assert.Equal(Vector3.zero, GameUtil.WorldToScreenPoint(s_world, null));
        Assert.Equal(Vector3.zero, GameUtil.WorldToUIPoint(s_world, null));
        Near(new Vector3(7f, 8f, 9f), icon.position);
        // The screen point needs no UI camera: only a camera to check and the manager's canvas.
        var expected = camera && manager ? new Vector3(500f, 300f, 0f) : Vector3.zero;
        Near(expected, GameUtil.ScreenToUIPoint(new Vector3(500f, 300f, 0f), null));
    }
}
