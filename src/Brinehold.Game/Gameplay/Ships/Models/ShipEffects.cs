namespace Brinehold.Gameplay;

/// <summary>
/// The particle effects of ships, sized to read from the battle camera a hundred and more units
/// away: damage smoke and fire, the destruction explosion with its debris and the foam of a sinking
/// hull, the splash of a crashing flyer. Each is a child object with its systems; none plays on its own.
/// </summary>
public sealed class ShipEffects
{
    private readonly Material _additive;
    private readonly Material _blended;

    public ShipEffects()
    {
        _additive = new Material("Particles/Unlit") { Name = "Ship Fx Additive", RenderQueue = Material.TransparentQueue };
        _additive.SetFloat("_Blend", 2f);
        _blended = new Material("Particles/Unlit") { Name = "Ship Fx Blended", RenderQueue = Material.TransparentQueue };
    }

    private static readonly Quaternion s_up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    private ParticleSystem Make(Transform parent, string name, Vector3 localPosition, Material material, ParticleLook look, bool additive = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = s_up;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Material = material;
        ps.SortingOrder = additive ? 1 : 0;
        look.ApplyTo(ps);
        return ps;
    }

    private static readonly Color s_clear = new(1f, 1f, 1f, 0f);

    /// <summary>Damage smoke: a dark column that leans downwind and spreads.</summary>
    public ParticleSystem Smoke(Transform parent, Vector3 at, float scale) =>
        Make(parent, "Smoke", at, _blended, new ParticleLook(new(3f, 4.5f), new(2.5f, 4f), new(1.4f * scale, 2.2f * scale),
            Start: new Color(0.16f, 0.15f, 0.15f, 0.8f), End: new Color(1.6f, 1.6f, 1.6f, 0f), EndSize: 3.2f)
        {
            ShapeAngle = 10f, ShapeRadius = 0.3f * scale, Damping = 0.75f,
        }).EmitSteadily(rate: 10f, max: 60);

    /// <summary>Deck fire: short bright flames, with foam spreading at the waterline once the hull goes down.</summary>
    public ParticleSystem Fire(Transform parent, Vector3 at, float scale, float foamRadius)
    {
        var ps = Make(parent, "Fire", at, _additive, new ParticleLook(new(0.6f, 1f), new(2f, 3.5f), new(1.6f * scale, 2.6f * scale),
            Start: new Color(1f, 0.7f, 0.25f, 1f), End: new Color(0.8f, 0.2f, 0.05f, 0f), EndSize: 0.35f)
        {
            FadeFrom = new Color(1f, 1f, 0.8f, 1f), ShapeAngle = 18f, ShapeRadius = 0.6f * scale,
        }, additive: true).EmitSteadily(rate: 34f, max: 60);
        if (foamRadius > 0f)
        {
            // The foam rides at the waterline below the fire, spreading flat from the hull.
            Make(ps.Transform, "Sinking Foam", new Vector3(0f, -at.Y + 0.1f, 0f), _blended, new ParticleLook(new(2.5f, 3.5f), new(0.6f, 1.4f),
                new(1.6f * scale, 2.6f * scale), Start: new Color(1f, 1f, 1f, 0.9f), End: s_clear, EndSize: 2.2f)
            {
                ShapeAngle = 88f, ShapeRadius = foamRadius, Damping = 0.4f,
            }).EmitSteadily(rate: 18f, max: 70);
        }
        return ps;
    }

    /// <summary>The destruction blast: a fireball burst, a flash and dark debris smoke.</summary>
    public ParticleSystem Explosion(Transform parent, Vector3 at, float scale)
    {
        var ps = Make(parent, "Explosion", at, _additive, new ParticleLook(new(0.55f, 1.1f), new(5f * scale, 11f * scale),
            new(2.5f * scale, 4.5f * scale), Start: new Color(1f, 0.82f, 0.4f, 1f), End: new Color(0.9f, 0.25f, 0.05f, 0f), EndSize: 1.8f)
        {
            FadeFrom = new Color(1f, 1f, 0.92f, 1f), Shape = ParticleShape.Sphere, ShapeRadius = 0.8f * scale, Damping = 0.08f,
        }, additive: true).EmitOnce(48, duration: 0.5f);

        Make(ps.Transform, "Debris Smoke", Vector3.Zero, _blended, new ParticleLook(new(1.6f, 2.6f), new(2f * scale, 5f * scale),
            new(2.5f * scale, 4f * scale), Start: new Color(0.2f, 0.18f, 0.17f, 0.55f), End: new Color(1.4f, 1.4f, 1.4f, 0f), EndSize: 2.2f)
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 1f * scale, Damping = 0.2f,
        }).EmitOnce(12, duration: 0.6f, at: 0.15f);

        Make(ps.Transform, "Water Column", Vector3.Zero, _blended, new ParticleLook(new(1f, 1.5f), new(9f * scale, 14f * scale),
            new(1.5f * scale, 2.5f * scale), Start: new Color(0.92f, 0.95f, 1f, 0.85f), End: s_clear, EndSize: 1.6f)
        {
            ShapeAngle = 14f, ShapeRadius = 0.8f * scale, Gravity = 1.4f,
        }).EmitOnce(16, duration: 0.4f);
        return ps;
    }

    /// <summary>The splash of a flyer hitting the sea: a white crown thrown up and falling back, and a foam ring.</summary>
    public ParticleSystem Splash(Transform parent, Vector3 at, float scale)
    {
        var ps = Make(parent, "Water Impact", at, _blended, new ParticleLook(new(1f, 1.6f), new(7f * scale, 13f * scale),
            new(1.8f * scale, 3.2f * scale), Start: new Color(1f, 1f, 1f, 1f), End: s_clear, EndSize: 1.5f)
        {
            ShapeAngle = 28f, ShapeRadius = 0.8f * scale, Gravity = 1.5f,
        }).EmitOnce(40, duration: 0.4f);

        var ring = Make(ps.Transform, "Foam Ring", Vector3.Zero, _blended, new ParticleLook(new(1.8f, 2.6f), new(2f * scale, 3.5f * scale),
            new(1.5f * scale, 2.2f * scale), Start: new Color(1f, 1f, 1f, 0.95f), End: s_clear, EndSize: 2f)
        {
            ShapeAngle = 90f, ShapeRadius = 0.5f * scale, Damping = 0.3f,
        }).EmitOnce(20, duration: 0.3f);
        ring.Transform.LocalRotation = Quaternion.Identity;
        return ps;
    }
}
