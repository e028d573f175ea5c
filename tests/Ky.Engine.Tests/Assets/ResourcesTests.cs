/*
 * Covers what Resources answers from a package's content folder and from the engine's built-in
 * font. The first test writes a bundle and a scene into DataFolder, restarts the host and then
 * loads from both. The others need no files: a missing resource gives null, while an unknown
 * built-in name throws.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Bundles;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Assets;

public sealed class ResourcesTests : EngineFixture
{
    [Fact]
    public void BuiltInResourcesAndScenesComeFromThePackageContentFolder()
    {
        var bytes = new TestBundle("resources")
            .Add("des", "SecretData", "des.asset.json", """{ "fields": { "KEY": "AAECAwQFBgcICQoLDA0ODw==" } }""")
            .Add("proto/login", "TextAsset", "proto/login.bytes", new byte[] { 9 })
            .ToBytes();
        Directory.CreateDirectory(Path.Combine(DataFolder, "Resources"));
        File.WriteAllBytes(Path.Combine(DataFolder, "Resources", "resources.u3d"), bytes);
        Directory.CreateDirectory(Path.Combine(DataFolder, "Scenes"));
        File.WriteAllText(Path.Combine(DataFolder, "Scenes", "start.scene.json"), """[ { "name": "GameBootstrap", "components": [ { "type": "Badge" } ] } ]""");
        // The files have to be in place before the restart, because the checks below expect the
        // restarted host to know them.
        Restart();

        Assert.Equal(16, Resources.Load<SecretData>("des")!.KEY.Length);
        Assert.Equal(new byte[] { 9 }, Resources.Load<TextAsset>("proto/login")!.bytes);
        Assert.Null(Resources.Load("missing"));
        Assert.True(SceneManager.IsSceneRegistered("start"));
        SceneManager.LoadScene("start");
        // The scene's objects are looked up only after one host step has followed LoadScene.
        Host.Step();
        Assert.NotNull(GameObject.Find("/GameBootstrap")?.GetComponent<Badge>());
    }

    [Fact]
    public void APackageWithoutResourcesAnswersNull()
    {
        Assert.Null(Resources.Load("des"));
        // The absence of a resource bundle is a normal state and must not leave a log entry.
        Assert.Empty(Logged);
    }

    [Fact]
    public void The_built_in_font_is_one_object_under_each_of_its_names_and_lays_out_latin_text()
    {
        var font = Resources.GetBuiltinResource<Font>("LegacyRuntime.ttf");

        Assert.Same(font, Resources.GetBuiltinResource<Font>("Arial.ttf"));
        Assert.Equal(["DejaVuSans.ttf"], font.fontNames);
        var generator = new Ky.Engine.UI.TextGenerator();
        Assert.True(generator.GetPreferredWidth("Ky", new Ky.Engine.UI.TextGenerationSettings { font = font, fontSize = 20, scaleFactor = 1f }) > 10f);
    }

    /// <summary>
    /// The empty name is refused like an unknown one, and the message lists the accepted names.
    /// </summary>
    [Theory]
    [InlineData("Comic.ttf")]
    [InlineData("")]
    public void Other_built_in_names_are_refused_with_the_names_there_are(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => Resources.GetBuiltinResource<Font>(name));

        Assert.Contains("LegacyRuntime.ttf or Arial.ttf", error.Message);
    }
}
