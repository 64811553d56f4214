/*
 * Builds a small sea scene in code and serves four registered variants of it from one Build
 * method. Register wraps each variant in a lambda, so nothing is created, and no render setting
 * touched, until the registry runs it. Build sets sky, camera and sun first, then the models, the
 * effects and the post-processing volume, and adds benchmark meshes and particles only when its
 * two counts are above zero. AddMesh and AddMeshTo put meshes on objects, while AddLoadCloud is
 * shared with StressScene, which also calls Build for its surroundings.
 */
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The host's own scene until the game's scenes exist: a sea plane under a sky with fog, a ship,
/// an oil platform and buoys built with <see cref="MeshBuilder"/>, a red marker at +x and a green
/// one at −x (the smoke test looks for them), a line, funnel smoke, a drone with a trail, a cloud
/// sprite and a gentle post-processing look. The bench variant adds meshes and particles.
/// </summary>
public static class TestScene
{
    public const string Name = "TestScene";
    public const string BenchName = "BenchScene";
    /// <summary>The test scene seen through the invert pass (checks the full-screen pass hook).</summary>
    public const string PassName = "PassTestScene";
    /// <summary>The test scene drawn at half resolution and scaled up (checks the render scale).</summary>
    public const string HalfScaleName = "HalfScaleTestScene";

