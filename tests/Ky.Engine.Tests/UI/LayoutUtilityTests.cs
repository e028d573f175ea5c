/*
 * Checks how LayoutUtility settles a rectangle's sizes when more than one component on the object
 * has a say, here an Image with a 64 × 32 sprite and a LayoutElement. The queries read the
 * components as they stand, so no Host.Step is needed between a change and the next read.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class LayoutUtilityTests : UIFixture
{
    /// <summary>
    /// A negative size means no value, so { -1, -1, 1 } falls through to the image's 64 despite its
    /// higher priority. At priority 0 the two tie and the larger wins: 20 loses to 64, 100 beats
    /// it. In { 20, 30, 1 } the minimum of 30 lifts the preferred width to 30 as well.
    /// </summary>
    public static TheoryData<float, float, int, float, float> Priorities => new()
    {
        // element preferred width, element min width, element priority -> preferred, min (the image asks for 64 wide)
        { -1f, -1f, 1, 64f, 0f },
        { 20f, -1f, 1, 20f, 0f },
        { 20f, 30f, 1, 30f, 30f },
        { 20f, -1f, 0, 64f, 0f },
        { 100f, -1f, 0, 100f, 0f },
        { 20f, -1f, -1, 64f, 0f },
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void TheHighestPriorityWithAValueWinsAndTheLargestAtEqualPriority(float preferred, float min, int priority, float expectedPreferred, float expectedMin)
    {
        var canvas = NewCanvas();
        var image = NewGraphic<Image>("icon", canvas, Vector2.zero, new Vector2(10, 10));
        image.sprite = NewSprite(new Rect(0, 0, 64, 32));
        var element = image.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = preferred;
        element.minWidth = min;
        element.layoutPriority = priority;

        Assert.Equal(expectedPreferred, LayoutUtility.GetPreferredWidth(image.rectTransform));
        Assert.Equal(expectedMin, LayoutUtility.GetMinSize(image.rectTransform, 0));
        Assert.Equal(32f, LayoutUtility.GetPreferredSize(image.rectTransform, 1));
        Assert.Equal(0f, LayoutUtility.GetFlexibleWidth(image.rectTransform));
    }

    [Fact]
    public void DisabledElementsHaveNoSay()
    {
        var rect = NewRect("box", NewCanvas(), Vector2.zero, Vector2.one);
        var element = rect.gameObject.AddComponent<LayoutElement>();
        element.flexibleHeight = 2;
        element.minHeight = 5;
        Assert.Equal(2f, LayoutUtility.GetFlexibleHeight(rect));
        Assert.Equal(5f, LayoutUtility.GetMinHeight(rect));

        element.enabled = false;

        Assert.Equal(0f, LayoutUtility.GetFlexibleSize(rect, 1));
        Assert.Equal(0f, LayoutUtility.GetPreferredHeight(rect));
    }
}
