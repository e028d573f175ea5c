using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.UI;

namespace Ky.Client.Tests.UI;

public sealed class EffectControllerTests : IDisposable
{
    const float Frame = 0.125f;

    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    static EffectController NewEffect(float particleSeconds, bool loop = false, bool automatic = false)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var particles = new GameObject("Sparks").AddComponent<ParticleSystem>();
        particles.transform.SetParent(go.transform);
        (particles.duration, particles.loop, particles.playOnAwake) = (particleSeconds, loop, false);
        var effect = go.AddComponent<EffectController>();
        (effect.playAutomatically, effect.autoRemove) = (automatic, !automatic);
        go.SetActive(true);
        return effect;
    }

    [Fact]
    public void ANonLoopingEffectAtTimeScale2StopsAfterHalfItsTimeCallsItsEndOnceAndGoesAfterTheFrame()
    {
        var effect = NewEffect(2f);
        var ended = 0;
        effect.onEffectEnd = () => ended++;
        effect.TimeScale = 2f;
        effect.Play();

        for (var i = 0; i < 8; i++)
            m_session.Host.Step(Frame);
        Assert.True(effect.isPlaying);
        Assert.Equal(0, ended);

        m_session.Host.Step(Frame);
        Assert.Equal(1, ended);
        Assert.False(Object.IsAlive(effect));
        m_session.Host.Step(Frame);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ItsTimeIsItsLongestPartAndALoopingPartMakesItLoop()
    {
        var effect = NewEffect(1.5f, loop: true);

        Assert.Equal(1.5f, effect.EffectTime);
        effect.Play();
        for (var i = 0; i < 20; i++)
            m_session.Host.Step(Frame);

        Assert.True(effect.isPlaying);
        Assert.True(effect.isAlive);
        Assert.True(Object.IsAlive(effect));
    }

    [Fact]
    public void PlayingAutomaticallyStartsOnTheFirstFrameAndStopWithResetDropsTheEnd()
    {
        var effect = NewEffect(1f, automatic: true);
        Assert.False(effect.isPlaying);
        var ended = 0;
        effect.onEffectEnd = () => ended++;

        m_session.Host.Step(Frame);
        Assert.True(effect.isPlaying);
        effect.Stop(true);
        m_session.Host.Step(Frame);

        Assert.Equal(0, ended);
        Assert.True(Object.IsAlive(effect));
    }

    [Fact]
    public void TheTimeScaleReachesAnimatorsAndSkeletonsAndTheirLengthsCount()
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var clip = ScriptableObject.CreateInstance<AnimationClip>();
        (clip.name, clip.length) = ("Pop", 3f);
        go.AddComponent<Animator>().clips = [clip];
        var data = ScriptableObject.CreateInstance<SkeletonData>();
        data.bones = [new BoneData { name = "root" }];
        data.animations = [new SkeletonAnimationData { name = "idle", duration = 4f }];
        var skeleton = go.AddComponent<SkeletonAnimation>();
        (skeleton.skeletonDataAsset, skeleton.animationName, skeleton.loop) = (data, "idle", false);
        var effect = go.AddComponent<EffectController>();
        go.SetActive(true);
        Assert.Equal(3f, effect.EffectTime);

        m_session.Host.Step(Frame);
        effect.TimeScale = 0.5f;

        Assert.Equal(4f, effect.EffectTime);
        Assert.Equal(0.5f, go.GetComponent<Animator>()!.speed);
        Assert.Equal(0.5f, skeleton.state!.timeScale);
    }
}
