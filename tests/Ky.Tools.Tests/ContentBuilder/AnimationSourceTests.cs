/*
 * Builds animation clips, skeletons and an effect template from JSON sources and loads the result
 * in a headless engine. Each test starts from the demo source tree, adds its files to ui/main.u3d
 * and calls Build. The two good cases then open the bundles that ui/main.u3d depends on, load the
 * assets and check that values and references came through. The last test feeds in bad sources and
 * looks for the file and the reason among the problems of the build exception.
 */
using Ky.ContentBuilder;
using Ky.Engine.Animation;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.UI;

namespace Ky.Tools.Tests.ContentBuilder;

public sealed class AnimationSourceTests
{
    /// <summary>
    /// The two keys run from 1 at time 0 to 2 at time 1, so the value halfway is 1.5, which the
    /// first test checks.
    /// </summary>
    const string Clip = """
        { "length": 1, "loop": true,
          "curves": [ { "path": "Arm", "property": "localScale.y", "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 2 } ] } ] }
        """;

    /// <summary>
    /// Bones are given parent first, as the builder demands: arm names root, which stands before
    /// it. The coin sprite lives in another bundle, so its reference names the bundle as well as
    /// the asset.
    /// </summary>
    const string Skeleton = """
        { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 1 } ],
          "slots": [ { "name": "hand", "bone": "arm", "attachment": "coin" } ],
          "attachments": [ { "slot": "hand", "name": "coin", "sprite": { "asset": "coin", "bundle": "ui/icons.u3d" } } ],
          "animations": [ { "name": "idle", "duration": 2,
                            "bones": [ { "bone": "arm", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 2, "value": 30 } ] } ] } ] }
        """;

    static BuildReport Build(SourceTree tree) =>
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = tree.Source, Output = tree.Output }).Build();

    [Fact]
    public void AClipAndASkeletonAreBuiltIntoDataObjectsThatLoadWithTheirReferences()
    {
        using var tree = SourceTree.Demo();
        tree.Text("bundles/ui/main.u3d/wave.anim.json", Clip).Text("bundles/ui/main.u3d/hero.skeleton.json", Skeleton);
        var package = Build(tree).PackageFolder;

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        // The skeleton's coin is in ui/icons.u3d, so the dependencies are opened before anything
        // is loaded from ui/main.u3d.
        foreach (var dependency in new[] { "textures/logo.u3d", "ui/icons.u3d" })
            AssetBundle.LoadFromFile(Path.Combine(package, dependency));
        var bundle = AssetBundle.LoadFromFile(Path.Combine(package, "ui/main.u3d"))!;
        var clip = bundle.LoadAsset<AnimationClip>("wave")!;
        var skeleton = bundle.LoadAsset<SkeletonData>("hero")!;

        Assert.True(clip.loop);
        Assert.Equal(1.5f, clip.curves[0].Evaluate(0.5f));
        Assert.Equal("coin", skeleton.attachments[0].sprite!.name);
        Assert.Equal(2f, skeleton.FindAnimation("idle")!.duration);
    }

    [Fact]
    public void AnEffectTemplateRefersToTheClipAndTheSkeletonAndKeepsItsParticleSettings()
    {
        using var tree = SourceTree.Demo();
        tree.Text("bundles/ui/main.u3d/wave.anim.json", Clip).Text("bundles/ui/main.u3d/hero.skeleton.json", Skeleton);
        // References to wave and hero give no bundle because both are built into ui/main.u3d
        // beside the template; coin comes from ui/icons.u3d and has to name it.
        tree.Text("bundles/ui/main.u3d/Burst.prefab.json", """
            { "name": "Burst",
              "components": [
                { "type": "ParticleSystem", "fields": { "duration": 2, "loop": true, "bursts": [ { "time": 0.5, "count": 8 } ],
                                                        "startColor": [1, 0.5, 0, 1], "playOnAwake": false } },
                { "type": "ParticleSystemRenderer", "fields": { "sprite": { "asset": "coin", "bundle": "ui/icons.u3d" } } },
                { "type": "Animator", "fields": { "clips": [ { "asset": "wave" } ] } },
                { "type": "EffectController", "fields": { "autoRemove": false } } ],
              "children": [ { "name": "Hero", "components": [ { "type": "SkeletonAnimation",
                              "fields": { "skeletonDataAsset": { "asset": "hero" }, "animationName": "idle" } } ] } ] }
            """);
        var package = Build(tree).PackageFolder;

        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(tree.Root, "data"), ContentPath = package });
        foreach (var dependency in new[] { "textures/logo.u3d", "ui/icons.u3d" })
            AssetBundle.LoadFromFile(Path.Combine(package, dependency));
        var template = AssetBundle.LoadFromFile(Path.Combine(package, "ui/main.u3d"))!.LoadAsset<GameObject>("Burst")!;
        // The checks below read the copy, not the template, so settings and references must
        // survive instantiation as well as the build.
        var copy = Ky.Engine.Core.Object.Instantiate(template);

        var particles = copy.GetComponent<ParticleSystem>()!;
        // The green part of startColor is compared because its 0.5 differs from the 1 and 0 of its
        // neighbours, so swapped channels would fail.
        Assert.Equal((2f, true, 8, 0.5f), (particles.duration, particles.loop, particles.bursts[0].count, particles.startColor.g));
        Assert.Equal("coin", copy.GetComponent<ParticleSystemRenderer>()!.sprite!.name);
        Assert.Equal("wave", copy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        // The template sets only autoRemove on the controller. The expected 2 equals the duration
        // of the particle system and of the idle animation, not the clip's length of 1.
        Assert.Equal(2f, copy.GetComponent<EffectController>()!.EffectTime);
        Assert.Equal("idle", copy.transform.Find("Hero")!.GetComponent<SkeletonAnimation>()!.AnimationName);
    }

    /// <summary>
    /// Each case breaks one rule: a property the builder does not know, a curve without keys, a
    /// parent missing from the bones before it, a slot on a bone that does not exist, and a
    /// misspelt field name.
    /// </summary>
    [Theory]
    [InlineData("bad.anim.json", """{ "curves": [ { "property": "position.x", "keys": [ { "time": 0, "value": 1 } ] } ] }""", "unknown property 'position.x'")]
    [InlineData("bad.anim.json", """{ "curves": [ { "property": "color.a", "keys": [] } ] }""", "has no keys")]
    [InlineData("bad.skeleton.json", """{ "bones": [ { "name": "arm", "parent": "root" } ] }""", "its parent 'root' is not a bone given before it")]
    [InlineData("bad.skeleton.json", """{ "slots": [ { "name": "hand", "bone": "arm" } ] }""", "its bone 'arm' is not a bone")]
    [InlineData("bad.skeleton.json", """{ "bonez": [] }""", "bonez")]
    public void ABadClipOrSkeletonFailsTheBuildNamingTheFileAndTheProblem(string file, string text, string problem)
    {
        using var tree = SourceTree.Demo();
        tree.Text("bundles/ui/main.u3d/" + file, text);

        var error = Assert.Throws<ContentBuildException>(() => Build(tree));

        // One and the same problem must hold both the file name and the reason; two separate
        // problems that each hold one of them do not pass.
        Assert.Contains(error.Problems, p => p.Contains(file, StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
    }
}
