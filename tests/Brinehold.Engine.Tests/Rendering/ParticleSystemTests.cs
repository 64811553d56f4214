/*
 * Runs particle systems through simulated time and checks how many particles live, when playing
 * ends, and what reaches child systems. MakeSystem configures each system while its object is
 * inactive, then activates it, and the tests step the engine with known times so that counts can
 * be worked out from rate, bursts and lifetime. The last test guards the shared random generator
 * against being advanced by particles.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object stays inactive until setup has run, so the system starts with its final settings.
    /// The lifetime of 100 outlasts the simulated times here, so particles die only where setup,
    /// which runs after it, sets a shorter one.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateEmitsPerSecondAndBurstsFireOncePerCycle()
    {
        using var engine = TestEngine.Create();
        var ps = MakeSystem(p =>
        {
            p.EmissionRate = 30f;
            p.Duration = 1f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 7)];
        });

        engine.StepFrames(30, 1f / 60f); // half a second: 15 from the rate, both bursts
        Assert.Equal(15 + 5 + 7, ps.ParticleCount);
        engine.StepFrames(60, 1f / 60f); // the next cycle fires both bursts again
        // After 90 frames, 1.5 seconds, the rate gives 45. The bursts have fired at 0 and 1 and at
        // 0.5 and 1.5, twice each.
        Assert.Equal(45 + 10 + 14, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsAndDeadParticlesAreRemoved()
    {
        using var engine = TestEngine.Create();
        var ps = MakeSystem(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 500)];
            p.MaxParticles = 120;
            p.StartLifetime = 0.5f;
        });
        // The burst asks for 500 at once, but only 120 fit under the cap.
        engine.Step();
        Assert.Equal(120, ps.ParticleCount);
        engine.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void OneShotEndsPlayingWhenItsParticlesDieAndStopOrClearWork()
    {
        using var engine = TestEngine.Create();
        var ps = MakeSystem(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.EmissionRate = 100f;
            p.StartLifetime = 0.3f;
        });
        // Emission ends at 0.2 seconds with 100 × 0.2 = 20 particles. None has reached its 0.3
        // seconds yet, so the system still plays without emitting; by 0.65 seconds the last one is
        // gone.
        engine.StepSeconds(0.25f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(20, ps.ParticleCount);
        engine.StepSeconds(0.4f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);

        ps.Play();
        engine.StepSeconds(0.1f);
        Assert.True(ps.ParticleCount > 0);
        // Clearing leaves no particles to wait for, so the system counts as stopped without
        // another step.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void ScaledTimeFreezesAtZeroTimeScaleUnlessUnscaled()
    {
        using var engine = TestEngine.Create();
        var scaled = MakeSystem(p => p.EmissionRate = 60f);
        var unscaled = MakeSystem(p => { p.EmissionRate = 60f; p.UseUnscaledTime = true; });
        // With time frozen only the unscaled system advances: 60 frames of 1/60 second at 60 per
        // second give 60.
        engine.TimeScale = 0f;
        engine.StepFrames(60, 1f / 60f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(60, unscaled.ParticleCount);
    }

    [Fact]
    public void PlayStopAndClearReachChildrenAndParticlesFallUnderGravity()
    {
        using var engine = TestEngine.Create();
        // With no start speed, the fall below comes from gravity alone.
        var parent = MakeSystem(p => { p.EmissionRate = 10f; p.StartSpeed = 0f; p.GravityModifier = 1f; });
        var child = MakeSystem(p => p.EmissionRate = 10f);
        child.Transform.SetParent(parent.Transform);
        engine.StepSeconds(1f);
        Assert.True(parent.Particles[0].Position.Y < -1f);

        // Called on the parent but checked on the child, to show that the call travels down the
        // hierarchy.
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void ParticlesDoNotDrawFromTheSharedRandomGenerator()
    {
        using var engine = TestEngine.Create(seed: 7);
        // Notes the first value for seed 7, then rewinds the generator. Had the system drawn from
        // it, the value read at the end would be a later one.
        float expected = EngineRandom.Value;
        EngineRandom.InitState(7);
        // A speed range and a sphere shape make the system need random numbers.
        var ps = MakeSystem(p => { p.EmissionRate = 100f; p.StartSpeed = new ParticleRange(1f, 5f); p.Shape = ParticleShape.Sphere; });
        engine.StepSeconds(0.5f);
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(expected, EngineRandom.Value);
        _ = Vector3.Zero;
    }
}
