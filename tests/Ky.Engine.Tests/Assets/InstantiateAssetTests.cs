/*
 * Copies one asset of several kinds with Object.Instantiate, then changes the copy or compares its
 * values with the source. A sprite copy still points at its source's texture, and a shader refuses
 * to be copied at all.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Bundles;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Assets;

public sealed class InstantiateAssetTests : EngineFixture
{
    [Fact]
    public void CopiesOfAssetsWorkAndChangeIndependently()
    {
        var material = new Material(Shader.Find("UI/Default")!);
        material.SetInt("_type", 2);
        var materialCopy = Object.Instantiate(material);
        materialCopy.SetInt("_type", 3);
        // The source must still read 2 after the copy was set to 3, which fails if the two share
        // their property storage.
        Assert.Equal((2, 3), (material.GetInt("_type"), materialCopy.GetInt("_type")));
        Assert.Equal("(Clone)", materialCopy.name);

        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.red);
        var textureCopy = Object.Instantiate(texture);
        textureCopy.SetPixel(0, 0, Color.blue);
        Assert.Equal(Color.red, texture.GetPixel(0, 0));
        Assert.Equal((Color.blue, FilterMode.Point), (textureCopy.GetPixel(0, 0), textureCopy.filterMode));

        var sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0f), 50f, new Vector4(1, 0, 1, 0));
        var spriteCopy = Object.Instantiate(sprite);
        Assert.Equal((sprite.pivot, sprite.border, sprite.pixelsPerUnit), (spriteCopy.pivot, spriteCopy.border, spriteCopy.pixelsPerUnit));
        // Only the sprite is duplicated: the reference to the texture is carried over, so both
        // sprites draw on the same pixels.
        Assert.Same(texture, spriteCopy.texture);

        Assert.Equal("abc", Object.Instantiate(new TextAsset("abc")).text);

        var clip = AudioClip.Create("beep", 4, 1, 8000);
        clip.SetData([0.1f, 0.2f, 0.3f, 0.4f], 0);
        var clipCopy = Object.Instantiate(clip);
        clipCopy.SetData([0f, 0f, 0f, 0f], 0);
        var samples = new float[4];
        clip.GetData(samples, 0);
        // The copy was overwritten with zeros, so a shared sample buffer would show zeros here.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], samples);

        var data = ScriptableObject.CreateInstance<SecretData>();
        data.version = "3";
        Assert.Equal("3", Object.Instantiate(data).version);
    }

    [Fact]
    public void ShadersAreFoundByNameNotCopied()
    {
        var error = Assert.Throws<ArgumentException>(() => Object.Instantiate(Shader.Find("UI/Default")!));
        Assert.Contains("cannot be instantiated", error.Message);
    }
}
