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
        Restart();

        Assert.Equal(16, Resources.Load<SecretData>("des")!.KEY.Length);
        Assert.Equal(new byte[] { 9 }, Resources.Load<TextAsset>("proto/login")!.bytes);
        Assert.Null(Resources.Load("missing"));
        Assert.True(SceneManager.IsSceneRegistered("start"));
        SceneManager.LoadScene("start");
        Host.Step();
        Assert.NotNull(GameObject.Find("/GameBootstrap")?.GetComponent<Badge>());
    }

    [Fact]
    public void APackageWithoutResourcesAnswersNull()
    {
        Assert.Null(Resources.Load("des"));
        Assert.Empty(Logged);
    }
}
