/*
 * Checks how UIManager sets up the layers of a canvas and runs the modal backdrop. Helpers build
 * an inactive canvas, add and configure the manager, then activate it, which runs the whole
 * set-up: finding or adding layers, fitting the safe area, hiding backgrounds and calling the Lua
 * hook onInit. Modal tests count show and hide requests and step the session's clock to sample the
 * fades. Warnings, errors and exceptions from the static log are collected, so a test can demand a
 * clean or an exact result.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;

namespace Ky.Client.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    const float Tolerance = 1e-5f;
    /// <summary>
    /// The opacity of the fully shown backdrop when the scene brings no image of its own; the fade
    /// formulas below are fractions of it.
    /// </summary>
    const float FullAlpha = 0.5f;

    readonly ClientSession m_session = new();
    readonly List<string> m_errors = [];

    public UIManagerTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        // The log event is static, so the handler has to go before the next test starts recording.
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    [Fact]
    public void AnEmptyCanvasGetsEveryLayerInDrawingOrderStretchedOverItsParentOnTheUILayer()
    {
        var manager = NewManager(startScene: true);

        // Later siblings are drawn over earlier ones, so this order puts alerts above tooltips,
        // and tooltips above dialogs.
        Assert.Equal(["HUD4Battle", "HUD", "Content", "Dialog", "Guide", "Waiting", "Tooltip", "Alert"], ChildNames(manager.transform));
        Assert.Equal(["HUD4Building"], ChildNames(manager.HUDRoot!));
        Assert.Equal(["Modal"], ChildNames(manager.DialogRoot!));
        RectTransform[] layers = [manager.ContentRoot!, manager.HUDRoot!, manager.HUD4BattleRoot!, manager.HUD4BuildingRoot!, manager.DialogRoot!,
            manager.GuideRoot!, manager.WaitingRoot!, manager.TooltipRoot!, manager.AlertRoot!, (RectTransform)manager.DialogRoot!.GetChild(0)];
        foreach (var layer in layers)
        {
            // Anchors from zero to one with zero offsets make a layer follow its parent's size,
            // whatever that is.
            Assert.Equal((Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero), (layer.anchorMin, layer.anchorMax, layer.offsetMin, layer.offsetMax));
            Assert.Equal(5, layer.gameObject.layer);
        }
        Assert.Same(manager, UIManager.Instance);
        Assert.Empty(m_errors);
    }

    [Fact]
    public void LayersTheSceneHoldsKeepTheirPlacesAndTheMissingOnesAreAdded()
    {
        var canvas = NewCanvas();
        var dialog = UIManager.AddChild("Dialog", canvas.transform);
        var content = UIManager.AddChild("Content", canvas.transform);
        var hud = UIManager.AddChild("HUD", content);
        // Made with a plain Transform on purpose: the manager must turn it into a RectTransform on
        // the same object and not add a second "Alert".
        var plainAlert = new GameObject("Alert");
        plainAlert.transform.SetParent(canvas.transform, false);
        var modal = new GameObject("Modal", typeof(RectTransform));
        modal.transform.SetParent(dialog, false);
        var image = modal.AddComponent<Image>();
        image.color = new Color(0.2f, 0.3f, 0.4f, 0.8f);

        var manager = AddManager(canvas, startScene: true);

        Assert.Same(content, manager.ContentRoot);
        Assert.Same(hud, manager.HUDRoot);
        Assert.Same(dialog, manager.DialogRoot);
        Assert.Same(image, manager.ModalImage);
        Assert.Same(plainAlert, manager.AlertRoot!.gameObject);
        // Dialog, Content and Alert keep their relative order. The missing layers go around them:
        // HUD4Battle at the front, Guide right after Dialog, Waiting and Tooltip at the end.
        Assert.Equal(["HUD4Battle", "Dialog", "Guide", "Content", "Alert", "Waiting", "Tooltip"], ChildNames(canvas.transform));
        Assert.Equal(["HUD"], ChildNames(content));
        // The colour of the scene's own backdrop becomes the default, and the backdrop is hidden
        // during set-up.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.8f), manager.DefaultColor);
        Assert.False(modal.activeSelf);
    }

    [Fact]
    public void AGameSceneHidesItsBackgrounds()
    {
        var canvas = NewCanvas();
        var top = UIManager.AddChild("Topbg", canvas.transform).gameObject;
        var bottom = UIManager.AddChild("Bottombg", canvas.transform).gameObject;

        var manager = AddManager(canvas, startScene: false);

        Assert.False(top.activeSelf);
        Assert.False(bottom.activeSelf);
        Assert.NotNull(manager.AlertRoot);
        Assert.Empty(m_errors);
    }

    [Fact]
    public void AGameSceneWithoutBackgroundsStopsSetUpWithOneErrorBeforeTooltipAlertAndOnInit()
    {
        using var lua = NewLua();
        // Set before the manager is activated, since that is when set-up would call it; the flag
        // then shows whether it ran.
        lua.DoString("called = false; UIManager.onInit = function() called = true end", "init");
        var canvas = NewCanvas();
        UIManager.AddChild("Topbg", canvas.transform);

        var manager = AddManager(canvas, startScene: false);

        Assert.Equal(["Error: UIManager on 'Canvas': the scene has no Bottombg under its canvas; set-up stops before the tooltip and alert layers."], m_errors);
        Assert.Null(manager.TooltipRoot);
        Assert.Null(manager.AlertRoot);
        // The waiting layer exists because it is made before the backgrounds are looked up; set-up
        // ends at the missing one.
        Assert.NotNull(manager.WaitingRoot);
        Assert.Equal(false, lua.DoString("return called", "check")[0]);
    }

    [Fact]
    public void LuaSetsOnInitWhichRunsAfterSetUpAndReadsTheLayersThroughTheInstance()
    {
        using var lua = NewLua();
        lua.DoString("""
            UIManager.onInit = function()
                local m = UIManager.Instance
                seen = m.DialogRoot.name .. "," .. m.AlertRoot.name .. "," .. tostring(math.floor(m.size.x))
            end
            """, "init");

        NewManager(startScene: true);

        // The manager's size follows the screen, not the 100 by 80 given to the canvas. The script
        // floors it so that it prints like the integer Screen.width.
        Assert.Equal($"Dialog,Alert,{Screen.width}", lua.DoString("return seen", "check")[0]);
    }

    [Fact]
    public void AddPutsObjectsOnTheirLayersAtTheOriginUnscaled()
    {
        var manager = NewManager(startScene: true);
        var dialog = NewPlaced("dialog");
        var waiting = NewPlaced("waiting");
        var alert = NewPlaced("alert");

        manager.AddDialog(dialog);
        manager.AddWaiting((RectTransform)waiting.transform);
        manager.AddAlert(alert.transform);
        // A null dialog is accepted: the call must neither throw nor disturb the objects already
        // added.
        manager.AddDialog((GameObject?)null);

        Assert.Same(manager.DialogRoot, dialog.transform.parent);
        Assert.Same(manager.WaitingRoot, waiting.transform.parent);
        Assert.Same(manager.AlertRoot, alert.transform.parent);
        // NewPlaced gives each object an offset and double scale, so zero and one here show that
        // adding resets both.
        foreach (var go in new[] { dialog, waiting, alert })
            Assert.Equal((Vector3.zero, Vector3.one), (go.transform.localPosition, go.transform.localScale));
    }

    [Fact]
    public void TwoShowsNeedTwoHidesAndTheLastFadesOutOverItsTime()
    {
        var manager = NewManager(startScene: true);
        var modal = manager.ModalImage!;

        manager.ShowModal(true);
        manager.ShowModal(true);
        // Long enough to finish the fade-in, so the opacity checked below is not a value from
        // halfway.
        Step(0.3f);
        // Lowers the count from 2 to 1; with a request still open no fade starts.
        manager.HideModal(true);
        Step(0.1f);

        Assert.Equal(1, manager.ModalCount);
        Assert.True(modal.gameObject.activeSelf);
        Assert.Equal(FullAlpha, modal.color.a, Tolerance);

        manager.HideModal(true);
        Step(0.1f);
        // After 0.1 of 0.3 s the sine's angle is a third of a quarter turn: sin(30°) = 0.5, which
        // leaves 0.25 of opacity.
        Assert.Equal((1f - MathF.Sin(MathF.PI / 6f)) * FullAlpha, modal.color.a, Tolerance);
        Step(0.1f);
        Assert.Equal((1f - MathF.Sin(MathF.PI / 3f)) * FullAlpha, modal.color.a, Tolerance);
        Assert.True(modal.gameObject.activeSelf);
        Step(0.15f);

        Assert.Equal(0, manager.ModalCount);
        Assert.False(modal.gameObject.activeSelf);
        // The opacity is put back once the backdrop is hidden, so it does not stay transparent
        // from the fade.
        Assert.Equal(FullAlpha, modal.color.a, Tolerance);
    }

    /// <summary>
    /// The times are a quarter, a half and three quarters of the 0.3 s fade. Halfway, sin(45°) *
    /// 0.5 gives about 0.354, already past half of the full opacity.
    /// </summary>
    [Theory]
    [InlineData(0.075f, 0.25f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.225f, 0.75f)]
    public void AFadeInFollowsAQuarterSineAndEndsAtFullOpacity(float seconds, float fraction)
    {
        var manager = NewManager(startScene: true);
        var modal = manager.ModalImage!;
        manager.ShowModal(true);
        Assert.True(modal.gameObject.activeSelf);
        Assert.Equal(0f, modal.color.a);

        Step(seconds);
        Assert.Equal(MathF.Sin(fraction * MathF.PI / 2f) * FullAlpha, modal.color.a, Tolerance);
        Assert.Equal((0f, 0f, 0f), (modal.color.r, modal.color.g, modal.color.b));

        Step(0.3f);
        Assert.Equal(FullAlpha, modal.color.a, Tolerance);
        // Further time must not carry the sine past its peak, where the opacity would fall again.
        Step(0.1f);
        Assert.Equal(FullAlpha, modal.color.a, Tolerance);
    }

    [Fact]
    public void HidingWithNoRequestOpenKeepsTheCountAtZeroAndTheBackdropHidden()
    {
        var manager = NewManager(startScene: true);

        // Surplus hides must not push the count below zero, or the show further down would bring
        // it to -1 and leave the backdrop hidden.
        manager.HideModal(false);
        manager.HideModal(true);
        Step(0.5f);

        Assert.Equal(0, manager.ModalCount);
        Assert.False(manager.ModalImage!.gameObject.activeSelf);
        manager.ShowModal(false);
        Assert.Equal(1, manager.ModalCount);
        Assert.True(manager.ModalImage.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForceHideTakesTheBackdropDownWhateverTheCount(bool animation)
    {
        var manager = NewManager(startScene: true);
        manager.ShowModal(false);
        manager.ShowModal(false);
        manager.ShowModal(false);

        manager.ForceHideModal(animation);
        Assert.Equal(0, manager.ModalCount);
        // The count drops to zero at once in both cases, but an animated hide keeps the object
        // active until its fade has run.
        Assert.Equal(animation, manager.ModalImage!.gameObject.activeSelf);
        Step(0.4f);

        Assert.False(manager.ModalImage.gameObject.activeSelf);
        // Counting starts again from zero, so the three forgotten shows leave nothing behind.
        manager.ShowModal(false);
        Assert.Equal(1, manager.ModalCount);
    }

    [Fact]
    public void AShowDuringAFadeOutKeepsTheBackdropUp()
    {
        var manager = NewManager(startScene: true);
        manager.ShowModal(false);
        manager.HideModal(true);
        Step(0.1f);

        // The fade-out is a third done. This show must cancel it: together the steps last 0.5 s,
        // longer than the fade, so a hide still pending would switch the backdrop off.
        manager.ShowModal(false);
        Step(0.4f);

        Assert.True(manager.ModalImage!.gameObject.activeSelf);
        Assert.Equal(FullAlpha, manager.ModalImage.color.a, Tolerance);
    }

    /// <summary>
    /// The top anchor loses the inset's share of the height: 60 / 1080 gives about 0.944, 132 /
    /// 2400 gives 0.945, and no inset leaves 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 60f, 1f - (60f / 1080f))]
    [InlineData(720, 0f, 1f)]
    [InlineData(2400, 132f, 1f - (132f / 2400f))]
    public void TheSafeAreaFitMovesTheTopOfEveryFullScreenChildButTheLast(int height, float bottom, float top)
    {
        // The screen is set up before the manager is activated, because the fit is made during its
        // set-up.
        Screen.SetResolution(1920, height);
        Screen.SetSafeArea(new Rect(0f, bottom, 1920f, height - bottom));
        var canvas = NewCanvas();
        var half = UIManager.AddChild("Half", canvas.transform);
        // Reaching only half the height, this child does not count as full screen and must keep
        // its anchors.
        half.anchorMax = new Vector2(1f, 0.5f);

        var manager = AddManager(canvas, startScene: true);

        for (var i = 0; i < canvas.transform.childCount; i++)
        {
            var child = (RectTransform)canvas.transform.GetChild(i);
            // Three outcomes: the half-height child keeps its own top, the last child keeps the
            // full extent, and the rest end at the fitted top.
            var expected = child == half ? new Vector2(1f, 0.5f) : i == canvas.transform.childCount - 1 ? Vector2.one : new Vector2(1f, top);
            Assert.Equal(expected.x, child.anchorMax.x, Tolerance);
            Assert.Equal(expected.y, child.anchorMax.y, Tolerance);
            Assert.Equal(Vector2.zero, child.anchorMin);
        }
        Assert.Same(manager.AlertRoot, canvas.transform.GetChild(canvas.transform.childCount - 1));
        // Layers nested in others keep their full extent.
        Assert.Equal(Vector2.one, manager.HUD4BuildingRoot!.anchorMax);
    }

    [Fact]
    public void ADestroyedManagerUnregistersAndInstanceFindsTheNextActiveOne()
    {
        var first = NewManager(startScene: true);
        var second = NewManager(startScene: true);
        // The manager activated last takes over as the instance.
        Assert.Same(second, UIManager.Instance);

        Object.Destroy(second.gameObject);
        // Object.Destroy is deferred to the end of the frame, so a frame must pass before the
        // manager is gone.
        Step(0.01f);

        // The first manager was not activated again, so Instance has to search for one that is
        // still active.
        Assert.Same(first, UIManager.Instance);
        Object.Destroy(first.gameObject);
        Step(0.01f);
        Assert.Null(UIManager.Instance);
    }

    static List<string> ChildNames(Transform parent) =>
        [.. Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name)];

    static GameObject NewCanvas()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        ((RectTransform)canvas.transform).sizeDelta = new Vector2(100f, 80f);
        // Kept inactive so that tests can add their own children before set-up looks for them.
        canvas.SetActive(false);
        return canvas;
    }

    static UIManager AddManager(GameObject canvas, bool startScene)
    {
        var manager = canvas.AddComponent<UIManager>();
        // Must come before activation: set-up reads the flag to decide whether to look for the
        // backgrounds.
        manager.IsStartScene = startScene;
        canvas.SetActive(true);
        return manager;
    }

    static UIManager NewManager(bool startScene) => AddManager(NewCanvas(), startScene);

    static GameObject NewPlaced(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.localPosition = new Vector3(5f, 6f, 7f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        return go;
    }

    static LuaState NewLua()
    {
        var lua = new LuaState();
        // Scripts reach UIManager as a Lua global, so the types are bound before the state is
        // handed out.
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        return lua;
    }

    void Step(float seconds) => m_session.Host.Step(seconds);

    void Record(string condition, string stackTrace, LogType type)
    {
        // Plain messages are skipped, so Assert.Empty means no warning, error or exception was
        // logged.
        if (type is LogType.Error or LogType.Exception or LogType.Warning)
        {
            // List is not made for concurrent adds; the lock lets the handler be called from more
            // than one thread.
            lock (m_errors)
                m_errors.Add($"{type}: {condition}");
        }
    }
}
