/*
 * Checks Shader.Find as a per-host cache keyed by exact name. A name that is not null or empty
 * gets a shader object, the same one on repeated calls until it is destroyed or the host restarts.
 */
using Ky.Engine.Assets;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Assets;

public sealed class ShaderTests : EngineFixture
{
    [Fact]
    public void FindAnswersTheSameShaderForTheSameName()
    {
        var sprite = Shader.Find("Sprites/Default");

        Assert.NotNull(sprite);
        Assert.Same(sprite, Shader.Find("Sprites/Default"));
        Assert.Equal("Sprites/Default", sprite.name);
        Assert.True(sprite.isSupported);
    }

    [Fact]
    public void NamesAreCaseSensitiveAndAnyNameIsTaken()
    {
        var lower = Shader.Find("ui/default");
        var upper = Shader.Find("UI/Default");
        var madeUp = Shader.Find("Custom/Nobody Draws This");

        Assert.NotSame(lower, upper);
        // Finding a shader does not prove that anything can draw with it: an invented name is
        // answered too.
        Assert.NotNull(madeUp);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoNameFindsNothing(string? name) => Assert.Null(Shader.Find(name));

    [Fact]
    public void ADestroyedShaderIsReplacedByANewOne()
    {
        var first = Shader.Find("Unlit/Texture")!;

        Object.DestroyImmediate(first);
        var second = Shader.Find("Unlit/Texture");

        // The cache must not hand back the destroyed object, so the second call has to make a new
        // one.
        Assert.NotSame(first, second);
        Assert.True(Object.IsAlive(second));
    }

    [Fact]
    public void ANewHostStartsWithNoShaders()
    {
        var before = Shader.Find("Unlit/Color")!;
        // Marks the old shader, so that a true value after the restart shows that no state was
        // carried over.
        before.isSupported = false;

        Restart();

        var after = Shader.Find("Unlit/Color")!;
        Assert.NotSame(before, after);
        Assert.True(after.isSupported);
    }
}
