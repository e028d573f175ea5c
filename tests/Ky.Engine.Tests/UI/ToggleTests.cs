/*
 * Checks that a toggle's value, its check graphic and its listeners stay in step, whether the
 * change comes from a click, the Return key or code. NewToggle builds a background that carries
 * the Toggle and a smaller check image inside it, and records notified values in m_heard. The
 * toggle starts on, so the first click is expected to report false. Tests that send input call
 * Host.Step first, so the new objects have been through a step. The test framework makes a new
 * instance for each test, so m_heard starts empty.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class ToggleTests : PointerFixture
{
    readonly List<bool> m_heard = new();

    Toggle NewToggle(Component parent, Vector2 position)
    {
        var background = NewGraphic<Image>("toggle", parent, position, new Vector2(40, 40));
        var check = NewGraphic<Image>("check", background, new Vector2(10, 10), new Vector2(20, 20));
        // The check covers the middle of the background, where the tests click; leaving it out of
        // raycasts lets the hit land on the background, which holds the Toggle.
        check.raycastTarget = false;
        var toggle = background.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        toggle.graphic = check;
        toggle.onValueChanged.AddListener(m_heard.Add);
        return toggle;
    }

    [Fact]
    public void EachClickFlipsItAndTheGraphicFollows()
    {
        var canvas = NewInteractiveCanvas();
        var toggle = NewToggle(canvas, new Vector2(100, 100));
        Host.Step();
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic!.enabled);

        ClickAt(new Vector2(120, 120));
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic.enabled);

        ClickAt(new Vector2(121, 121));
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        Assert.Equal([false, true], m_heard);
    }

    [Fact]
    public void SettingTheSameValueOrSettingWithoutNotifyCallsNoListener()
    {
        var canvas = NewInteractiveCanvas();
        var toggle = NewToggle(canvas, new Vector2(0, 0));

        // The toggle is already on, so this is no change and must stay silent.
        toggle.isOn = true;
        Assert.Empty(m_heard);
        toggle.SetIsOnWithoutNotify(false);
        Assert.Empty(m_heard);
        // Skipping the listeners must not skip the graphic.
        Assert.False(toggle.graphic!.enabled);

        toggle.isOn = true;
        Assert.Equal([true], m_heard);
        Assert.True(toggle.graphic.enabled);
    }

    [Fact]
    public void ANonInteractableToggleIgnoresClicks()
    {
        var canvas = NewInteractiveCanvas();
        var toggle = NewToggle(canvas, new Vector2(0, 0));
        toggle.interactable = false;
        Host.Step();

        ClickAt(new Vector2(20, 20));

        Assert.True(toggle.isOn);
        Assert.Empty(m_heard);
    }

    [Fact]
    public void SubmitFlipsTheSelectedToggle()
    {
        var canvas = NewInteractiveCanvas();
        var toggle = NewToggle(canvas, new Vector2(0, 0));
        Host.Step();
        // The key press has no position; it reaches the toggle through the selection.
        Events.SetSelectedGameObject(toggle.gameObject);

        InputInjector.PressKey(KeyCode.Return);
        Host.Step();

        Assert.False(toggle.isOn);
        Assert.Equal([false], m_heard);
    }

    [Fact]
    public void RemovedListenersAreNotCalled()
    {
        var canvas = NewInteractiveCanvas();
        var toggle = NewToggle(canvas, new Vector2(0, 0));
        var other = new List<bool>();
        // Kept in a variable so that the same delegate is added and later removed.
        Action<bool> listener = other.Add;
        toggle.onValueChanged.AddListener(listener);

        // This first change reaches both lists, the second only m_heard, and the third neither.
        toggle.isOn = false;
        toggle.onValueChanged.RemoveListener(listener);
        toggle.isOn = true;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.isOn = false;

        Assert.Equal([false], other);
        Assert.Equal([false, true], m_heard);
    }
}
