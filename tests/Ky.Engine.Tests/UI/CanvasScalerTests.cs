/*
 * Checks how CanvasScaler sets a canvas's scale factor and size from the screen. Each test
 * configures the scaler, steps a frame so that the values are applied, and then reads the canvas
 * and its RectTransform. For screen canvases the size in canvas units is the screen size divided
 * by the factor. The remaining tests cover resizing, disabling the scaler and a world-space
 * canvas, which is left alone.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Tests.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class CanvasScalerTests : UIFixture
{
    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio. At 0.5 the result is their
    /// geometric mean and not their average: the square root of 0.75 × 2/3 is 0.7071, and that of
    /// 2/3 × 1 is 0.8165. Expand takes the smaller ratio and Shrink the larger.
    /// </summary>
    public static TheoryData<int, int, CanvasScaler.ScreenMatchMode, float, float> Scales => new()
    {
        // screen width, height, mode, match -> scale factor against 1920 × 1080
        { 1280, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f / 3f },
        { 1280, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 2f / 3f },
        { 1280, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2f / 3f },
        { 1280, 720, CanvasScaler.ScreenMatchMode.Expand, 0f, 2f / 3f },
        { 1280, 720, CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f / 3f },
        // A wider screen: width ratio 0.75, height ratio 2/3.
        { 1440, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.75f },
        { 1440, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 2f / 3f },
        { 1440, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f },
        { 1440, 720, CanvasScaler.ScreenMatchMode.Expand, 0f, 2f / 3f },
        { 1440, 720, CanvasScaler.ScreenMatchMode.Shrink, 0f, 0.75f },
        // A taller screen: width ratio 2/3, height ratio 1.
        { 1280, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.81649658f },
        { 1280, 1080, CanvasScaler.ScreenMatchMode.Expand, 0f, 2f / 3f },
        { 1280, 1080, CanvasScaler.ScreenMatchMode.Shrink, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void AReferenceResolutionScalesTheCanvasAndSizesItToTheScreen(int width, int height, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        Screen.SetResolution(width, height);
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;

        Host.Step();

        Assert.Equal(expected, canvas.scaleFactor, 5);
        var rect = (RectTransform)canvas.transform;
        // A 1440 × 720 screen at 0.75 gives 1920 × 960 units. The tolerance is wide because
        // dividing by a rounded factor magnifies its error to the size of the canvas.
        Approx.Equal(new Vector2(width / expected, height / expected), rect.sizeDelta, 1e-2f);
        // With pivot and position both at zero, the canvas's lower left corner is the screen
        // origin, so a canvas point becomes a pixel by scaling alone.
        Assert.Equal(Vector2.zero, rect.pivot);
        Approx.Equal(new Vector3(expected, expected, expected), rect.localScale);
        Approx.Equal(Vector3.zero, rect.position);
    }

    [Fact]
    public void AnchoredRectanglesLandOnScreenPixelsThroughTheScale()
    {
        Screen.SetResolution(1280, 720);
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        var button = new GameObject("Button", typeof(RectTransform)).GetComponent<RectTransform>()!;
        button.SetParent(canvas.transform, false);
        // Both anchors sit in the canvas's top right corner, so sizeDelta is the button's actual
        // size. Its own top right corner lands at (1920 - 30, 1080 - 60) = (1890, 1020), and its
        // lower left at (1590, 900).
        button.anchorMin = button.anchorMax = Vector2.one;
        button.pivot = Vector2.one;
        button.anchoredPosition = new Vector2(-30, -60);
        button.sizeDelta = new Vector2(300, 120);
        var stretched = new GameObject("Bar", typeof(RectTransform)).GetComponent<RectTransform>()!;
        stretched.SetParent(canvas.transform, false);
        stretched.anchorMin = Vector2.zero;
        stretched.anchorMax = new Vector2(1, 0);
        stretched.pivot = Vector2.zero;
        // The anchors span the full width, so x is added to it: 1920 - 60 = 1860 units. They do
        // not spread vertically, so 90 is the height itself.
        stretched.sizeDelta = new Vector2(-60, 90);
        stretched.anchoredPosition = new Vector2(30, 0);

        Host.Step();

        var corners = new Vector3[4];
        // Corner 0 is the lower left and corner 2 the upper right. Times 2/3, the button's (1590,
        // 900) becomes (1060, 600) and its (1890, 1020) becomes (1260, 680).
        button.GetWorldCorners(corners);
        // 1920 × 1080 canvas units on 1280 × 720 pixels: 2/3 of a pixel per unit.
        Approx.Equal(new Vector3(1060, 600, 0), corners[0], 1e-3f);
        Approx.Equal(new Vector3(1260, 680, 0), corners[2], 1e-3f);
        // The bar runs from x = 30 to 1890 and is 90 high, which gives 20 to 1260 and 60 in
        // pixels.
        stretched.GetWorldCorners(corners);
        Approx.Equal(new Vector3(20, 0, 0), corners[0], 1e-3f);
        Approx.Equal(new Vector3(1260, 60, 0), corners[2], 1e-3f);
    }

    [Fact]
    public void AConstantPixelSizeUsesItsOwnFactorAndTheCanvasFollowsAResize()
    {
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2f;
        Host.Step();
        // The scale mode is left at its default, so the factor of 2 is used as given: 1280 × 720
        // pixels make 640 × 360 units.
        Assert.Equal(new Vector2(640, 360), ((RectTransform)canvas.transform).sizeDelta);

        Screen.SetResolution(800, 600);
        // The resize reaches the canvas in the next frame, where its size becomes 800 / 2 by 600 /
        // 2 while the factor stays.
        Host.Step();

        Assert.Equal(2f, canvas.scaleFactor);
        Assert.Equal(new Vector2(400, 300), ((RectTransform)canvas.transform).sizeDelta);
    }

    [Fact]
    public void DisablingTheScalerPutsTheCanvasBackToOne()
    {
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 3f;
        // Applies the factor of 3 first, so the later check shows it being reset to 1 and not
        // simply never set.
        Host.Step();

        scaler.enabled = false;
        Host.Step();

        Assert.Equal(1f, canvas.scaleFactor);
        Assert.Equal(new Vector2(1280, 720), ((RectTransform)canvas.transform).sizeDelta);
    }

    [Fact]
    public void AWorldSpaceCanvasKeepsItsOwnRectangle()
    {
        var canvas = NewCanvas();
        canvas.renderMode = RenderMode.WorldSpace;
        var rect = (RectTransform)canvas.transform;
        rect.sizeDelta = new Vector2(4, 3);
        rect.position = new Vector3(10, 0, 5);
        // The factor of 2 must have no effect here: the canvas keeps a scale factor of 1 and the
        // size and position set by hand.
        canvas.gameObject.AddComponent<CanvasScaler>().scaleFactor = 2f;

        Host.Step();

        Assert.Equal(new Vector2(4, 3), rect.sizeDelta);
        Assert.Equal(new Vector3(10, 0, 5), rect.position);
        Assert.Equal(1f, canvas.scaleFactor);
    }
}
