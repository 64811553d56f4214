/*
 * Holds fog settings whose numeric limits are enforced only when Validate is called, since the
 * fields are freely writable.
 */
namespace Brinehold.Core;

public sealed class AtmosphereFogSettings
{
    public bool OverrideFog = true;
    public bool Enabled = true;
    public AtmosphereFogMode Mode = AtmosphereFogMode.ExponentialSquared;
    public Color Color = new(0.55f, 0.62f, 0.68f, 1f);
    public float Density = 0.012f;
    public float StartDistance;
    public float EndDistance = 300f;

    public void Validate()
    {
        Density = MathF.Max(0f, Density);
        StartDistance = MathF.Max(0f, StartDistance);
        // Must follow the StartDistance clamp: a start of -5 and an end of -10 then both become 0.
        EndDistance = MathF.Max(EndDistance, StartDistance);
    }
}