    /// <summary>
    /// With the target below, the view runs along +z and about 11 degrees downward (3.5 units over
    /// 18). StressScene relies on this position to have its first rows behind the camera.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 5f, -14f);
    public static readonly Vector3 CameraTarget = new(0f, 1.5f, 4f);
    /// <summary>
    /// The two markers mirror each other in x at the same height and depth, so a picture flipped
    /// left to right would show red and green swapped.
    /// </summary>
    public static readonly Vector3 RightMarkerPosition = new(3.2f, 2f, 2f);
    public static readonly Vector3 LeftMarkerPosition = new(-3.2f, 2f, 2f);
    public static readonly Color RightMarkerColor = new(1f, 0f, 0f);
    public static readonly Color LeftMarkerColor = new(0f, 1f, 0f);
    /// <summary>A white lit box facing the camera, lit from behind the camera: bright only if front faces are drawn.</summary>
    public static readonly Vector3 LitMarkerPosition = new(1.2f, 1f, -6f);

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, () => Build(0, 0));
        scenes.Register(BenchName, () => Build(200, 2000));
        scenes.Register(HalfScaleName, () =>
        {
            // This is a static setting, not one of the scene's objects, so it is set inside the
            // builder and takes hold only when this variant is chosen.
            QualitySettings.RenderScale = 0.5f;
            Build(0, 0);
        });
        scenes.Register(PassName, () =>
        {
            Build(0, 0);
            // The engine must already be running here, as Current is taken as not null. The
            // feature goes on the renderer rather than into the scene, so an existing one is
            // looked for first: a second invert pass would undo the first.
            var rendering = EngineRuntime.Current!.Rendering;
            if (!rendering.Features.OfType<InvertFeature>().Any()) rendering.AddFeature(new InvertFeature());
        });
    }

    /// <summary>Creates the scene's objects; <paramref name="extraMeshes"/> and <paramref name="particles"/> load it for benchmarks.</summary>
    public static void Build(int extraMeshes, int particles)
    {
        SceneStage.Sky(top: new Color(0.22f, 0.42f, 0.72f), horizon: new Color(0.7f, 0.8f, 0.88f), bottom: new Color(0.2f, 0.3f, 0.38f),
            fogDensity: 0.012f, fogColor: new Color(0.66f, 0.75f, 0.82f));

        var cam = SceneStage.MainCamera(CameraPosition, CameraTarget, farClip: 600f, fieldOfView: 55f);
        SceneStage.Sun(new Vector3(45f, 25f, 0f), new Color(1f, 0.96f, 0.88f), 0.85f);

        // Ship, platform, buoys, drone and bench meshes share this one material and take their
        // different colours from the meshes, so a change to its Color would reach them all.
        var lit = new Material("Lit") { Name = "Lit" };
        var sea = new Material("Lit") { Name = "Sea", Color = new Color(0.12f, 0.32f, 0.45f) };
        // The water lies at y = 0, the level the other heights are measured from; the hull reaches
        // 0.4 and the platform legs 1 unit below it.
        AddMesh("Sea", MeshBuilder.Plane(new Vector2(600f, 600f), 48, 48, Color.White), sea, Vector3.Zero);

        AddMesh("Ship", BuildShip(), lit, new Vector3(0f, 0f, 6f));
        AddMesh("Platform", BuildPlatform(), lit, new Vector3(-9f, 0f, 22f));
        for (int i = 0; i < 4; i++)
        {
            var buoy = new MeshBuilder()
                .AddCylinder(Vector3.Zero, 0.35f, 0.6f, 12, new Color(0.95f, 0.55f, 0.1f))
                .AddCone(new Vector3(0, 0.6f, 0), 0.3f, 0.5f, 12, new Color(0.9f, 0.9f, 0.9f))
                .AddSphere(new Vector3(0, 1.2f, 0), 0.15f, 10, 6, new Color(1f, 0.2f, 0.1f))
                .ToMesh("Buoy");
            // Buoys stand at x = -6, -2, 2 and 6, with z switching between -2 and 1.
            AddMesh("Buoy " + i, buoy, lit, new Vector3(-6f + i * 4f, 0f, -2f + (i % 2) * 3f));
        }

        // Unlit materials keep the sun's shading off the pure red and green, and the white boxes
        // leave the hue to the material.
        var unlitRed = new Material("Unlit") { Name = "Marker Red", Color = RightMarkerColor };
        var unlitGreen = new Material("Unlit") { Name = "Marker Green", Color = LeftMarkerColor };
        AddMesh("MarkerRight", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Color.White), unlitRed, RightMarkerPosition);
        AddMesh("MarkerLeft", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Color.White), unlitGreen, LeftMarkerPosition);
        AddMesh("MarkerLit", MeshBuilder.Box(new Vector3(1f, 1f, 1f), Color.White), new Material("Lit") { Name = "Marker White" }, LitMarkerPosition);

        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0.6f, 4.2f, 6.5f), new Vector3(7f, 9f, 30f)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.05f;
        line.StartColor = new Color(1f, 0.9f, 0.2f);
        line.EndColor = new Color(1f, 0.3f, 0.05f, 0.6f);
        line.NumCapVertices = 4;

        // The funnel's top is at y = 4.1 (2.2 + 1.9), so the smoke starts 0.3 above it. Smoke and
        // beam are placed in world space and are not children of the ship, so moving the ship
        // means moving them too.
        AddSmoke("Funnel Smoke", new Vector3(0.6f, 4.4f, 6.8f), 30f, 200);
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(6f, 7f, 12f);
        AddMeshTo(drone, new MeshBuilder().AddSphere(Vector3.Zero, 0.3f, 12, 8, new Color(0.3f, 0.3f, 0.32f))
            .AddBox(Vector3.Zero, new Vector3(1.4f, 0.06f, 0.25f), new Color(0.2f, 0.2f, 0.2f)).ToMesh("Drone"), lit);
        var orbit = drone.AddComponent<Orbiter>();
        // The centre has the drone's own height, 7, and differs from its starting place only in x
        // and z.
        orbit.Center = new Vector3(0f, 7f, 14f);
        var trail = drone.AddComponent<TrailRenderer>();
        trail.Time = 1.5f;
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.8f);

        var cloud = new GameObject("Cloud").AddComponent<SpriteRenderer>();
        cloud.Sprite = Sprite.Create(SoftBlob(64, 32), 8f);
        cloud.Transform.Position = new Vector3(-12f, 16f, 60f);
        cloud.Color = new Color(1f, 1f, 1f, 0.85f);

        var profile = new VolumeProfile { Name = "Test Look" };
        profile.Add<ColorAdjustments>().contrast.Override(8f);
        profile.Add<Vignette>().intensity.Override(0.25f);
        var volume = new GameObject("Global Volume").AddComponent<Volume>();
        volume.SharedProfile = profile;

        if (extraMeshes > 0)
        {
            var shapes = new[]
            {
                MeshBuilder.Box(new Vector3(1f, 1f, 2f), new Color(0.7f, 0.7f, 0.75f)),
                MeshBuilder.Cylinder(0.4f, 1.5f, 12, new Color(0.8f, 0.4f, 0.2f)),
                MeshBuilder.Sphere(0.6f, 12, 8, new Color(0.5f, 0.6f, 0.8f)),
                MeshBuilder.Cone(0.5f, 1.2f, 12, new Color(0.9f, 0.8f, 0.3f)),
            };
            for (int i = 0; i < extraMeshes; i++)
            {
                // Twenty columns centred on x = 0, with i / 20 as a whole-number division that
                // picks the row. Item 45 is column 5, row 2, so x = -9.9 and z = 18.
                float x = (i % 20 - 9.5f) * 2.2f, z = 12f + i / 20 * 3f;
                AddMesh("Bench " + i, shapes[i % shapes.Length], lit, new Vector3(x, 0.5f, z));
            }
        }
        if (particles > 0)
        {
            // The count is split over four clouds and the remainder dropped: 2000 gives 500 each,
            // 10 gives 2 each. The minimum of 1 keeps a count below 4 from making empty clouds, so
            // 3 yields four particles.
            int per = Math.Max(1, particles / 4);
            for (int i = 0; i < 4; i++)
                AddLoadCloud("Bench Burst " + i, new Vector3(-6f + i * 4f, 1f, 16f), per, new ParticleRange(0.2f, 1f), 0.3f, 1.5f,
                    new Color(1f, 0.7f, 0.3f, 0.8f));
        }
    }

    private static void AddMesh(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        AddMeshTo(go, mesh, material);
    }

    /// <summary>
    /// Kept apart from AddMesh for an object that already exists, such as the drone, which also
    /// carries an Orbiter and a trail.
    /// </summary>
    private static void AddMeshTo(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// The barrel's matrix must rotate first and translate second. In the reverse order its offset
    /// (0, 1.1, 3) would be turned as well, to (0, -3, 1.1), which puts the gun under the hull.
    /// </summary>
    private static Mesh BuildShip()
    {
        // The outline is seen from above, with the second coordinate along z: a flat stern at -4
        // and the bow's point at 4.5.
        var hull = new Vector2[] { new(-1.2f, -4f), new(1.2f, -4f), new(1.4f, 1.5f), new(0f, 4.5f), new(-1.4f, 1.5f) };
        // Lowering the 1.2 high hull by 0.4 puts the deck at y = 0.8. Boxes are placed by their
        // centre and cylinders by their base, so the lower cabin spans 0.8 to 2.2, the upper one
        // 2.2 to 3, and the funnel rises from 2.2.
        var b = new MeshBuilder()
            .AddExtrusion(hull, 1.2f, new Color(0.35f, 0.38f, 0.42f), Matrix4x4.CreateTranslation(0, -0.4f, 0))
            .AddBox(new Vector3(0f, 1.5f, -1f), new Vector3(1.8f, 1.4f, 2.2f), new Color(0.85f, 0.86f, 0.88f))
            .AddBox(new Vector3(0f, 2.6f, -1.3f), new Vector3(1.2f, 0.8f, 1.2f), new Color(0.8f, 0.82f, 0.85f))
            .AddCylinder(new Vector3(0.6f, 2.2f, 0.8f), 0.3f, 1.9f, 14, new Color(0.2f, 0.2f, 0.22f))
            .AddCylinder(new Vector3(0f, 0.8f, 2.8f), 0.18f, 0.5f, 10, new Color(0.3f, 0.3f, 0.3f));
        // The gun barrel points forward: a cylinder turned from +y onto +z.
        b.AddCylinder(Vector3.Zero, 0.06f, 1.2f, 8, new Color(0.25f, 0.25f, 0.25f),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.1f, 3f));
        return b.ToMesh("Ship");
    }

    private static Mesh BuildPlatform()
    {
        var b = new MeshBuilder();
        var leg = new Color(0.55f, 0.5f, 0.3f);
        // The legs run from y = -1 to 5 and end inside the deck slab, which spans 4.9 to 5.5, so
        // no gap shows. The cabin and the mast both start at 5.5.
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
            b.AddCylinder(new Vector3(x, -1f, z), 0.35f, 6f, 12, leg);
        b.AddBox(new Vector3(0f, 5.2f, 0f), new Vector3(6f, 0.6f, 6f), new Color(0.6f, 0.6f, 0.62f));
        b.AddBox(new Vector3(-1f, 6.4f, -1f), new Vector3(2.5f, 1.8f, 2.5f), new Color(0.85f, 0.3f, 0.2f));
        b.AddCylinder(new Vector3(1.8f, 5.5f, 1.8f), 0.12f, 5f, 8, new Color(0.7f, 0.7f, 0.7f));
        return b.ToMesh("Platform");
    }

    private static void AddSmoke(string name, Vector3 position, float rate, int max)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Turns the emitter's forward axis to world up, so that the narrow cone set below sends
        // the smoke upward.
        go.Transform.Rotation = Rotation.LookRotation(Vector3.UnitY);
        var ps = go.AddComponent<ParticleSystem>().EmitSteadily(rate, max);
        new ParticleLook(new(2f, 3.5f), new(0.8f, 1.6f), new(0.5f, 0.9f), Start: new Color(0.35f, 0.35f, 0.37f, 0.7f),
            End: new Color(1f, 1f, 1f, 0f), EndSize: 3f)
        {
            ShapeAngle = 12f, ShapeRadius = 0.2f, Damping = 0.8f,
        }.ApplyTo(ps);
    }

    /// <summary>A cloud of <paramref name="count"/> particles thrown out once that live on for the whole run: load for the benchmarks.</summary>
    internal static ParticleSystem AddLoadCloud(string name, Vector3 position, int count, ParticleRange speed, ParticleRange size, float radius,
        Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        // With no steady emission, the burst at time 0 is the only source. The cap equals the
        // burst's size, so the whole burst fits, and a lifetime of 1000 seconds keeps the number
        // of live particles constant during a measurement.
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.Duration = 1000f;
        ps.StartLifetime = 1000f;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = radius;
        ps.Damping = 0.5f;
        ps.StartColor = color;
        return ps;
    }

    private static Texture2D SoftBlob(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "Cloud", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Maps pixel centres to the range -1 to 1 on both axes, so the blob becomes an
                // ellipse that fills the texture whatever its proportions.
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                // Alpha is (1 - r²)²: 1 at the centre, about 0.56 at r = 0.5 and 0 from r = 1
                // outward. The clamp must come before the squaring, since a corner's value of
                // about -0.9 would otherwise square to a nearly opaque 0.8.
                float a = Mathf.Clamp01(1f - (dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }
        // SetPixel changes only the texture's pixel data; Apply passes the finished picture on for
        // drawing, so it comes after the loops.
        t.Apply();
        return t;
    }
}
