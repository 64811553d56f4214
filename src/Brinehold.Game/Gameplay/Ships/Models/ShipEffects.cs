using System.Numerics;
using Brinehold.Engine;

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

    private ParticleSystem Make(Transform parent, string name, Vector3 localPosition, Material material, bool additive = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = s_up;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Material = material;
        ps.SortingOrder = additive ? 1 : 0;
        return ps;
    }

    /// <summary>Damage smoke: a dark column that leans downwind and spreads.</summary>
    public ParticleSystem Smoke(Transform parent, Vector3 at, float scale)
    {
        var ps = Make(parent, "Smoke", at, _blended);
        ps.Looping = true;
        ps.EmissionRate = 10f;
        ps.MaxParticles = 60;
        ps.StartLifetime = new ParticleRange(3f, 4.5f);
        ps.StartSpeed = new ParticleRange(2.5f, 4f);
        ps.StartSize = new ParticleRange(1.4f * scale, 2.2f * scale);
        ps.EndSizeMultiplier = 3.2f;
        ps.ShapeAngle = 10f;
        ps.ShapeRadius = 0.3f * scale;
        ps.StartColor = new Color(0.16f, 0.15f, 0.15f, 0.8f);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = new Color(1.6f, 1.6f, 1.6f, 0f);
        ps.Damping = 0.75f;
        return ps;
    }

    /// <summary>Deck fire: short bright flames, with foam spreading at the waterline once the hull goes down.</summary>
    public ParticleSystem Fire(Transform parent, Vector3 at, float scale, float foamRadius)
    {
        var ps = Make(parent, "Fire", at, _additive, additive: true);
        ps.Looping = true;
        ps.EmissionRate = 34f;
        ps.MaxParticles = 60;
        ps.StartLifetime = new ParticleRange(0.6f, 1f);
        ps.StartSpeed = new ParticleRange(2f, 3.5f);
        ps.StartSize = new ParticleRange(1.6f * scale, 2.6f * scale);
        ps.EndSizeMultiplier = 0.35f;
        ps.ShapeAngle = 18f;
        ps.ShapeRadius = 0.6f * scale;
        ps.StartColor = new Color(1f, 0.7f, 0.25f, 1f);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = new Color(1f, 1f, 0.8f, 1f);
        ps.ColorOverLifetimeEnd = new Color(0.8f, 0.2f, 0.05f, 0f);
        if (foamRadius > 0f)
        {
            // The foam rides at the waterline below the fire, spreading flat from the hull.
            var foam = Make(ps.Transform, "Sinking Foam", new Vector3(0f, -at.Y + 0.1f, 0f), _blended);
            foam.Looping = true;
            foam.ShapeAngle = 88f;
            foam.ShapeRadius = foamRadius;
            foam.EmissionRate = 18f;
            foam.MaxParticles = 70;
            foam.StartLifetime = new ParticleRange(2.5f, 3.5f);
            foam.StartSpeed = new ParticleRange(0.6f, 1.4f);
            foam.StartSize = new ParticleRange(1.6f * scale, 2.6f * scale);
            foam.EndSizeMultiplier = 2.2f;
            foam.Damping = 0.4f;
            foam.StartColor = new Color(1f, 1f, 1f, 0.9f);
            foam.ColorOverLifetimeEnabled = true;
            foam.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        }
        return ps;
    }

    /// <summary>The destruction blast: a fireball burst, a flash and dark debris smoke.</summary>
    public ParticleSystem Explosion(Transform parent, Vector3 at, float scale)
    {
        var ps = Make(parent, "Explosion", at, _additive, additive: true);
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 48)];
        ps.MaxParticles = 48;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.8f * scale;
        ps.StartLifetime = new ParticleRange(0.55f, 1.1f);
        ps.StartSpeed = new ParticleRange(5f * scale, 11f * scale);
        ps.StartSize = new ParticleRange(2.5f * scale, 4.5f * scale);
        ps.EndSizeMultiplier = 1.8f;
        ps.Damping = 0.08f;
        ps.StartColor = new Color(1f, 0.82f, 0.4f, 1f);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = new Color(1f, 1f, 0.92f, 1f);
        ps.ColorOverLifetimeEnd = new Color(0.9f, 0.25f, 0.05f, 0f);

        var debris = Make(ps.Transform, "Debris Smoke", Vector3.Zero, _blended);
        debris.Looping = false;
        debris.Duration = 0.6f;
        debris.EmissionRate = 0f;
        debris.Bursts = [new ParticleBurst(0.15f, 12)];
        debris.MaxParticles = 12;
        debris.Shape = ParticleShape.Sphere;
        debris.ShapeRadius = 1f * scale;
        debris.StartLifetime = new ParticleRange(1.6f, 2.6f);
        debris.StartSpeed = new ParticleRange(2f * scale, 5f * scale);
        debris.StartSize = new ParticleRange(2.5f * scale, 4f * scale);
        debris.EndSizeMultiplier = 2.2f;
        debris.Damping = 0.2f;
        debris.StartColor = new Color(0.2f, 0.18f, 0.17f, 0.55f);
        debris.ColorOverLifetimeEnabled = true;
        debris.ColorOverLifetimeEnd = new Color(1.4f, 1.4f, 1.4f, 0f);

        var spray = Make(ps.Transform, "Water Column", Vector3.Zero, _blended);
        spray.Looping = false;
        spray.Duration = 0.4f;
        spray.EmissionRate = 0f;
        spray.Bursts = [new ParticleBurst(0f, 16)];
        spray.MaxParticles = 16;
        spray.ShapeAngle = 14f;
        spray.ShapeRadius = 0.8f * scale;
        spray.StartLifetime = new ParticleRange(1f, 1.5f);
        spray.StartSpeed = new ParticleRange(9f * scale, 14f * scale);
        spray.StartSize = new ParticleRange(1.5f * scale, 2.5f * scale);
        spray.GravityModifier = 1.4f;
        spray.EndSizeMultiplier = 1.6f;
        spray.StartColor = new Color(0.92f, 0.95f, 1f, 0.85f);
        spray.ColorOverLifetimeEnabled = true;
        spray.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }

    /// <summary>The splash of a flyer hitting the sea: a white crown thrown up and falling back, and a foam ring.</summary>
    public ParticleSystem Splash(Transform parent, Vector3 at, float scale)
    {
        var ps = Make(parent, "Water Impact", at, _blended);
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.MaxParticles = 40;
        ps.ShapeAngle = 28f;
        ps.ShapeRadius = 0.8f * scale;
        ps.StartLifetime = new ParticleRange(1f, 1.6f);
        ps.StartSpeed = new ParticleRange(7f * scale, 13f * scale);
        ps.StartSize = new ParticleRange(1.8f * scale, 3.2f * scale);
        ps.GravityModifier = 1.5f;
        ps.EndSizeMultiplier = 1.5f;
        ps.StartColor = new Color(1f, 1f, 1f, 1f);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);

        var ring = Make(ps.Transform, "Foam Ring", Vector3.Zero, _blended);
        ring.Transform.LocalRotation = Quaternion.Identity;
        ring.Looping = false;
        ring.Duration = 0.3f;
        ring.EmissionRate = 0f;
        ring.Bursts = [new ParticleBurst(0f, 20)];
        ring.MaxParticles = 20;
        ring.ShapeAngle = 90f;
        ring.ShapeRadius = 0.5f * scale;
        ring.StartLifetime = new ParticleRange(1.8f, 2.6f);
        ring.StartSpeed = new ParticleRange(2f * scale, 3.5f * scale);
        ring.StartSize = new ParticleRange(1.5f * scale, 2.2f * scale);
        ring.EndSizeMultiplier = 2f;
        ring.Damping = 0.3f;
        ring.StartColor = new Color(1f, 1f, 1f, 0.95f);
        ring.ColorOverLifetimeEnabled = true;
        ring.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }
}
