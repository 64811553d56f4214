using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The particle pieces the weapon effects are made of, built once per template.</summary>
internal static class WeaponEffectBuilder
{
    public static Material Additive(string name)
    {
        var m = new Material("Particles/Unlit") { Name = name };
        m.SetFloat("_Blend", 2f);
        m.RenderQueue = Material.TransparentQueue;
        return m;
    }

    public static Material AlphaBlended(string name)
    {
        var m = new Material("Particles/Unlit") { Name = name };
        m.RenderQueue = Material.TransparentQueue;
        return m;
    }

    public static GameObject Root(string name, float lifetime)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<EffectLifetime>().lifetime = lifetime;
        return go;
    }

    /// <summary>A one-shot burst: <paramref name="count"/> particles at once, no looping.</summary>
    public static ParticleSystem Burst(GameObject parent, string name, int count, ParticleRange lifetime, ParticleRange speed,
        ParticleRange size, Color start, Color end, float endSize, Material material, ParticleShape shape = ParticleShape.Sphere,
        float shapeRadius = 0.5f, float shapeAngle = 25f, float gravity = 0f, float damping = 1f, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = start;
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeEnd = end;
        ps.EndSizeMultiplier = endSize;
        ps.Shape = shape;
        ps.ShapeRadius = shapeRadius;
        ps.ShapeAngle = shapeAngle;
        ps.GravityModifier = gravity;
        ps.Damping = damping;
        ps.Material = material;
        return ps;
    }

    /// <summary>A looping stream that the owner starts and stops (engine glow, smoke).</summary>
    public static ParticleSystem Stream(GameObject parent, string name, Vector3 localPosition, Quaternion localRotation, float rate, int max,
        ParticleRange lifetime, ParticleRange speed, ParticleRange size, Color start, Color end, float endSize, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.MaxParticles = max;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = start;
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeEnd = end;
        ps.EndSizeMultiplier = endSize;
        ps.ShapeAngle = 8f;
        ps.ShapeRadius = 0.08f;
        ps.Damping = 0.9f;
        ps.Material = material;
        return ps;
    }

    public static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
