/*
 * Checks how an Animator samples a clip's curves onto a small hierarchy and what it reports about
 * its state. NewClip makes a one-second clip and NewAnimated a root with a sprite and a child for
 * its curves to drive. Time moves either through Update, called directly with a number of seconds,
 * or through Host.Step, which runs whole frames. The last test needs no animator and looks only at
 * the clip's own validation.
 */
using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineFixture
{
    // Over 1 s the child "Arm" moves 0 → 2 → 1 along x, and the root's sprite fades from opaque to clear by 0.5 s.
    static AnimationClip NewClip(bool loop)
    {
        var clip = ScriptableObject.CreateInstance<AnimationClip>();
        clip.name = "Wave";
        clip.length = 1f;
        clip.loop = loop;
        // The first path must match the child's name in NewAnimated. The second curve has no path
        // and so drives the animator's own object.
        clip.curves =
        [
            new AnimationCurveBinding { path = "Arm", property = "localPosition.x", keys = [new(0f, 0f), new(0.5f, 2f), new(1f, 1f)] },
            new AnimationCurveBinding { property = "color.a", keys = [new(0f, 1f), new(0.5f, 0f)] },
        ];
        return clip;
    }

    static (Animator Animator, Transform Arm, SpriteRenderer Sprite) NewAnimated(AnimationClip clip)
    {
        var root = new GameObject("Root");
        // The root stays inactive until its clips are set, so the animator finds them when it is
        // enabled.
        root.SetActive(false);
        var sprite = root.AddComponent<SpriteRenderer>();
        var arm = new GameObject("Arm").transform;
        arm.SetParent(root.transform);
        var animator = root.AddComponent<Animator>();
        animator.clips = [clip];
        root.SetActive(true);
        return (animator, arm, sprite);
    }

    /// <summary>
    /// At 0.25 s both curves are halfway between keys: x = 1 and alpha = 0.5. At 0.75 s x is
    /// halfway from 2 back to 1, while alpha has been past its last key since 0.5 s and stays 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.75f, 1.5f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(3f, 1f, 0f)]
    public void AClipSampledAtAndBetweenItsKeysSetsTheValuesAndHoldsItsLastOnesAtTheEnd(float seconds, float x, float alpha)
    {
        var (animator, arm, sprite) = NewAnimated(NewClip(loop: false));

        animator.Update(seconds);

        Assert.Equal(x, arm.localPosition.x, 1e-4f);
        Assert.Equal(alpha, sprite.color.a, 1e-4f);
        // The normalized time is not clamped: after 3 s of the 1 s clip it reads 3, although the
        // pose holds.
        Assert.Equal(seconds, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-4f);
    }

    [Fact]
    public void ALoopingClipWrapsAndTheSpeedScalesTheFrames()
    {
        var (animator, arm, _) = NewAnimated(NewClip(loop: true));
        animator.speed = 2f;

        // Two steps of 0.3125 s at speed 2 make 1.25 s.
        Host.Step(0.3125f);
        Host.Step(0.3125f);

        // 1.25 s into a 1 s clip: 0.25 s into the second pass.
        Assert.Equal(1f, arm.localPosition.x, 1e-4f);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Wave"));
        Assert.Equal(1.25f, state.normalizedTime, 1e-4f);
        // The length is the clip's own and is not divided by the speed.
        Assert.Equal(1f, state.length);
    }

    [Fact]
    public void PlayingTheCurrentStateByHashRestartsItAndAnUnknownStateIsAWarning()
    {
        var (animator, arm, _) = NewAnimated(NewClip(loop: false));
        animator.Update(0.5f);

        // At 0.5 s x was 2. Play applies the pose at time 0 at once, since no Update comes before
        // the check.
        animator.Play(animator.GetCurrentAnimatorStateInfo(0).shortNameHash, 0, 0f);
        Assert.Equal(0f, arm.localPosition.x);

        animator.Play("Missing");
        Assert.Contains(Logged, line => line.Contains("no state 'Missing'"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
    }

    [Fact]
    public void BeforeItIsEnabledTheFirstClipIsTheStateAtItsStart()
    {
        var go = new GameObject("Idle");
        // The object is never activated here, so the state has to come from the clips alone.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.clips = [NewClip(loop: true)];

        var state = animator.GetCurrentAnimatorStateInfo(0);

        Assert.Equal(("Wave", 1f, 0f), (state.name, state.length, state.normalizedTime));
    }

    [Fact]
    public void AClipNamesItsProblems()
    {
        var clip = NewClip(loop: false);
        // Each change causes one problem: the keys run backwards in time, and the property name is
        // unknown. The untouched clip at the end shows that the helper's data is otherwise valid.
        clip.curves[0].keys = [new(1f, 0f), new(0.5f, 1f)];
        clip.curves[1].property = "colour.a";

        Assert.Equal(2, clip.Problems().Count);
        Assert.Contains(clip.Problems(), p => p.Contains("unknown property 'colour.a'"));
        Assert.Contains(clip.Problems(), p => p.Contains("key 1 (time 0.5) comes before key 0"));
        Assert.Empty(NewClip(loop: true).Problems());
    }
}
