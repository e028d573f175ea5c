/*
 * Checks how GameUtil and UIButton change an image's look through the "_type" value of its
 * material. An effect gives the image its own UIButton material, and grey overrides other looks
 * until it is lifted.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.UI;
using Ky.Util;

namespace Ky.Client.Tests.UI;

public sealed class UIButtonTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    static Image NewImage()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Button", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        return go.AddComponent<Image>();
    }

    static int TypeOf(Image image) => image.material.GetInt("_type");

    [Theory]
    [InlineData(UIEffectType.None)]
    [InlineData(UIEffectType.Light)]
    [InlineData(UIEffectType.Dark)]
    [InlineData(UIEffectType.Gray)]
    public void AnEffectGivesADefaultImageItsOwnUIButtonMaterialWithTheType(UIEffectType type)
    {
        var image = NewImage();
        // Kept to show that the effect goes to a separate material: writing "_type" into this one
        // would change other images drawn with it.
        var shared = image.material;

        GameUtil.SetUIEffect(image, (int)type);

        Assert.NotSame(shared, image.material);
        Assert.Equal("UIButton", image.material.shader.name);
        Assert.Equal((int)type, TypeOf(image));
        Assert.Equal(0, shared.GetInt("_type"));
    }

    [Fact]
    public void AGreyButtonStaysGreyWhateverOtherLookItIsGivenUntilItIsUngreyed()
    {
        var image = NewImage();
        GameUtil.SetGray(image.gameObject, true);
        var button = image.GetComponent<UIButton>()!;

        button.SetUIEffect(UIEffectType.Light);
        // Light is refused while the button is grey.
        Assert.Equal((int)UIEffectType.Gray, TypeOf(image));

        GameUtil.SetGray(image, false);
        // Ungreying gives None, not Light: a look asked for during grey is dropped, not kept for
        // later.
        Assert.Equal((int)UIEffectType.None, TypeOf(image));
        button.SetUIEffect(UIEffectType.Dark);
        Assert.Equal((int)UIEffectType.Dark, TypeOf(image));
        // Greying and ungreying work on the same UIButton and do not stack up components.
        Assert.Single(image.GetComponents<UIButton>());
    }

    [Fact]
    public void GreyingAnObjectWithoutAnImageDoesNothing()
    {
        var plain = new GameObject("Plain");

        GameUtil.SetGray(plain, true);

        Assert.Null(plain.GetComponent<UIButton>());
    }
}
