/*
 * Checks that a CanvasController fades the graphics below it in and out, switches the panel's
 * raycaster with the fade, and shares or gives up graphics to a nested controller. NewPanel builds
 * a panel whose automatic fade is off, and the tests start fades by hand and advance them in
 * frames of fixed length. Opacities are measured against those the graphics had before the fade,
 * so a half transparent image ends at 0.5 and not at 1.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.UI;

namespace Ky.Client.Tests.UI;

public sealed class CanvasControllerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. A fade of 0.4 takes four steps and one of 0.2 takes two.
    /// </summary>
    const float Frame = 0.1f;

    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    static Image NewImage(Transform parent, float alpha)
    {
        var go = new GameObject("Image", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var image = go.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, alpha);
        return image;
    }

    // A panel with a tap receiver and two graphics of opacities 1 and 0.5; it does not fade by itself.
    static (CanvasController Controller, Image Opaque, Image Half, GraphicRaycaster Raycaster) NewPanel()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(canvas.transform, false);
        // The panel is kept inactive while it is put together, so that AutoFade is already false
        // when the controller is first enabled. Otherwise a fade-in would start on its own.
        panel.SetActive(false);
        var raycaster = panel.AddComponent<GraphicRaycaster>();
        var opaque = NewImage(panel.transform, 1f);
        var half = NewImage(panel.transform, 0.5f);
        var controller = panel.AddComponent<CanvasController>();
        controller.AutoFade = false;
        panel.SetActive(true);
        return (controller, opaque, half, raycaster);
    }

    void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            m_session.Host.Step(Frame);
    }

    [Fact]
    public void AFadeInRisesWithRealTimeAndEndsAtTheCapturedOpacitiesWithTheTapReceiverBack()
    {
        var (controller, opaque, half, raycaster) = NewPanel();

        controller.FadeIn(0.4f);
        // FadeIn clears the opacities and turns the raycaster off at once, before any frame has
        // run.
        Assert.Equal((0f, 0f), (opaque.color.a, half.color.a));
        Assert.False(raycaster.enabled);
        Step(2);

        // Two frames of 0.1 out of 0.4 is half way, so the images reach 0.5 * 1 and 0.5 * 0.5.
        Assert.Equal(0.5f, opaque.color.a, 1e-4f);
        Assert.Equal(0.25f, half.color.a, 1e-4f);
        Assert.False(raycaster.enabled);
        // Only two more frames are needed. The extra one shows that the fade stops at the exact
        // captured values without overshooting.
        Step(3);
        Assert.Equal((1f, 0.5f), (opaque.color.a, half.color.a));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), half.color);
        Assert.True(raycaster.enabled);
    }

    [Fact]
    public void AFadeInIgnoresTheGameTimeScale()
    {
        var (controller, opaque, _, _) = NewPanel();
        // Game time now stands still, so the fade can only advance if it follows real time.
        Time.timeScale = 0f;

        controller.FadeIn(0.4f);
        Step(2);

        Assert.Equal(0.5f, opaque.color.a, 1e-4f);
    }

    [Fact]
    public void AFadeOutDeactivatesThePanelWithItsColoursRestoredAndOnAnInactivePanelItDoesNothing()
    {
        var (controller, opaque, half, raycaster) = NewPanel();

        controller.FadeOut(0.2f);
        Step(1);
        Assert.Equal(0.5f, opaque.color.a, 1e-4f);
        Step(3);

        Assert.False(controller.gameObject.activeSelf);
        // The colours are put back once the panel is hidden. If they stayed at zero, the next
        // capture would take zero as the full opacity.
        Assert.Equal((1f, 0.5f), (opaque.color.a, half.color.a));
        Assert.True(raycaster.enabled);

        controller.FadeOut();
        Step(5);
        Assert.False(controller.gameObject.activeSelf);
        Assert.Equal((1f, 0.5f), (opaque.color.a, half.color.a));
    }

    [Fact]
    public void AnAutoFadePanelFadesInWhenEnabledAndLeavesItsTapReceiverOffAfterAFadeOut()
    {
        var (controller, opaque, _, raycaster) = NewPanel();
        // The panel is already active, so setting the flag starts nothing. The fade begins when
        // the panel is switched off and on again.
        controller.AutoFade = true;
        controller.gameObject.SetActive(false);

        controller.gameObject.SetActive(true);
        Assert.Equal(0f, opaque.color.a);
        Step(6);
        Assert.Equal(1f, opaque.color.a);

        controller.FadeOut(0.2f);
        Step(4);
        // With AutoFade on, the raycaster stays off, because the fade-in at the next activation
        // turns it back on when it ends.
        Assert.False(raycaster.enabled);
    }

    [Fact]
    public void AnExclusiveControllerBelowKeepsItsGraphicsAndAnOtherOneSharesThem()
    {
        var (controller, _, _, _) = NewPanel();
        var inner = new GameObject("Inner", typeof(RectTransform));
        inner.transform.SetParent(controller.transform, false);
        var own = NewImage(inner.transform, 1f);
        var nested = inner.AddComponent<CanvasController>();

        controller.Initialise(true);
        // Without the exclusive flag, the outer controller also collects graphics that sit below a
        // nested one.
        Assert.Contains(controller.FadableComponents, f => f.Equals(own));

        nested.ExclusiveController = true;
        controller.Initialise(true, true);
        Assert.DoesNotContain(controller.FadableComponents, f => f.Equals(own));
        Assert.Contains(nested.FadableComponents, f => f.Equals(own));
        // Only the panel's own two images are left once the nested controller keeps its graphic.
        Assert.Equal(2, controller.FadableComponents.Count);
        // Fadable compares by the graphic it wraps, so a newly made wrapper equals the stored one.
        Assert.Equal(new Fadable(own), nested.FadableComponents[0]);
    }
}
