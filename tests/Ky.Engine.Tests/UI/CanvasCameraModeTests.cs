/*
 * Compares the area of a camera canvas with that of an overlay canvas by drawing a stretched image
 * in each and measuring its bounds after a frame.
 */
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class CanvasCameraModeTests : UIFixture
{
    [Fact]
    public void ACameraCanvasFillsItsCamerasViewportAndAnOverlayTheScreen()
    {
        var camera = new GameObject("Right Camera").AddComponent<Camera>();
        // The right half of the 1280 pixel screen: x starts at 640 and the width is 640.
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var cameraCanvas = NewCanvas("camera canvas");
        cameraCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        cameraCanvas.worldCamera = camera;
        var overlay = NewCanvas("overlay");
        foreach (var canvas in new[] { cameraCanvas, overlay })
        {
            var fill = NewRect("fill", canvas, Vector2.zero, Vector2.zero);
            // Spreading the anchors stretches the zero-sized rectangle over its canvas, so its
            // bounds equal the canvas area.
            fill.anchorMax = Vector2.one;
            fill.gameObject.AddComponent<Image>();
        }

        Host.Step();

        AssertRect(new Rect(640, 0, 640, 720), Bounds(cameraCanvas.GetDrawList()[0]));
        AssertRect(new Rect(0, 0, 1280, 720), Bounds(overlay.GetDrawList()[0]));

        Object.DestroyImmediate(camera.gameObject);
        // With its camera gone, the canvas falls back to the full screen.
        Host.Step();
        Assert.Null(cameraCanvas.worldCamera);
        AssertRect(new Rect(0, 0, 1280, 720), Bounds(cameraCanvas.GetDrawList()[0]));
    }
}
