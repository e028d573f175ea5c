/*
 * Follows a tooltip from TooltipManager.Show through its delay, fade-in and fade-out. The
 * constructor installs code-made templates as the pool's source and activates a UIManager, whose
 * set-up puts the TooltipManager on the tooltip layer. Tests then call the static Show and Hide,
 * step the session's clock and read opacity, scale and text from the current view.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Resources;
using Ky.UI;

namespace Ky.Client.Tests.UI;

public sealed class TooltipTests : IDisposable
{
    const float Tolerance = 1e-4f;

    readonly ClientSession m_session = new();
    readonly UIBaseTemplates m_templates = new();
    readonly UIManager m_manager;

    public TooltipTests()
    {
        // Set before any Show, because the first one takes its "ToolTip" panel from the pool.
        ObjectPool.TemplateSource = m_templates;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        // The canvas is inactive while the manager is added, so IsStartScene is set before
        // activation runs the set-up that reads it.
        canvas.SetActive(false);
        m_manager = canvas.AddComponent<UIManager>();
        m_manager.IsStartScene = true;
        canvas.SetActive(true);
    }

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void TheTooltipLayerGetsTheManagerAndTheFirstShowPutsThePanelUnderItOnTheUILayer()
    {
        var manager = m_manager.TooltipRoot!.GetComponent<TooltipManager>();
        Assert.Same(manager, TooltipManager.Instance);

        TooltipManager.Show("hello");
        TooltipManager.Show("again");

        var panel = manager!.CurrentTooltip!;
        // Two shows but one copy made: the panel is kept and reused.
        Assert.Equal(1, m_templates.Made["ToolTip"]);
        Assert.Same(manager.transform, panel.transform.parent);
        Assert.All(panel.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(5, t.gameObject.layer));
    }

    [Fact]
    public void AfterTheDelayTheTextIsSetAndThePanelFadesInWhileGrowing()
    {
        TooltipManager.Show("hello");
        var view = View();
        // The delay ends between 0.29 and 0.31 s; until then the panel keeps the template's text.
        Step(0.29f);
        Assert.Equal("template", TextOf(view));

        Step(0.02f);
        Assert.Equal("hello", TextOf(view));
        // The frame that ends the delay only starts the fade, so the values are still at their
        // beginning.
        Assert.Equal((0f, 0.87f), (view.Alpha, view.Scale));
        // 0.075 s is half of the 0.15 s fade: opacity 0.5 and scale 0.87 + 0.13 * 0.5 = 0.935.
        Step(0.075f);
        Assert.Equal(0.5f, view.Alpha, Tolerance);
        Assert.Equal(0.935f, view.Scale, Tolerance);
        Step(0.08f);

        Assert.Equal((1f, 1f, false), (view.Alpha, view.Scale, view.IsAnimating));
        Assert.True(view.gameObject.activeSelf);
    }

    [Fact]
    public void HidingWithinTheDelayKeepsTheTextAndTheDelayedStepNeverRuns()
    {
        TooltipManager.Show("hello");
        var view = View();
        Step(0.1f);

        TooltipManager.Hide();
        // These steps reach well past the delay, so a delayed step that had not been cancelled
        // would have set the text by now.
        Step(0.3f);
        Step(0.3f);

        Assert.Equal("template", TextOf(view));
        Assert.Equal(0f, view.Alpha);
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void HidingHalfwayThroughTheFadeInFadesOutFromTheOpacityReachedInTheTimeTheFadeInHadTaken()
    {
        TooltipManager.Show("hello");
        var view = View();
        Step(0.31f);
        Step(0.075f);

        TooltipManager.Hide();
        Assert.Equal(0.5f, view.Alpha, Tolerance);
        // The fade-in had run 0.075 s, so the fade-out lasts as long. Half of that halves the
        // opacity to 0.25 and gives scale 0.87 + 0.13 * 0.25 = 0.9025.
        Step(0.0375f);
        Assert.Equal(0.25f, view.Alpha, Tolerance);
        Assert.Equal(0.9025f, view.Scale, Tolerance);
        Step(0.04f);

        Assert.Equal((0f, 0.87f), (view.Alpha, view.Scale));
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void APictureIsShownAtItsNativeSizeOnlyWhenASpriteIsGiven()
    {
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 48f, 24f), new Vector2(0.5f, 0.5f));

        TooltipManager.Show(sprite, "with a picture");
        var view = View();
        Step(0.31f);
        var icon = view.transform.Find("Icon")!;
        Assert.True(icon.gameObject.activeSelf);
        Assert.Same(sprite, icon.GetComponent<Image>()!.sprite);
        // The native size is that of the sprite's 48 by 24 rectangle, not of the 64 by 32 texture
        // it is cut from.
        Assert.Equal(new Vector2(48f, 24f), ((RectTransform)icon).sizeDelta);

        TooltipManager.Show("without");
        Step(0.31f);
        Assert.False(icon.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutAManagerShowAndHideDoNothing()
    {
        // DestroyImmediate clears the manager before the next line; a deferred destroy would leave
        // it able to answer Show.
        Object.DestroyImmediate(m_manager.TooltipRoot!.GetComponent<TooltipManager>()!);

        TooltipManager.Show("nobody");
        TooltipManager.Hide();

        Assert.Null(TooltipManager.Instance);
        Assert.False(m_templates.Made.ContainsKey("ToolTip"));
    }

    UIDefaultTooltipView View() => (UIDefaultTooltipView)TooltipManager.Instance!.CurrentTooltip!;

    static string TextOf(UITooltipView view) => view.transform.Find("Text")!.GetComponent<Text>()!.text;

    void Step(float seconds) => m_session.Host.Step(seconds);
}
