/*
 * Assembles effect templates in code. A caller makes a Root, creates materials and hangs bursts,
 * streams, trails or meshes on it or on its children. Burst and Stream both describe their
 * particles in a ParticleLook and pass it to ParticleChild, differing mainly in whether they emit
 * once or steadily. The class keeps no state, so a caller that wants to share a material must hold
 * on to it and pass it in again.
 */
namespace Brinehold.Gameplay;

/// <summary>The particle pieces the weapon effects are made of, built once per template.</summary>
internal static class WeaponEffectBuilder
{
    public static Material Additive(string name)
    {
        var m = new Material("Particles/Unlit") { Name = name };
        // The one setting that separates this material from AlphaBlended, which leaves it at its
        // default. Both use the transparent queue, so they draw after opaque geometry.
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
        // Kept on the template for its copies: EffectLifetime destroys a copy that the pool didn't
        // make after this many seconds, so the value should cover the longest piece or the effect
        // is cut short.
        go.AddComponent<EffectLifetime>().lifetime = lifetime;
        return go;
    }

    /// <summary>A one-shot burst: <paramref name="count"/> particles at once, no looping.</summary>
    public static ParticleSystem Burst(GameObject parent, string name, int count, ParticleRange lifetime, ParticleRange speed,
        ParticleRange size, Color start, Color end, float endSize, Material material, ParticleShape shape = ParticleShape.Sphere,
        float shapeRadius = 0.5f, float shapeAngle = 25f, float gravity = 0f, float damping = 1f, Quaternion? rotation = null,
        float duration = 0.1f)
    {
        var look = new ParticleLook(lifetime, speed, size, start, end, endSize)
        {
            Shape = shape, ShapeRadius = shapeRadius, ShapeAngle = shapeAngle, Gravity = gravity, Damping = damping,
        };
        // The duration goes to the emission, while the lifetime range belongs to each particle, so
        // a 0.1 second burst can stay visible far longer.
        return ParticleChild(parent, name, Vector3.Zero, rotation, look, material).EmitOnce(count, duration);
    }

    /// <summary>A looping stream that the owner starts and stops (engine glow, smoke).</summary>
    public static ParticleSystem Stream(GameObject parent, string name, Vector3 localPosition, Quaternion localRotation, float rate, int max,
        ParticleRange lifetime, ParticleRange speed, ParticleRange size, Color start, Color end, float endSize, Material material)
    {
        // Angle, radius and damping are fixed here for all streams, and gravity is left at the
        // default of ParticleLook; callers control only what the parameters offer.
        var look = new ParticleLook(lifetime, speed, size, start, end, endSize) { ShapeAngle = 8f, ShapeRadius = 0.08f, Damping = 0.9f };
        return ParticleChild(parent, name, localPosition, localRotation, look, material).EmitSteadily(rate, max);
    }

    private static ParticleSystem ParticleChild(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation,
        ParticleLook look, Material material)
    {
        var go = Child(parent, name, localPosition);
        // Null leaves the new object's own rotation untouched, so a burst without one is aligned
        // with its parent.
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        var ps = go.AddComponent<ParticleSystem>();
        look.ApplyTo(ps);
        ps.Material = material;
        return ps;
    }

    /// <summary>An empty child object of <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Attached without keeping the world position, so the child takes on its parent's
        // placement and the position set next is relative to the parent.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A trail on <paramref name="go"/>, <paramref name="time"/> seconds long, narrowing from
    /// <paramref name="startWidth"/> to <paramref name="endWidth"/> as it fades from <paramref name="start"/> to <paramref name="end"/>.
    /// </summary>
    public static TrailRenderer AddTrail(GameObject go, float time, float startWidth, float endWidth, Color start, Color end, Material material)
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = startWidth;
        trail.EndWidth = endWidth;
        trail.StartColor = start;
        trail.EndColor = end;
        trail.SharedMaterial = material;
        return trail;
    }

    /// <summary>
    /// Adds a new filter and renderer on each call, so use it once per object and give a further
    /// mesh its own Child. Mesh and material are assigned as shared ones, so many objects can use
    /// the same pair.
    /// </summary>
    public static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
