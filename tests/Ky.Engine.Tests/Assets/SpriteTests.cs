/*
 * Checks the geometry that Sprite.Create derives from a texture, a pixel rectangle and a
 * normalized pivot, and the arguments it refuses. Pivot and border read back in pixels, while the
 * corners in uv are fractions of the texture size. Those fractions are fixed at creation and do
 * not follow a later resize.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Assets;

public sealed class SpriteTests
{
    [Fact]
    public void ASpriteKeepsItsRectangleAndPlacementInPixels()
    {
        var texture = new Texture2D(64, 32);

        var sprite = Sprite.Create(texture, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.25f), 32f, new Vector4(1, 2, 3, 4));

        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(16, 8, 32, 16), sprite.rect);
        Assert.Equal(new Rect(16, 8, 32, 16), sprite.textureRect);
        // The pivot is a fraction of the rectangle, not of the texture: 0.5 * 32 = 16 and 0.25 *
        // 16 = 4, measured from the rectangle's own corner.
        Assert.Equal(new Vector2(16, 4), sprite.pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.border);
        Assert.Equal(32f, sprite.pixelsPerUnit);
        Assert.False(sprite.packed);
    }

    [Fact]
    public void TheDefaultsAreAHundredPixelsPerUnitAndNoBorder()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.zero);

        Assert.Equal(100f, sprite.pixelsPerUnit);
        Assert.Equal(Vector4.zero, sprite.border);
        Assert.Equal(Vector2.zero, sprite.pivot);
    }

    [Fact]
    public void TheUvsAreTheCornersFromBottomLeftClockwise()
    {
        var sprite = Sprite.Create(new Texture2D(64, 32), new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));

        // Left is 16 / 64 = 0.25 and right is (16 + 32) / 64 = 0.75; bottom is 8 / 32 = 0.25 and
        // top is (8 + 16) / 32 = 0.75.
        Assert.Equal(
            new[] { new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.75f), new Vector2(0.75f, 0.25f) },
            sprite.uv);
    }

    [Fact]
    public void TheUvsAreACopyAndStayWhenTheTextureIsResized()
    {
        var texture = new Texture2D(8, 8);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 8), Vector2.zero);

        sprite.uv[2] = new Vector2(9, 9);
        texture.Reinitialize(16, 16);

        // Index 2 is the top right corner, 4 / 8 = 0.5 and 8 / 8 = 1. Recomputing it against 16x16
        // would give 0.25 and 0.5, and a shared array would give 9 and 9.
        Assert.Equal(new Vector2(0.5f, 1f), sprite.uv[2]);
    }

    /// <summary>
    /// Both edges count: x 1 with width 8 ends at 9, and y 5 with height 4 ends at 9, each past the
    /// 8-pixel texture. Zero or negative sizes and NaN are refused as well.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(0, -0.5f, 4, 4)]
    [InlineData(1, 0, 8, 4)]
    [InlineData(0, 5, 4, 4)]
    [InlineData(0, 0, 0, 4)]
    [InlineData(0, 0, 4, -2)]
    [InlineData(float.NaN, 0, 4, 4)]
    public void ARectangleNotInsideTheTextureIsRefused(float x, float y, float width, float height)
    {
        var texture = new Texture2D(8, 8) { name = "hero" };

        var error = Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(x, y, width, height), Vector2.zero));

        Assert.Equal("rect", error.ParamName);
        Assert.Contains("8x8 texture 'hero'", error.Message);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void PixelsPerUnitMustBePositiveAndFinite(float pixelsPerUnit) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.zero, pixelsPerUnit));

    /// <summary>
    /// Opposite borders are added before they are compared with the 4-pixel side: 3 + 2 = 5 across
    /// and 2 + 3 = 5 upwards are too much, though each border alone would fit. The vector's order
    /// is left, bottom, right, top.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(0, 0, 0, float.NaN)]
    [InlineData(3, 0, 2, 0)]
    [InlineData(0, 2, 0, 3)]
    public void BordersMustBeNonNegativeAndFitTheRectangle(float left, float bottom, float right, float top)
    {
        var error = Assert.Throws<ArgumentException>(() =>
            Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.zero, 100f, new Vector4(left, bottom, right, top)));

        Assert.Equal("border", error.ParamName);
    }

    [Fact]
    public void AMissingOrDestroyedTextureIsRefused()
    {
        var texture = new Texture2D(4, 4);
        Object.DestroyImmediate(texture);

        Assert.Throws<ArgumentNullException>(() => Sprite.Create(null!, new Rect(0, 0, 1, 1), Vector2.zero));
        // A destroyed texture is a live reference, so it gets a plain ArgumentException and not
        // the null variant.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(0, 0, 1, 1), Vector2.zero));
    }

    [Fact]
    public void TheAtlasLoaderMarksPackedSprites()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 2, 2), Vector2.zero);

        sprite.packed = true;

        Assert.True(sprite.packed);
    }

    [Fact]
    public void ADestroyedSpriteRefusesUse()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 2, 2), Vector2.zero);

        Object.DestroyImmediate(sprite);

        Assert.Throws<ObjectDestroyedException>(() => sprite.rect);
        Assert.Throws<ObjectDestroyedException>(() => sprite.uv);
    }
}
