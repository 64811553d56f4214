namespace Brinehold.Gameplay;

/// <summary>
/// How the particles of one effect start and change over their life: lifetime, speed and size at
/// birth, the colour they are born with and fade to, how much they grow, and the shape they leave
/// from. What is not given keeps the particle system's own default.
/// </summary>
public readonly record struct ParticleLook(ParticleRange Lifetime, ParticleRange Speed, ParticleRange Size, Color Start, Color End, float EndSize)
{
    /// <summary>The tint at birth that the colour over life starts from.</summary>
    public Color FadeFrom { get; init; } = Color.White;
    public ParticleShape Shape { get; init; } = ParticleShape.Cone;
    public float ShapeRadius { get; init; } = 1f;
    public float ShapeAngle { get; init; } = 25f;
    public float Gravity { get; init; }
    public float Damping { get; init; } = 1f;

    public void ApplyTo(ParticleSystem ps)
    {
        ps.StartLifetime = Lifetime;
        ps.StartSpeed = Speed;
        ps.StartSize = Size;
        ps.StartColor = Start;
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = FadeFrom;
        ps.ColorOverLifetimeEnd = End;
        ps.EndSizeMultiplier = EndSize;
        ps.Shape = Shape;
        ps.ShapeRadius = ShapeRadius;
        ps.ShapeAngle = ShapeAngle;
        ps.GravityModifier = Gravity;
        ps.Damping = Damping;
    }
}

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
