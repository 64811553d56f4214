namespace Brinehold.Gameplay;

/// <summary>The two ways the effects emit: one burst per cycle, or a steady looping stream.</summary>
public static class ParticleEmission
{
    /// <summary>One burst of <paramref name="count"/> particles <paramref name="at"/> seconds into a single cycle of <paramref name="duration"/>.</summary>
    public static ParticleSystem EmitOnce(this ParticleSystem ps, int count, float duration, float at = 0f)
    {
        ps.Looping = false;
        ps.Duration = duration;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(at, count)];
        ps.MaxParticles = count;
        return ps;
    }

    /// <summary>A looping stream of <paramref name="rate"/> particles a second, at most <paramref name="max"/> alive.</summary>
    public static ParticleSystem EmitSteadily(this ParticleSystem ps, float rate, int max)
    {
        ps.Looping = true;
        ps.EmissionRate = rate;
        ps.MaxParticles = max;
        return ps;
    }
}
