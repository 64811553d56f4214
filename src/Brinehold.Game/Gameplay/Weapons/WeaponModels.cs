/*
 * Builds the weapons' meshes, materials and templates from primitives and numbers. The mesh
 * builders collect coloured parts in a MeshBuilder; the template builders hang the finished mesh
 * under a root object with AddMesh, then add colliders, trails and particles through
 * WeaponEffectBuilder. CreateEffects has to run before CreateMissileTemplate, because a missile
 * template stores references to the effect templates it is given. Nothing is cached here: each
 * call builds new objects, so callers should keep the result and copy it.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The weapons' authored look, built in code: the two missiles, the hypersonic salvo missile, the
/// strike drone, the water reticle the impact markers copy, and the effect templates (smoke trail,
/// explosions, splashes, the interception blast and the freeze). Models point along +z.
/// </summary>
public static class WeaponModels
{
    public const string MissileTemplateName = "Missile";
    public const string Missile2TemplateName = "Missile Heavy";

    /// <summary>
    /// The two missiles share part of this palette: s_hullDark also colours the heavy missile's
    /// fins, and s_nozzle its nose tip and collar, so a change to either shows on both.
    /// </summary>
    private static readonly Color s_hull = new(0.82f, 0.84f, 0.86f);
    private static readonly Color s_hullDark = new(0.36f, 0.4f, 0.44f);
    private static readonly Color s_warhead = new(0.85f, 0.25f, 0.12f);
    private static readonly Color s_nozzle = new(0.18f, 0.18f, 0.2f);
    private static readonly Color s_heavyHull = new(0.42f, 0.47f, 0.36f);
    private static readonly Color s_heavyBand = new(0.95f, 0.78f, 0.15f);

    /// <summary>Turns a +y primitive onto +z, then moves it to <paramref name="z"/> along the body.</summary>
    private static Matrix4x4 AlongZ(float z, float x = 0f, float y = 0f) =>
        Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// From this many body lengths away on, a missile is drawn from its far model: at that distance
    /// it is a few pixels long, and the near model's round sections and small fins are lost on it.
    /// </summary>
    public const float FarLengths = 6f;

    /// <summary>The light missile: slim white body, red nose, four cruciform fins.</summary>
    public static Mesh BuildMissileMesh() => BuildMissile(far: false);

    /// <summary>The light missile seen from afar: fewer sides, no canards; the same outline and colours.</summary>
    public static Mesh BuildMissileFarMesh() => BuildMissile(far: true);

    /// <summary>
    /// The parts meet end to end along z: the body starts at -1.1 and is 2.2 long, so it ends at
    /// 1.1 where the nose cone starts, and the nozzle's 0.25 from -1.35 ends at -1.1. Changing one
    /// length means moving its neighbours. Near and far models come from this one method, so an
    /// outline change reaches both.
    /// </summary>
    private static Mesh BuildMissile(bool far)
    {
        int round = far ? 6 : 14, nozzle = far ? 6 : 12;
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.18f, 2.2f, round, s_hull, AlongZ(-1.1f));
        b.AddCone(Vector3.Zero, 0.18f, 0.55f, round, s_warhead, AlongZ(1.1f));
        b.AddFrustum(Vector3.Zero, 0.12f, 0.17f, 0.25f, nozzle, s_nozzle, AlongZ(-1.35f));
        // The band's ends are inside the body.
        b.AddFrustum(Vector3.Zero, 0.185f, 0.185f, 0.08f, round, s_hullDark, AlongZ(0.55f), caps: !far);
        // Each fin is placed above the body, then turned about z by 0, 90, 180 or 270 degrees.
        // Centred 0.32 out and 0.3 high, it spans 0.17 to 0.47, so its root starts just under the
        // hull radius of 0.18.
        for (int i = 0; i < 4; i++)
        {
            var rot = Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
            b.AddBox(new Vector3(0f, 0.32f, -0.85f), new Vector3(0.03f, 0.3f, 0.45f), s_hullDark, rot, bottom: !far);
            if (!far) b.AddBox(new Vector3(0f, 0.24f, 0.35f), new Vector3(0.025f, 0.12f, 0.22f), s_hullDark, rot);
        }
        return b.ToMesh(far ? "Missile far" : "Missile");
    }

    /// <summary>The heavy second-track missile: thicker olive body, yellow bands, a booster collar and wide fins.</summary>
    public static Mesh BuildHeavyMissileMesh() => BuildHeavyMissile(far: false);

    /// <summary>The heavy missile seen from afar: fewer sides; the same outline, bands and colours.</summary>
    public static Mesh BuildHeavyMissileFarMesh() => BuildHeavyMissile(far: true);

    /// <summary>
    /// Same scheme as the light missile: the body runs from -1.35 to 1.35, and the shoulder goes on
    /// to 1.95 while narrowing to 0.1, the radius of the nose cone that starts there. The collar's
    /// 0.45 from -1.8 ends at the body's tail.
    /// </summary>
    private static Mesh BuildHeavyMissile(bool far)
    {
        int round = far ? 8 : 16, small = far ? 6 : 12, collar = far ? 6 : 14;
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.26f, 2.7f, round, s_heavyHull, AlongZ(-1.35f));
        b.AddFrustum(Vector3.Zero, 0.26f, 0.1f, 0.6f, round, s_heavyHull, AlongZ(1.35f));
        b.AddCone(Vector3.Zero, 0.1f, 0.2f, small, s_nozzle, AlongZ(1.95f));
        // The bands stand 0.005 proud of the 0.26 body; at an equal radius the two surfaces would
        // coincide and flicker.
        b.AddFrustum(Vector3.Zero, 0.265f, 0.265f, 0.1f, round, s_heavyBand, AlongZ(0.9f), caps: !far);
        b.AddFrustum(Vector3.Zero, 0.265f, 0.265f, 0.1f, round, s_heavyBand, AlongZ(-0.4f), caps: !far);
        b.AddFrustum(Vector3.Zero, 0.2f, 0.3f, 0.45f, collar, s_nozzle, AlongZ(-1.8f));
        for (int i = 0; i < 4; i++)
        {
            // The extra 45 degrees sets these fins in an X, where the light missile's stand in an
            // upright cross.
            var rot = Matrix4x4.CreateRotationZ(MathF.PI / 4f + i * MathF.PI / 2f);
            b.AddBox(new Vector3(0f, 0.48f, -1.05f), new Vector3(0.04f, 0.46f, 0.6f), s_hullDark, rot, bottom: !far);
        }
        return b.ToMesh(far ? "Missile Heavy far" : "Missile Heavy");
    }

    /// <summary>The salvo's hypersonic glide missile: a long black dart with a glowing tip and tail.</summary>
    public static Mesh BuildHypersonicMissileMesh()
    {
        // The body fills z -1.8 to 1.8, the cone carries on to 3.2 and the tail ring covers -2.1
        // to -1.8. The glow is just a bright part colour.
        var b = new MeshBuilder();
        var black = new Color(0.12f, 0.12f, 0.14f);
        b.AddCylinder(Vector3.Zero, 0.3f, 3.6f, 12, black, AlongZ(-1.8f));
        b.AddCone(Vector3.Zero, 0.3f, 1.4f, 12, new Color(1f, 0.55f, 0.2f), AlongZ(1.8f));
        b.AddBox(new Vector3(0f, 0f, -1.2f), new Vector3(1.6f, 0.05f, 1.0f), black);
        b.AddBox(new Vector3(0f, 0.4f, -1.5f), new Vector3(0.05f, 0.6f, 0.7f), black);
        b.AddFrustum(Vector3.Zero, 0.22f, 0.32f, 0.3f, 12, new Color(1f, 0.7f, 0.3f), AlongZ(-2.1f));
        return b.ToMesh("Hypersonic Missile");
    }

    /// <summary>The strike drone: a delta-winged camera drone with a nose turret and a pusher prop.</summary>
    public static Mesh BuildStrikeDroneMesh()
    {
        var b = new MeshBuilder();
        var grey = new Color(0.55f, 0.58f, 0.6f);
        var dark = new Color(0.22f, 0.24f, 0.26f);
        b.AddCylinder(Vector3.Zero, 0.32f, 2.6f, 14, grey, AlongZ(-1.3f));
        b.AddCone(Vector3.Zero, 0.32f, 0.6f, 14, grey, AlongZ(1.3f));
        b.AddSphere(new Vector3(0f, -0.3f, 1.05f), 0.2f, 12, 8, dark);
        b.AddSphere(new Vector3(0f, -0.38f, 1.18f), 0.07f, 8, 6, new Color(0.15f, 0.5f, 0.9f));
        // The outline is drawn in x and y, and the quarter turn about x maps its y onto the body's
        // z. With the -0.2 shift the wing spans z 0.2 to -1.4. The turn sends the extrusion's
        // depth along y, and the 0.03 lift is half the 0.06 thickness.
        var wing = new Vector2[] { new(-0.1f, 0.4f), new(0.1f, 0.4f), new(2.2f, -0.9f), new(2.2f, -1.2f), new(-2.2f, -1.2f), new(-2.2f, -0.9f) };
        b.AddExtrusion(wing, 0.06f, grey, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.03f, -0.2f));
        b.AddBox(new Vector3(1.9f, 0.25f, -1.2f), new Vector3(0.05f, 0.5f, 0.4f), dark);
        b.AddBox(new Vector3(-1.9f, 0.25f, -1.2f), new Vector3(0.05f, 0.5f, 0.4f), dark);
        // Two crossed bars form the propeller, 0.1 behind the body's end at -1.3. They are part of
        // the single mesh, so they cannot spin on their own.
        b.AddBox(new Vector3(0f, 0f, -1.4f), new Vector3(1.3f, 0.05f, 0.1f), dark);
        b.AddBox(new Vector3(0f, 0f, -1.4f), new Vector3(0.1f, 1.3f, 0.05f), dark, null);
        // The lamps repeat the outline's widest x of 2.2, so a new wingspan has to be changed
        // here, in the outline and in the template's collider.
        b.AddSphere(new Vector3(2.2f, 0f, -1.05f), 0.06f, 6, 4, new Color(1f, 0.1f, 0.1f));
        b.AddSphere(new Vector3(-2.2f, 0f, -1.05f), 0.06f, 6, 4, new Color(0.1f, 1f, 0.2f));
        return b.ToMesh("Strike Drone");
    }

    /// <summary>The water reticle: a flat ring with four ticks, white so markers can tint it.</summary>
    public static Mesh BuildReticleMesh()
    {
        var b = new MeshBuilder();
        const int segments = 40;
        float inner = 1.1f, outer = 1.35f;
        for (int i = 0; i < segments; i++)
        {
            // The end angle uses the same formula as the next segment's start, so neighbouring
            // quads share their edge and no crack shows between them.
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var i0 = new Vector3(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner);
            var o0 = new Vector3(MathF.Cos(a0) * outer, 0f, MathF.Sin(a0) * outer);
            var i1 = new Vector3(MathF.Cos(a1) * inner, 0f, MathF.Sin(a1) * inner);
            var o1 = new Vector3(MathF.Cos(a1) * outer, 0f, MathF.Sin(a1) * outer);
            b.AddQuad(i0, i1, o1, o0, Color.White);
        }
        for (int i = 0; i < 4; i++)
        {
            // Each tick is centred 1.75 out and 0.6 long, so it runs from 1.45 to 2.05 and leaves
            // a gap of 0.1 to the ring's outer edge.
            var rot = Matrix4x4.CreateRotationY(i * MathF.PI / 2f);
            b.AddBox(new Vector3(0f, 0f, 1.75f), new Vector3(0.14f, 0.02f, 0.6f), Color.White, rot);
        }
        b.AddBox(Vector3.Zero, new Vector3(0.18f, 0.02f, 0.18f), Color.White);
        return b.ToMesh("Water Reticle");
    }

    private static Material Lit(string name) => new("Lit") { Name = name };

    // Across a trail (v 0..1) smoke thins out to nothing at both edges, so a trail that passes close
    // to the camera reads as a soft plume instead of a flat sheet with hard sides.
    private static Texture2D SmokeTrailTexture()
    {
        const int along = 4, across = 32;
        var tex = new Texture2D(along, across) { Name = "Smoke Trail", WrapMode = TextureWrapMode.Clamp };
        var px = tex.RawPixels;
        for (int y = 0; y < across; y++)
        {
            // Sampling at the pixel's centre keeps the fade symmetrical. Rows 0 and 31 get alpha 1
            // of 255 through the squared sine, rows 15 and 16 get 254. Alpha depends on v alone,
            // so a few equal pixels along the trail are enough.
            float v = (y + 0.5f) / across;
            float core = MathF.Sin(MathF.PI * v);
            byte a = (byte)MathF.Round(255f * core * core);
            for (int x = 0; x < along; x++)
            {
                // Four bytes a pixel, row after row: pixel x 1, y 2 starts at (2 * 4 + 1) * 4 =
                // 36.
                int k = (y * along + x) * 4;
                px[k] = 255; px[k + 1] = 255; px[k + 2] = 255; px[k + 3] = a;
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Additive blending suits fire and light, which brighten what is behind them. Smoke, water and
    /// debris use the other blend, because dark colours add almost nothing and could not cover the
    /// background.
    /// </summary>
    private static Material Particles(string name, bool additive)
    {
        var m = new Material("Particles/Standard") { Name = name, RenderQueue = Material.TransparentQueue };
        m.SetFloat("_Blend", additive ? 2f : 1f);
        return m;
    }

    /// <summary>
    /// With worldPositionStays false the child keeps its local zero position, so the mesh stays
    /// centred on the parent wherever that is placed.
    /// </summary>
    private static GameObject AddMesh(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A missile template of either track, with its smoke trail, exhaust and effect templates.</summary>
    public static Missile CreateMissileTemplate(bool heavy, WeaponEffects effects)
    {
        var root = GameObject.CreateTemplate(heavy ? Missile2TemplateName : MissileTemplateName);
        var body = AddMesh(root, "Body", heavy ? BuildHeavyMissileMesh() : BuildMissileMesh(), Lit(heavy ? "Missile Heavy" : "Missile"));
        var col = root.AddComponent<CapsuleCollider>();
        col.Radius = heavy ? 0.3f : 0.22f;
        col.Height = heavy ? 3.4f : 2.8f;
        var details = body.GetComponent<MeshRenderer>()!;
        details.FarMesh = heavy ? BuildHeavyMissileFarMesh() : BuildMissileFarMesh();
        // Reads col.Height, so it has to come after the height is set: 6 * 2.8 = 16.8 for the
        // light missile, 6 * 3.4 = 20.4 for the heavy one.
        details.FarDistance = FarLengths * col.Height;
        col.Direction = 2;
        col.IsTrigger = true;

        // Sits a little behind the nozzle, which ends at -1.35, or at -1.8 on the heavy missile,
        // and is turned round so that the flame leaves backwards. Smoke trail and flame share this
        // child.
        var tail = WeaponEffectBuilder.Child(root, "Exhaust", new Vector3(0f, 0f, heavy ? -2f : -1.5f));
        tail.Transform.LocalRotation = Rotation.LookRotation(-Vector3.UnitZ);
        var smoke = Particles("Smoke Trail", additive: false);
        smoke.MainTexture = SmokeTrailTexture();
        var trail = WeaponEffectBuilder.AddTrail(tail, 1.6f, heavy ? 0.9f : 0.6f, 2.2f, new Color(0.92f, 0.92f, 0.9f, 0.75f),
            new Color(0.8f, 0.8f, 0.8f, 0f), smoke);
        trail.MinVertexDistance = 0.4f;
        var flame = tail.AddComponent<ParticleSystem>().EmitSteadily(rate: 60f, max: 80);
        new ParticleLook(new(0.08f, 0.18f), new(4f, 8f), new(heavy ? 0.5f : 0.35f, heavy ? 0.8f : 0.55f),
            Start: new Color(1f, 0.75f, 0.3f, 1f), End: new Color(1f, 0.25f, 0.05f, 0f), EndSize: 0.4f)
        {
            ShapeAngle = 6f, ShapeRadius = 0.08f,
        }.ApplyTo(flame);
        flame.Material = Particles("Missile Flame", additive: true);

        // The effects are stored as references, so both missiles can share one WeaponEffects. The
        // freeze burst is not among those handed over.
        var missile = root.AddComponent<Missile>();
        missile.impactFxPrefab = effects.Explosion;
        missile.waterSplashFxPrefab = effects.WaterSplash;
        missile.interceptFxPrefab = effects.InterceptBlast;
        missile.interceptLaunchFxPrefab = effects.InterceptLaunch;
        missile.interceptProjectileFxPrefab = effects.InterceptProjectile;
        return missile;
    }

    /// <summary>
    /// No collider or far mesh is added here, unlike on the other two missiles. The plasma trail
    /// starts at z -2.2, 0.1 behind the mesh's tail ring.
    /// </summary>
    public static GameObject CreateHypersonicMissileTemplate()
    {
        var root = GameObject.CreateTemplate("Hypersonic Missile");
        AddMesh(root, "Body", BuildHypersonicMissileMesh(), Lit("Hypersonic Missile"));
        WeaponEffectBuilder.AddTrail(WeaponEffectBuilder.Child(root, "Plasma", new Vector3(0f, 0f, -2.2f)), 0.5f, 1.1f, 0.1f,
            new Color(1f, 0.75f, 0.4f, 0.9f), new Color(1f, 0.3f, 0.1f, 0f), Particles("Plasma Trail", additive: true));
        return root;
    }

    public static GameObject CreateStrikeDroneTemplate()
    {
        var root = GameObject.CreateTemplate("Strike Drone");
        AddMesh(root, "Body", BuildStrikeDroneMesh(), Lit("Strike Drone"));
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(4.4f, 0.6f, 3f);
        col.IsTrigger = true;
        return root;
    }

    /// <summary>The inactive scene object the aim controller shows while aiming and copies for each impact marker.</summary>
    public static GameObject CreateWaterReticle(Transform? parent)
    {
        var go = new GameObject(AimController.ReticleName);
        go.Transform.SetParent(parent, worldPositionStays: false);
        // The colour sits on the material while the mesh stays white, so a copy can be tinted
        // without a new mesh. The alpha of 0.7 is why it draws in the transparent queue.
        var mat = new Material("Unlit") { Name = "Water Reticle", RenderQueue = Material.TransparentQueue, Color = new Color(0.1f, 0.75f, 1f, 0.7f) };
        mat.SetFloat("_Cull", 0f);
        go.AddComponent<MeshFilter>().SharedMesh = BuildReticleMesh();
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        // Widens the flat plane alone: the ring's outer radius grows from 1.35 to 2.97 and the
        // ticks reach 4.51.
        go.Transform.LocalScale = new Vector3(2.2f, 1f, 2.2f);
        return go;
    }

    /// <summary>
    /// Gives the bursts a common damping and duration, and each a new material named after it. Mind
    /// the argument order: endSize comes last here but is passed on ahead of the material.
    /// </summary>
    private static ParticleSystem Burst(GameObject root, string name, int count, ParticleRange life, ParticleRange speed, ParticleRange size,
        Color start, Color end, ParticleShape shape, float radius, float angle, float gravity, bool additive, float endSize) =>
        WeaponEffectBuilder.Burst(root, name, count, life, speed, size, start, end, endSize, Particles(name, additive), shape, radius, angle,
            gravity, damping: 0.9f, duration: 0.2f);

    /// <summary>Builds every effect template the weapons spawn.</summary>
    public static WeaponEffects CreateEffects()
    {
        var explosion = GameObject.CreateTemplate("Missile Explosion");
        // The three layers behave differently through their gravity: the fireball hangs at 0, the
        // smoke rises on a negative value and the sparks fall with 1.2.
        Burst(explosion, "Fireball", 40, new ParticleRange(0.35f, 0.7f), new ParticleRange(4f, 10f), new ParticleRange(1.2f, 2.4f),
            new Color(1f, 0.8f, 0.35f, 1f), new Color(0.9f, 0.2f, 0.05f, 0f), ParticleShape.Sphere, 0.6f, 0f, 0f, true, 2.2f);
        Burst(explosion, "Smoke", 24, new ParticleRange(1.2f, 2.2f), new ParticleRange(1.5f, 4f), new ParticleRange(1.5f, 2.8f),
            new Color(0.25f, 0.23f, 0.22f, 0.8f), new Color(0.4f, 0.4f, 0.4f, 0f), ParticleShape.Sphere, 1f, 0f, -0.15f, false, 2.5f);
        Burst(explosion, "Sparks", 30, new ParticleRange(0.4f, 0.9f), new ParticleRange(10f, 20f), new ParticleRange(0.12f, 0.22f),
            new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.4f, 0.1f, 0f), ParticleShape.Sphere, 0.3f, 0f, 1.2f, true, 0.5f);

        var splash = GameObject.CreateTemplate("Water Splash");
        var column = Burst(splash, "Column", 36, new ParticleRange(0.8f, 1.4f), new ParticleRange(7f, 14f), new ParticleRange(0.6f, 1.2f),
            new Color(0.92f, 0.96f, 1f, 0.9f), new Color(0.8f, 0.9f, 1f, 0f), ParticleShape.Cone, 0.6f, 14f, 1.6f, false, 1.8f);
        // Cones emit along their local +z, so this one is turned to point up. UnitZ is given as
        // the up hint because an up axis parallel to the new forward would leave the roll
        // undefined.
        column.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var ring = Burst(splash, "Spray", 28, new ParticleRange(0.5f, 0.9f), new ParticleRange(3f, 6f), new ParticleRange(0.4f, 0.8f),
            new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f), ParticleShape.Cone, 0.8f, 75f, 0.8f, false, 1.6f);
        ring.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);

        var blast = GameObject.CreateTemplate("Intercept Blast");
        Burst(blast, "Flash", 30, new ParticleRange(0.2f, 0.45f), new ParticleRange(5f, 12f), new ParticleRange(0.8f, 1.6f),
            new Color(1f, 0.95f, 0.8f, 1f), new Color(1f, 0.35f, 0.1f, 0f), ParticleShape.Sphere, 0.4f, 0f, 0f, true, 1.8f);
        Burst(blast, "Debris", 20, new ParticleRange(0.8f, 1.4f), new ParticleRange(6f, 12f), new ParticleRange(0.1f, 0.2f),
            new Color(0.3f, 0.3f, 0.3f, 1f), new Color(0.2f, 0.2f, 0.2f, 0f), ParticleShape.Sphere, 0.2f, 0f, 2f, false, 1f);

        var launch = GameObject.CreateTemplate("Intercept Launch");
        // This cone is not turned, so the flash leaves along the template's own +z and whoever
        // places it sets the direction.
        Burst(launch, "Muzzle", 14, new ParticleRange(0.1f, 0.25f), new ParticleRange(6f, 10f), new ParticleRange(0.4f, 0.8f),
            new Color(1f, 0.5f, 0.2f, 1f), new Color(1f, 0.1f, 0f, 0f), ParticleShape.Cone, 0.1f, 18f, 0f, true, 0.6f);

        var projectile = GameObject.CreateTemplate("Intercept Projectile");
        WeaponEffectBuilder.AddTrail(WeaponEffectBuilder.Child(projectile, "Tracer", Vector3.Zero), 0.15f, 0.4f, 0f,
            new Color(1f, 0.3f, 0.1f, 1f), new Color(1f, 0.1f, 0f, 0f), Particles("Intercept Tracer", additive: true));

        var freeze = GameObject.CreateTemplate("Freeze Burst");
        // A cone of 88 degrees is almost flat, so once turned to +y the frost spreads as a level
        // disc with hardly any rise.
        var frost = Burst(freeze, "Frost Ring", 60, new ParticleRange(0.9f, 1.6f), new ParticleRange(6f, 9f), new ParticleRange(0.5f, 1f),
            new Color(0.7f, 0.92f, 1f, 0.9f), new Color(0.5f, 0.8f, 1f, 0f), ParticleShape.Cone, 0.5f, 88f, 0f, true, 1.5f);
        frost.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        Burst(freeze, "Shards", 30, new ParticleRange(0.8f, 1.4f), new ParticleRange(2f, 5f), new ParticleRange(0.2f, 0.45f),
            new Color(0.9f, 0.98f, 1f, 1f), new Color(0.6f, 0.85f, 1f, 0f), ParticleShape.Sphere, 1.5f, 0f, -0.2f, true, 0.6f);

        // The arguments go by position and share one type, so two swapped templates would still
        // compile and show the wrong effect.
        return new WeaponEffects(explosion, splash, blast, launch, projectile, freeze);
    }
}
