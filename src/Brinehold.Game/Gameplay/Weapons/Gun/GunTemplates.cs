namespace Brinehold.Gameplay;

/// <summary>
/// The machine gun's authored pieces, made in code: the tracer round (a glowing slug with a short
/// trail), the impact of a round on a hull or the water, and the muzzle flash.
/// </summary>
public static class GunTemplates
{
    /// <summary>The template key the gun data names for its tracer round.</summary>
    public const string TracerBulletKey = "tracer-bullet";

    public static GunProjectile BuildTracerBullet()
    {
        var root = GameObject.CreateTemplate("Tracer Bullet");
        var bullet = root.AddComponent<GunProjectile>();
        WeaponEffectBuilder.AddMesh(root, MeshBuilder.Box(new Vector3(0.07f, 0.07f, 2.2f), Color.White),
            new Material("Unlit") { Name = "Tracer", Color = new Color(1f, 0.86f, 0.42f) });
        var trail = WeaponEffectBuilder.AddTrail(root, 0.12f, 0.09f, 0.02f, new Color(1f, 0.75f, 0.3f, 0.9f), new Color(1f, 0.45f, 0.1f, 0f),
            WeaponEffectBuilder.Additive("Tracer Trail"));
        trail.MinVertexDistance = 0.5f;
        bullet.impactFxPrefab = BuildBulletImpact();
        return bullet;
    }

    /// <summary>Sparks and a puff of spray where a round lands; it faces the camera so it reads on hulls and water alike.</summary>
    public static GameObject BuildBulletImpact()
    {
        var root = WeaponEffectBuilder.Root("Gun Impact", 1.6f);
        root.AddComponent<ExplosionFaceCameraY>();
        WeaponEffectBuilder.Burst(root, "Sparks", 14, new ParticleRange(0.2f, 0.45f), new ParticleRange(6f, 14f), new ParticleRange(0.35f, 0.6f),
            new Color(1f, 0.9f, 0.55f, 1f), new Color(1f, 0.45f, 0.1f, 0f), 0.6f, WeaponEffectBuilder.Additive("Gun Sparks"), gravity: 1.2f);
        WeaponEffectBuilder.Burst(root, "Flash", 3, new ParticleRange(0.08f, 0.14f), new ParticleRange(0f, 0.2f), new ParticleRange(2.4f, 3.4f),
            new Color(1f, 0.8f, 0.4f, 1f), new Color(1f, 0.5f, 0.2f, 0f), 1.5f, WeaponEffectBuilder.Additive("Gun Hit Flash"), shapeRadius: 0.05f);
        WeaponEffectBuilder.Burst(root, "Spray", 10, new ParticleRange(0.5f, 0.9f), new ParticleRange(3f, 7f), new ParticleRange(0.8f, 1.4f),
            new Color(0.9f, 0.95f, 1f, 0.8f), new Color(0.85f, 0.9f, 0.95f, 0f), 2.2f, WeaponEffectBuilder.Additive("Gun Spray"),
            ParticleShape.Cone, 0.2f, 30f, 1f, 0.9f, Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        return root;
    }

    /// <summary>A muzzle object for under the fire camera, with its flash.</summary>
    public static GameObject BuildMuzzle(Transform parent, Vector3 localPosition)
    {
        var go = new GameObject("Muzzle");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var flash = go.AddComponent<GunMuzzleFlash>();
        var star = new GameObject("Flash");
        star.Transform.SetParent(go.Transform, worldPositionStays: false);
        star.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        star.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
        var mesh = new MeshBuilder()
            .AddQuad(new Vector3(-0.5f, -0.08f, 0f), new Vector3(-0.5f, 0.08f, 0f), new Vector3(0.5f, 0.08f, 0f), new Vector3(0.5f, -0.08f, 0f), Color.White)
            .AddQuad(new Vector3(-0.08f, -0.5f, 0f), new Vector3(-0.08f, 0.5f, 0f), new Vector3(0.08f, 0.5f, 0f), new Vector3(0.08f, -0.5f, 0f), Color.White)
            .ToMesh("Muzzle Flash");
        var material = WeaponEffectBuilder.Additive("Muzzle Flash");
        material.Color = new Color(1f, 0.8f, 0.4f);
        material.SetFloat("_Cull", 0f);
        WeaponEffectBuilder.AddMesh(star, mesh, material);
        flash.flashMesh = star.GetComponent<MeshRenderer>();
        flash.flashMesh!.Enabled = false;
        var sparks = WeaponEffectBuilder.Stream(go, "Sparks", new Vector3(0f, 0f, 1f), Quaternion.Identity, 0f, 60,
            new ParticleRange(0.05f, 0.12f), new ParticleRange(8f, 16f), new ParticleRange(0.08f, 0.16f),
            new Color(1f, 0.85f, 0.45f, 1f), new Color(1f, 0.4f, 0.1f, 0f), 0.5f, WeaponEffectBuilder.Additive("Muzzle Sparks"));
        sparks.ShapeAngle = 10f;
        return go;
    }
}
