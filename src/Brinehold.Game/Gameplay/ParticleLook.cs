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
