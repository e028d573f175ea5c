/*
 * Checks particle emission, ageing, stopping and drawing by stepping the host in fixed frames.
 * NewSystem builds a system with known settings, a test adjusts them before calling Play, and
 * Host.Step or Simulate then moves time forward. The Particles helper reads back the live
 * particles for closer checks. The expected numbers rely on a particle having age 0 at the end of
 * the frame that emits it.
 */
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.Engine.Hosting;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineFixture
{
    const float Frame = 0.1f;

    /// <summary>
    /// With playOnAwake off, a test can finish its settings before calling Play. The lifetime of
    /// 0.5 s and speed of 2 hold unless a test overrides them, and the seed is fixed so that runs
    /// repeat.
    /// </summary>
    static ParticleSystem NewSystem(float duration = 1f, bool loop = false, float rate = 0f, params ParticleBurst[] bursts)
    {
        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        (system.duration, system.loop, system.rateOverTime, system.bursts) = (duration, loop, rate, bursts);
        (system.startLifetime, system.startSpeed, system.randomSeed) = (0.5f, 2f, 7);
        return system;
    }

    static float Round(float value) => MathF.Round(value, 4);

    static Particle[] Particles(ParticleSystem system)
    {
        // GetParticles fills the buffer and returns the live count, so the buffer is sized for the
        // maximum and its unused tail is cut off.
        var particles = new Particle[system.maxParticles];
        return particles[..system.GetParticles(particles)];
    }

    [Fact]
    public void ABurstEmitsItsCountOnceAndEachParticleLivesItsLifetime()
    {
        var system = NewSystem(duration: 0.2f, bursts: new ParticleBurst { time = 0f, count = 12 });
        system.Play();

        Host.Step(Frame);
        Assert.Equal(12, system.particleCount);
        Assert.All(Particles(system), p => Assert.Equal(0.5f, p.startLifetime));
        for (var i = 0; i < 3; i++)
            Host.Step(Frame);
        // Four frames have passed, but the first one emitted the particles at age 0, so they are
        // 0.3 s old. The system still counts as alive although its 0.2 s duration is over.
        Assert.All(Particles(system), p => Assert.Equal(0.3f, p.age, 1e-4f));
        Assert.True(system.IsAlive());

        Host.Step(Frame);
        Host.Step(Frame);
        // Two more frames bring the age to 0.5, the full lifetime, and a particle that reaches it
        // is removed.
        Assert.Equal(0, system.particleCount);
        Assert.False(system.IsAlive());
        Assert.False(system.isPlaying);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 20)]
    public void ALoopingSystemBurstsEveryCycleAndAnotherOnlyInItsFirst(bool loop, int expected)
    {
        var system = NewSystem(duration: 0.3f, loop: loop, bursts: new ParticleBurst { time = 0.1f, count = 10 });
        // The lifetime outlasts the test, so no particle dies and the count equals the total
        // emitted. Six frames cover 0.6 s, two cycles of 0.3 s, which means two bursts of 10 when
        // looping and one otherwise.
        system.startLifetime = 10f;
        system.Play();

        for (var i = 0; i < 6; i++)
            Host.Step(Frame);

        Assert.Equal(expected, system.particleCount);
        Assert.Equal(loop, system.isEmitting);
    }

    [Fact]
    public void TheRateEmitsWholeParticlesAndCarriesTheRest()
    {
        var system = NewSystem(duration: 10f, rate: 25f);
        system.startLifetime = 10f;
        system.Play();

        Host.Step(Frame);
        // 25 per second over 0.1 s is 2.5: two are emitted and 0.5 is carried, so the next frame
        // has 3 to emit and the total is 5.
        Assert.Equal(2, system.particleCount);
        Host.Step(Frame);
        Assert.Equal(5, system.particleCount);
    }

    [Fact]
    public void ColourAndSizeFollowTheLifeAndParticlesFlyAlongTheObjectsUp()
    {
        var system = NewSystem(bursts: new ParticleBurst { count = 1 });
        // A zero angle removes the spread, so the particle flies exactly along up.
        system.shapeAngle = 0f;
        system.startLifetime = 1f;
        (system.colorOverLifetime, system.startColor, system.endColor) = (true, Color.red, Color.blue);
        (system.sizeOverLifetime, system.startSize, system.endSize) = (true, 1f, 0f);
        system.Play();
        Host.Step(0.25f);

        // Without a restart, the particle emitted by the step above is kept and ages from 0 to
        // 0.5, half its life. That mixes red and blue equally, halves the size and moves it 2 *
        // 0.5 = 1 unit.
        system.Simulate(0.5f, withChildren: false, restart: false);

        var particle = Assert.Single(Particles(system));
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (Round(particle.color.r), Round(particle.color.g), Round(particle.color.b), Round(particle.color.a)));
        Assert.Equal(0.5f, particle.size, 1e-4f);
        Approx.Equal(new Vector3(0f, 1f, 0f), particle.position, 1e-4f);
    }

    [Fact]
    public void StoppingEndsEmissionWhileLiveParticlesFinishAndAChildStillEmittingKeepsTheParentAlive()
    {
        var parent = NewSystem(duration: 5f, rate: 10f);
        var child = NewSystem(bursts: new ParticleBurst { count = 3 });
        child.transform.SetParent(parent.transform);
        // Play also starts the child, which is why the child is emitting below without a call of
        // its own.
        parent.Play();
        Host.Step(Frame);

        parent.Stop(withChildren: false);

        Assert.False(parent.isEmitting);
        Assert.True(child.isEmitting);
        Assert.True(parent.IsAlive(true));
        // Two seconds outlast the child's 1 s duration plus the 0.5 s lifetime, but not the
        // parent's 5 s duration, so the parent ends only because it was stopped.
        for (var i = 0; i < 20; i++)
            Host.Step(Frame);
        Assert.False(parent.IsAlive(true));
    }

    [Fact]
    public void TheRendererDrawsOneSquarePerParticleInTheParticlesColour()
    {
        ((HeadlessBackend)Host.Backend).RecordsRenderList = true;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // The camera looks along +z, so from z = -10 it faces the particles, which zero speed
        // keeps from flying off.
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var system = NewSystem(bursts: new ParticleBurst { count = 4 });
        system.startSpeed = 0f;
        system.startColor = Color.green;
        system.gameObject.AddComponent<ParticleSystemRenderer>();
        system.Play();

        Host.Step(Frame);

        var pass = ((HeadlessBackend)Host.Backend).RenderList.GetPass(0);
        var command = Assert.Single(pass.commands);
        // A square takes two triangles of three indices each, so four particles need 24 indices,
        // all in a single draw command.
        Assert.Equal(4 * 2, command.indexCount / 3);
        Assert.All(pass.vertices.ToArray(), v => Assert.Equal(new Color32(0, 255, 0, 255), v.color));
    }
}
