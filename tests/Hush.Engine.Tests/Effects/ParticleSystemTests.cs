/*
 * Tests particle emission, ageing and shutdown by running simulated time and then reading the
 * particle count or a single particle. Each test builds its system through Make, which sets it up
 * while its object is inactive, and advances the host by seconds or by one frame. Expected counts
 * follow from rate, burst and lifetime, with a margin of one where a frame boundary can shift an
 * emission.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Effects;

[Collection("World")]
public sealed class ParticleSystemTests : WorldTest
{
    /// <summary>
    /// The object stays inactive until setup has run, so the system first becomes active with its
    /// final settings. A burst at time 0 or a short duration would otherwise depend on the
    /// defaults.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Flame");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    private void Seconds(float s) => Host.StepSeconds(s);

    [Fact]
    public void RateAndBurstsEmitAndLifetimeEndsParticles()
    {
        var ps = Make(p =>
        {
            p.emissionRate = 20f;
            p.startLifetime = 0.5f;
            p.bursts = new[] { new ParticleBurst { time = 0f, count = 30 } };
        });

        Seconds(0.25f);
        // The burst gives 30 and the rate 20 × 0.25 = 5, give or take one.
        Assert.InRange(ps.ParticleCount, 30 + 4, 30 + 6);
        Seconds(1f);
        // At 1.25 s the burst is long dead. Only the last 0.5 s of emission is alive, 20 × 0.5 =
        // 10 particles.
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void StopLetsParticlesLiveOutAndHidingClearsAndShowingReplays()
    {
        var ps = Make(p =>
        {
            p.emissionRate = 50f;
            p.startLifetime = 1f;
        });
        Seconds(0.5f);
        ps.Stop();
        var left = ps.ParticleCount;
        Assert.True(left > 0);
        Assert.False(ps.IsEmitting);
        // The oldest particle is about 0.8 s old after this, still under its lifetime of 1 s, so
        // none may be missing yet.
        Seconds(0.3f);
        Assert.Equal(left, ps.ParticleCount);
        Seconds(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.GameObject.SetActive(false);
        Assert.DoesNotContain(ps, World.GetSystem<RenderScene>().ParticleSystems);
        // Showing the object starts emission again even though Stop was called before it was
        // hidden.
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsEmitting);
        Assert.Contains(ps, World.GetSystem<RenderScene>().ParticleSystems);
    }

    [Fact]
    public void ColourAndSizeChangeOverLifeAndWorldSpaceParticlesStayBehind()
    {
        var ps = Make(p =>
        {
            p.emissionRate = 0f;
            p.looping = false;
            p.startLifetime = 1f;
            p.startSpeed = 0f;
            p.startSize = 2f;
            p.startColor = Color.White;
            p.colorOverLifetime = true;
            p.endColor = new Color(1, 0, 0, 0);
            p.sizeOverLifetime = true;
            p.endSizeMultiplier = 0f;
            p.simulationSpace = ParticleSimulationSpace.World;
            p.bursts = new[] { new ParticleBurst { time = 0f, count = 5 } };
        });
        // One frame lets the burst come out at the origin before the object moves; otherwise the
        // particles would be born at x = 10.
        Host.StepFrame();
        ps.Transform.Position = new Vector3(10, 0, 0);
        Seconds(0.5f);

        var p0 = ps.Particles[0];
        // Half of the 1 s life has passed: size goes from 2 towards 2 × 0 and stands at 1, and
        // alpha goes from 1 to 0 and stands at 0.5.
        Assert.Equal(0.5f, p0.NormalizedAge, 1);
        Assert.Equal(1f, p0.Size, 1);
        Assert.Equal(0.5f, p0.Color.A, 1);
        Assert.Equal(0f, p0.Position.X, 3);
    }

    [Fact]
    public void OneShotEffectDestroysItselfWhenDone()
    {
        var ps = Make(p =>
        {
            p.looping = false;
            p.duration = 0.2f;
            p.emissionRate = 0f;
            p.startLifetime = 0.3f;
            p.bursts = new[] { new ParticleBurst { time = 0f, count = 8 } };
            p.stopAction = ParticleStopAction.Destroy;
        });
        Seconds(0.1f);
        Assert.Equal(8, ps.ParticleCount);
        // By 1.1 s both the 0.2 s duration and the 0.3 s lifetime are over, which is when the stop
        // action applies.
        Seconds(1f);
        Assert.True(ps.GameObject.IsDestroyed);
    }
}
