/*
 * Assembles the drone and its effects from meshes, particle bursts and trails when called.
 * BuildDrone is the way in: it makes the body, collider, trail and haze, then calls the other
 * Build methods and stores their results in the fields of the SingleDrone it returns, so that one
 * component leads to the whole set. Nothing is cached, so each call creates new templates. The
 * models are laid out along Z, with the nose toward +Z and the exhaust toward -Z.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The attack drone's template and its effects, made in code: a grey delta-wing drone with a
/// pusher prop, a white exhaust trail and engine haze; a water splash, an impact fireball, the
/// blast of a drone shot down, the flash at the enemy ship's launcher and its interceptor round.
/// </summary>
public static class AttackDroneTemplates
{
    // Bursts on the water open upward: the half below the surface would never be seen.
    private static readonly Quaternion Up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    public static SingleDrone BuildDrone()
    {
        var root = GameObject.CreateTemplate("AttackDrone");
        var drone = root.AddComponent<SingleDrone>();

        // The mesh goes on a child, while the SingleDrone, the collider and the effects hang on
        // the root; with worldPositionStays false the child takes its pose relative to the root.
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var grey = new Color(0.42f, 0.45f, 0.47f);
        var dark = new Color(0.2f, 0.21f, 0.23f);
        // A quarter turn about X that carries +Y to +Z, laying upright shapes along the drone's
        // length. The matrix on the left applies first, so shapes turn and then shift: a point at
        // y = 3.2 goes to z = 3.2 and, moved by -1.6, ends at z = 1.6, where the nose cone is
        // placed. Swapping the factors would turn the shift too and push the part off along Y.
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        // The wing outline gets the same turn, so its Y becomes Z: the 4.8 wide edge lands at -0.9
        // - 0.2 = -1.1 and the 0.7 wide edge at 0.9 - 0.2 = 0.7, which makes it taper toward the
        // nose. The two crossed boxes at z = -1.75 are the prop; they are part of this single mesh
        // and cannot turn apart from the body.
        var b = new MeshBuilder()
            .AddCylinder(Vector3.Zero, 0.32f, 3.2f, 12, grey, along * Matrix4x4.CreateTranslation(0f, 0f, -1.6f))
            .AddCone(Vector3.Zero, 0.32f, 0.9f, 12, new Color(0.75f, 0.2f, 0.12f), along * Matrix4x4.CreateTranslation(0f, 0f, 1.6f))
            .AddExtrusion([new Vector2(-2.4f, -0.9f), new Vector2(2.4f, -0.9f), new Vector2(0.35f, 0.9f), new Vector2(-0.35f, 0.9f)], 0.08f, grey,
                Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.04f, -0.2f))
            .AddBox(new Vector3(0f, 0.45f, -1.3f), new Vector3(0.06f, 0.8f, 0.6f), dark)
            .AddBox(new Vector3(0f, 0f, -1.75f), new Vector3(1.3f, 0.06f, 0.12f), dark)
            .AddBox(new Vector3(0f, 0f, -1.75f), new Vector3(0.12f, 1.3f, 0.06f), dark);
        WeaponEffectBuilder.AddMesh(body, b.ToMesh("AttackDrone"), new Material("Lit") { Name = "Attack Drone" });

        var hull = root.AddComponent<SphereCollider>();
        // Smaller than the model, whose wing tips lie 2.4 out from the centre line.
        hull.Radius = 1.2f;

        // Starts at z = -1.8, just behind the prop at -1.75, and the haze at -1.9, so neither
        // begins inside the body.
        var trail = WeaponEffectBuilder.AddTrail(WeaponEffectBuilder.Child(root, "Exhaust Trail", new Vector3(0f, 0f, -1.8f)), 0.9f, 0.45f, 0.05f,
            new Color(1f, 1f, 1f, 0.75f), new Color(0.85f, 0.9f, 1f, 0f), WeaponEffectBuilder.AlphaBlended("Drone Trail"));
        trail.MinVertexDistance = 0.4f;

        WeaponEffectBuilder.Stream(root, "Engine Haze", new Vector3(0f, 0f, -1.9f), Rotation.LookRotation(-Vector3.UnitZ), 24f, 48,
            new ParticleRange(0.25f, 0.45f), new ParticleRange(1f, 2f), new ParticleRange(0.25f, 0.4f),
            new Color(1f, 0.7f, 0.35f, 0.8f), new Color(0.6f, 0.6f, 0.6f, 0f), 2.2f, WeaponEffectBuilder.Additive("Drone Engine"));

        drone.waterSplashFxPrefab = BuildWaterSplash();
        drone.impactFxPrefab = BuildImpact();
        drone.interceptFxPrefab = BuildInterceptBlast();
        drone.interceptLaunchFxPrefab = BuildInterceptLaunch();
        drone.interceptProjectileFxPrefab = BuildInterceptProjectile();
        return drone;
    }

    public static GameObject BuildWaterSplash()
    {
        var root = WeaponEffectBuilder.Root("Drone Water Splash", 2.5f);
        // One material serves both bursts. The column's narrow cone of 18 throws water upward,
        // while the ring's 85 spreads it almost flat over the surface.
        var foam = WeaponEffectBuilder.Additive("Splash");
        WeaponEffectBuilder.Burst(root, "Column", 48, new ParticleRange(0.9f, 1.6f), new ParticleRange(9f, 18f), new ParticleRange(2f, 3.6f),
            new Color(0.92f, 0.97f, 1f, 0.95f), new Color(0.8f, 0.9f, 0.95f, 0f), 2.4f, foam, ParticleShape.Cone, 0.8f, 18f, 1.6f, 0.9f,
            Up);
        WeaponEffectBuilder.Burst(root, "Ring", 36, new ParticleRange(0.7f, 1.3f), new ParticleRange(5f, 9f), new ParticleRange(2.2f, 3.4f),
            new Color(0.85f, 0.93f, 0.97f, 0.8f), new Color(0.8f, 0.9f, 0.95f, 0f), 2f, foam, ParticleShape.Cone, 0.5f, 85f, 0.4f, 0.8f,
            Up);
        return root;
    }

    public static GameObject BuildImpact()
    {
        var root = WeaponEffectBuilder.Root("Drone Impact", 3f);
        root.AddComponent<ExplosionFaceCameraY>();
        // Passes one argument fewer than the smoke and sparks below, which is why damping and
        // rotation are given by name.
        WeaponEffectBuilder.Burst(root, "Fireball", 48, new ParticleRange(0.5f, 0.95f), new ParticleRange(5f, 13f), new ParticleRange(4f, 7.5f),
            new Color(1f, 0.72f, 0.25f, 1f), new Color(0.9f, 0.2f, 0.05f, 0f), 2.6f, WeaponEffectBuilder.Additive("Fireball"), ParticleShape.Cone,
            1.5f, 60f, damping: 0.85f, rotation: Up);
        // Alpha blended, unlike the fireball and sparks: additive blending can only brighten what
        // lies behind, so grey smoke would show as a glow.
        WeaponEffectBuilder.Burst(root, "Smoke", 30, new ParticleRange(1.8f, 3.2f), new ParticleRange(3f, 7f), new ParticleRange(4.5f, 7f),
            new Color(0.62f, 0.6f, 0.58f, 0.4f), new Color(0.7f, 0.7f, 0.72f, 0f), 3f, WeaponEffectBuilder.AlphaBlended("Smoke"),
            ParticleShape.Cone, 1.5f, 35f, -0.15f, 0.8f, Up);
        WeaponEffectBuilder.Burst(root, "Sparks", 40, new ParticleRange(0.5f, 1.1f), new ParticleRange(14f, 28f), new ParticleRange(0.35f, 0.6f),
            new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.4f, 0.1f, 0f), 0.5f, WeaponEffectBuilder.Additive("Sparks"), ParticleShape.Cone,
            0.5f, 70f, 1f, 0.95f, Up);
        return root;
    }

    public static GameObject BuildInterceptBlast()
    {
        var root = WeaponEffectBuilder.Root("Drone Intercept Blast", 2.5f);
        root.AddComponent<ExplosionFaceCameraY>();
        // No shape or rotation is given, so this burst is not turned upward like those on the
        // water.
        WeaponEffectBuilder.Burst(root, "Flash", 30, new ParticleRange(0.3f, 0.6f), new ParticleRange(5f, 10f), new ParticleRange(2.5f, 4.5f),
            new Color(1f, 0.55f, 0.3f, 1f), new Color(1f, 0.1f, 0.05f, 0f), 2.2f, WeaponEffectBuilder.Additive("Intercept Flash"));
        // Dark grey would all but vanish with additive blending, hence the alpha-blended material.
        WeaponEffectBuilder.Burst(root, "Debris", 20, new ParticleRange(0.8f, 1.4f), new ParticleRange(6f, 12f), new ParticleRange(0.15f, 0.3f),
            new Color(0.2f, 0.2f, 0.2f, 1f), new Color(0.2f, 0.2f, 0.2f, 0f), 1f, WeaponEffectBuilder.AlphaBlended("Debris"), gravity: 1.2f);
        return root;
    }

    public static GameObject BuildInterceptLaunch()
    {
        var root = WeaponEffectBuilder.Root("Enemy Intercept Launch", 1.5f);
        // The cone is not turned to Up here, so its direction is left to the way the effect itself
        // is turned.
        WeaponEffectBuilder.Burst(root, "Muzzle", 16, new ParticleRange(0.15f, 0.3f), new ParticleRange(4f, 8f), new ParticleRange(0.5f, 0.9f),
            new Color(1f, 0.4f, 0.2f, 1f), new Color(1f, 0.1f, 0f, 0f), 1.8f, WeaponEffectBuilder.Additive("Enemy Launch"), ParticleShape.Cone,
            0.2f, 20f);
        return root;
    }

    public static GameObject BuildInterceptProjectile()
    {
        var root = GameObject.CreateTemplate("Enemy Intercept Round");
        // The long side of the box, 1.4, lies along Z, so the round has to be turned with Z along
        // its flight. The mesh is white; the orange-red is set on the material.
        WeaponEffectBuilder.AddMesh(root, MeshBuilder.Box(new Vector3(0.25f, 0.25f, 1.4f), Color.White),
            new Material("Unlit") { Name = "Enemy Round", Color = new Color(1f, 0.35f, 0.2f) });
        WeaponEffectBuilder.AddTrail(root, 0.25f, 0.35f, 0f, new Color(1f, 0.3f, 0.1f, 0.9f), new Color(1f, 0.1f, 0f, 0f),
            WeaponEffectBuilder.Additive("Enemy Round Trail"));
        return root;
    }
}
