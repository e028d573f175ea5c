/*
 * Exercises Material as a store of named properties on top of a shader: defaults, typed reads and
 * writes, copying, queue clamping and refusals. The convenience members color and mainTexture are
 * checked to be the same values as _Color and _MainTex. Version is the change signal, so one test
 * demands that it moves for each listed change and another that it stays when a value is set
 * again.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Assets;

public sealed class MaterialTests : EngineFixture
{
    static Shader Sprites => Shader.Find("Sprites/Default")!;

    [Fact]
    public void ANewMaterialIsWhiteWithoutTextureInTheShadersQueue()
    {
        var material = new Material(Sprites);

        Assert.Same(Sprites, material.shader);
        Assert.Equal(Color.white, material.color);
        Assert.Null(material.mainTexture);
        Assert.Equal(Vector2.zero, material.mainTextureOffset);
        Assert.Equal(Vector2.one, material.mainTextureScale);
        // A new material reads -1, the same value that negative settings are clamped to.
        Assert.Equal(-1, material.renderQueue);
        Assert.True(material.HasProperty("_Color"));
        Assert.True(material.HasProperty("_MainTex"));
        Assert.Equal(["_MainTex"], material.GetTexturePropertyNames());
    }

    [Fact]
    public void ColorAndMainTextureAreTheirNamedProperties()
    {
        var material = new Material(Sprites);
        var texture = new Texture2D(2, 2);

        material.color = Color.red;
        material.mainTexture = texture;

        // Write through the member and read through the name, then the other way round, so a
        // separately cached value would be caught in either direction.
        Assert.Equal(Color.red, material.GetColor("_Color"));
        Assert.Same(texture, material.GetTexture("_MainTex"));
        material.SetColor("_Color", Color.blue);
        Assert.Equal(Color.blue, material.color);
    }

    [Fact]
    public void EachKindOfPropertyReadsBackWhatWasSet()
    {
        var material = new Material(Sprites);
        var texture = new Texture2D(2, 2);

        material.SetFloat("_Cutoff", 0.25f);
        material.SetInt("_Stencil", 3);
        material.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        material.SetTexture("_Mask", texture);

        Assert.Equal(0.25f, material.GetFloat("_Cutoff"));
        Assert.Equal(3, material.GetInt("_Stencil"));
        // Numbers are readable through either accessor: the 3 stored by SetInt comes back as 3f.
        Assert.Equal(3f, material.GetFloat("_Stencil"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Wind"));
        // A vector reads as a colour component by component, x to r through w to a, and 2, 3 and 4
        // are not clamped to 1.
        Assert.Equal(new Color(1, 2, 3, 4), material.GetColor("_Wind"));
        Assert.Same(texture, material.GetTexture("_Mask"));
        // _Cutoff, _Stencil and _Wind are absent because they hold no texture, while _MainTex is
        // listed although nothing was assigned to it.
        Assert.Equal(["_MainTex", "_Mask"], material.GetTexturePropertyNames());
    }

    /// <summary>
    /// Rounding down would turn -2.9 into -3 and rounding to nearest would turn 0.7 into 1;
    /// truncation gives -2 and 0. The last case is 2 to the 24th, up to which a float holds each
    /// whole number exactly.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0)]
    [InlineData(-2.9f, -2)]
    [InlineData(16777216f, 16777216)]
    public void GetIntTruncatesTheFloatTowardZero(float value, int expected)
    {
        var material = new Material(Sprites);

        material.SetFloat("_Value", value);

        Assert.Equal(expected, material.GetInt("_Value"));
    }

    [Fact]
    public void MissingPropertiesReadAsZeroTransparentBlackOrNull()
    {
        var material = new Material(Sprites);

        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.Equal(0, material.GetInt("_Missing"));
        Assert.Equal(new Color(0, 0, 0, 0), material.GetColor("_Missing"));
        Assert.Equal(Vector4.zero, material.GetVector("_Missing"));
        Assert.Null(material.GetTexture("_Missing"));
        Assert.False(material.HasProperty("_Missing"));
    }

    [Fact]
    public void PropertyNamesAreCaseSensitive()
    {
        var material = new Material(Sprites);

        material.SetFloat("_Glow", 1f);

        Assert.Equal(0f, material.GetFloat("_glow"));
        Assert.False(material.HasProperty("_GLOW"));
        // _Color starts white, so transparent black here shows that the lower-case name did not
        // find it.
        Assert.Equal(new Color(0, 0, 0, 0), material.GetColor("_color"));
    }

    [Fact]
    public void ACopyHasEveryValueOfItsSourceAndChangesApart()
    {
        var source = new Material(Shader.Find("UI/Default")!) { name = "button", renderQueue = 3100, color = Color.green };
        var texture = new Texture2D(2, 2);
        source.mainTexture = texture;
        source.mainTextureOffset = new Vector2(0.5f, 0);
        source.mainTextureScale = new Vector2(2, 2);
        source.SetFloat("_Cutoff", 0.5f);
        source.SetVector("_Wind", Vector4.one);

        var copy = new Material(source);
        // The source is changed after the copy was made. The copy must keep 0.5 and must not gain
        // _Extra, which fails if both use one property table.
        source.SetFloat("_Cutoff", 0.9f);
        source.SetTexture("_Extra", texture);

        Assert.Equal("button", copy.name);
        Assert.Same(source.shader, copy.shader);
        Assert.Equal(3100, copy.renderQueue);
        Assert.Equal(Color.green, copy.color);
        // The texture itself is shared, not duplicated.
        Assert.Same(texture, copy.mainTexture);
        Assert.Equal(new Vector2(0.5f, 0), copy.mainTextureOffset);
        Assert.Equal(new Vector2(2, 2), copy.mainTextureScale);
        Assert.Equal(0.5f, copy.GetFloat("_Cutoff"));
        Assert.Equal(Vector4.one, copy.GetVector("_Wind"));
        Assert.False(copy.HasProperty("_Extra"));
    }

    /// <summary>
    /// Values below -1 become -1 and values above the maximum become Material.MaxRenderQueue; 2000
    /// lies in the range and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-100, -1)]
    [InlineData(2000, 2000)]
    [InlineData(9000, Material.MaxRenderQueue)]
    public void TheRenderQueueIsClamped(int set, int expected) =>
        Assert.Equal(expected, new Material(Sprites) { renderQueue = set }.renderQueue);

    /// <summary>
    /// Each action sets something a new Sprites/Default material does not already hold, such as
    /// black over white or a scale of zero over one. An entry that repeats a default would fail,
    /// because setting an equal value leaves the version alone.
    /// </summary>
    public static TheoryData<string, Action<Material>> Changes => new()
    {
        { "SetFloat", m => m.SetFloat("_Cutoff", 0.5f) },
        { "SetInt", m => m.SetInt("_Stencil", 1) },
        { "SetColor", m => m.SetColor("_Tint", Color.red) },
        { "SetVector", m => m.SetVector("_Wind", Vector4.one) },
        { "SetTexture", m => m.SetTexture("_Mask", new Texture2D(1, 1)) },
        { "color", m => m.color = Color.black },
        { "mainTexture", m => m.mainTexture = new Texture2D(1, 1) },
        { "mainTextureOffset", m => m.mainTextureOffset = Vector2.one },
        { "mainTextureScale", m => m.mainTextureScale = Vector2.zero },
        { "renderQueue", m => m.renderQueue = 3000 },
        { "shader", m => m.shader = Shader.Find("Other")! },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeMovesTheVersion(string what, Action<Material> change)
    {
        var material = new Material(Sprites);
        var version = material.Version;

        change(material);

        // Only a difference is required, not a step of one, so a setter may move the version by
        // more.
        Assert.True(material.Version != version, what);
    }

    [Fact]
    public void SettingTheSameValueAgainIsNoChange()
    {
        var material = new Material(Sprites);
        var texture = new Texture2D(1, 1);
        material.SetFloat("_Cutoff", 0.5f);
        material.mainTexture = texture;
        // The version is read after the first assignments, so just the repeats below are measured.
        var version = material.Version;

        material.SetFloat("_Cutoff", 0.5f);
        material.color = Color.white;
        material.mainTexture = texture;
        material.SetTexture("_MainTex", texture);
        // -5 is clamped to -1, which is the value already held, so the comparison has to use the
        // clamped value and not the one passed in.
        material.renderQueue = -5;
        material.mainTextureScale = Vector2.one;
        // Shader.Find answers the same object for the same name, which makes this a repeat as
        // well.
        material.shader = Sprites;

        Assert.Equal(version, material.Version);
    }

    [Fact]
    public void ASetTextureOfNullKeepsTheProperty()
    {
        var material = new Material(Sprites);
        material.SetTexture("_Mask", new Texture2D(1, 1));

        // Setting null is different from never setting: GetTexture answers null in both cases, but
        // HasProperty tells them apart.
        material.SetTexture("_Mask", null);

        Assert.True(material.HasProperty("_Mask"));
        Assert.Null(material.GetTexture("_Mask"));
    }

    [Fact]
    public void NullShadersSourcesAndNamesAreRefused()
    {
        var material = new Material(Sprites);
        var destroyed = new Material(Sprites);
        Object.DestroyImmediate(destroyed);

        // The casts choose between the shader and the material constructor, since a bare null
        // would fit both.
        Assert.Throws<ArgumentNullException>(() => new Material((Shader)null!));
        Assert.Throws<ArgumentNullException>(() => new Material((Material)null!));
        // Throws matches the exact type, so a destroyed source must be told apart from a null one,
        // which gives ArgumentNullException.
        Assert.Throws<ArgumentException>(() => new Material(destroyed));
        Assert.Throws<ArgumentNullException>(() => material.shader = null!);
        Assert.Throws<ArgumentNullException>(() => material.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => material.GetTexture(null!));
        Assert.Throws<ArgumentNullException>(() => material.HasProperty(null!));
    }

    [Fact]
    public void ADestroyedMaterialRefusesUse()
    {
        var material = new Material(Sprites);

        Object.DestroyImmediate(material);

        // A read and a write are both tried, as each has to check for destruction itself.
        Assert.Throws<ObjectDestroyedException>(() => material.color);
        Assert.Throws<ObjectDestroyedException>(() => material.SetFloat("_X", 1f));
    }
}
