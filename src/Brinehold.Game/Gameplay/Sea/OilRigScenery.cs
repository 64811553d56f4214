/*
 * Builds two object templates entirely from code: the rig's map and the ring of clouds around it.
 * BuildMap hangs separate meshes for structure, derrick and hazard ring, plus a particle flame,
 * under one root placed at sea level, so heights below are measured from the water. The mesh
 * builders share no state and can run in any order; their parts line up only through matching
 * numbers, such as a deck's top and the height of what stands on it. The caller gets a new
 * template from each call and has to keep it if it wants to reuse it.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The open-ocean oil rig: four legs braced down into the sea, two decks of modules, a derrick, a
/// helideck and a flare boom with its flame, and the hazard ring on the water that marks the
/// defended zone (the "DefenseTarget" child, hidden during battle days).
/// </summary>
internal static class OilRigScenery
{
    public const string MapRootName = "OilRig";
    /// <summary>
    /// Part of the path by which the location finds its target, so a rename must be matched there.
    /// </summary>
    public const string DefenseTargetName = "DefenseTarget";
    public static readonly Vector3 FlareTip = new(46f, 44f, -6f);

    public static GameObject BuildMap()
    {
        var template = GameObject.CreateTemplate("Oil Rig Map");
        // The location names its defended target by a path that starts at this node; it sits at sea level.
        var root = SceneryKit.Child(template.Transform, MapRootName, new Vector3(0f, SeaSceneParts.SeaLevel, 0f));
        // One material serves all three meshes, because their colours are stored per vertex.
        var material = SceneryKit.SceneryMaterial("Oil Rig");
        SceneryKit.MeshChild(root.Transform, "Structure", BuildStructure(), material);
        // The height 33.5 is the top of the upper deck (centre 32 plus half of its thickness 3);
        // move the two together.
        SceneryKit.MeshChild(root.Transform, "Derrick", BuildDerrick(), material, new Vector3(-6f, 33.5f, 4f));
        // The ring is its own child so that it can be hidden without the rig. RendererBounds
        // reports its drawn size, 123.2 units across (twice 60 + 1.6), so resizing the ring also
        // resizes the reported target.
        SceneryKit.MeshChild(root.Transform, DefenseTargetName, BuildHazardRing(), material).AddComponent<RendererBounds>();

        var flare = SceneryKit.Child(root.Transform, "Flare", FlareTip);
        // Turns the emitter's +Z axis straight up, the way the flame rises.
        flare.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        var fire = flare.AddComponent<ParticleSystem>().EmitSteadily(rate: 45f, max: 80);
        new ParticleLook(new(0.5f, 0.9f), new(5f, 9f), new(3f, 5f), Start: new Color(1f, 0.72f, 0.3f, 0.9f),
            End: new Color(0.9f, 0.25f, 0.05f, 0f), EndSize: 1.8f)
        {
            FadeFrom = new Color(1f, 0.85f, 0.45f, 1f), ShapeRadius = 0.8f, ShapeAngle = 12f,
        }.ApplyTo(fire);
        fire.RandomSeed = 4242;
        var flame = new Material("Particles/Unlit") { Name = "Flare Flame" };
        flame.SetFloat("_Blend", 2f);
        fire.Material = flame;
        return template;
    }

    private static Mesh BuildStructure()
    {
        var b = new MeshBuilder();
        var rust = new Color(0.62f, 0.36f, 0.2f);
        var legColor = new Color(0.86f, 0.68f, 0.18f);
        Span<Vector2> legs = [new(-18f, -18f), new(18f, -18f), new(-18f, 18f), new(18f, 18f)];
        foreach (var l in legs)
        {
            // Cylinders are placed by their base: from -14 this leg rises 36 to 22, ending inside
            // the lower deck's slab (20.5 to 23.5).
            b.AddCylinder(new Vector3(l.X, -14f, l.Y), 2.6f, 36f, 14, legColor);
            // Slightly wider than the leg, so the rust band shows around it, from 1.5 below the
            // waterline to 1.5 above.
            b.AddCylinder(new Vector3(l.X, -1.5f, l.Y), 2.75f, 3f, 14, rust);
        }
        // Cross braces between the legs, above the swell.
        Span<(int A, int B)> pairs = [(0, 1), (2, 3), (0, 2), (1, 3)];
        foreach (var (ia, ib) in pairs)
        {
            var a = legs[ia];
            var c = legs[ib];
            var mid = new Vector3((a.X + c.X) * 0.5f, 10f, (a.Y + c.Y) * 0.5f);
            // Works only for legs that differ along one axis, as each listed pair does: legs 0 and
            // 1 differ in X and get a bar 36 long in X, legs 0 and 2 get one in Z. A diagonal pair
            // would get a wrong bar.
            var size = MathF.Abs(a.X - c.X) > 1f ? new Vector3(36f, 0.9f, 0.9f) : new Vector3(0.9f, 0.9f, 36f);
            b.AddBox(mid, size, SceneryKit.Steel);
            b.AddBox(mid + new Vector3(0f, 7f, 0f), size, SceneryKit.Steel);
        }
        b.AddBox(new Vector3(0f, 22f, 0f), new Vector3(54f, 3f, 50f), SceneryKit.DarkSteel);
        b.AddBox(new Vector3(-2f, 32f, 2f), new Vector3(44f, 3f, 40f), SceneryKit.DarkSteel);
        // Modules on the lower deck: living quarters, power, process.
        b.AddBox(new Vector3(-14f, 27.5f, -14f), new Vector3(20f, 6f, 16f), SceneryKit.White);
        b.AddBox(new Vector3(14f, 27.5f, -12f), new Vector3(18f, 6f, 18f), new Color(0.85f, 0.45f, 0.15f));
        b.AddBox(new Vector3(12f, 27.5f, 14f), new Vector3(22f, 6f, 14f), new Color(0.35f, 0.5f, 0.62f));
        // The quarters' wall lies at z = -22, so the windows sit just outside it and are not
        // buried in the wall.
        for (int i = 0; i < 6; i++)
            b.AddBox(new Vector3(-20f + i * 2.4f, 29.5f, -22.1f), new Vector3(1.4f, 1f, 0.1f), new Color(0.2f, 0.25f, 0.3f));
        // Process tanks and piping on the upper deck.
        b.AddCylinder(new Vector3(12f, 33.5f, 12f), 3f, 7f, 14, SceneryKit.Steel);
        b.AddCylinder(new Vector3(4f, 33.5f, 14f), 2.4f, 6f, 14, SceneryKit.Steel);
        b.AddBox(new Vector3(8f, 35f, -8f), new Vector3(14f, 3f, 10f), new Color(0.78f, 0.76f, 0.7f));
        // The helideck on a cantilever off the quarters' side.
        b.AddBox(new Vector3(-32f, 30.5f, -16f), new Vector3(12f, 1f, 3f), SceneryKit.DarkSteel);
        b.AddCylinder(new Vector3(-40f, 30.5f, -16f), 10f, 0.8f, 24, new Color(0.2f, 0.42f, 0.25f));
        // The helideck's layers are stacked a few hundredths apart so that no two faces coincide
        // and flicker. The smaller green disc above leaves a yellow rim 0.6 wide, from 6.9 to 7.5.
        b.AddCylinder(new Vector3(-40f, 31.3f, -16f), 7.5f, 0.05f, 24, SceneryKit.Warning);
        b.AddCylinder(new Vector3(-40f, 31.36f, -16f), 6.9f, 0.05f, 24, new Color(0.2f, 0.42f, 0.25f));
        b.AddBox(new Vector3(-40f, 31.45f, -16f), new Vector3(1f, 0.05f, 7f), SceneryKit.White);
        b.AddBox(new Vector3(-38f, 31.45f, -16f), new Vector3(1f, 0.05f, 7f), SceneryKit.White);
        b.AddBox(new Vector3(-39f, 31.45f, -16f), new Vector3(2f, 0.05f, 1f), SceneryKit.White);
        // The flare boom reaching away from the quarters, and a crane.
        var boom = Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(36f, 36f, -6f);
        b.AddBox(Vector3.Zero, new Vector3(24f, 1.2f, 1.2f), SceneryKit.Steel, boom);
        // The offset of 1.5 is applied before the boom's tilt, so the rail stays parallel to the
        // main beam.
        b.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(24f, 0.4f, 0.4f), SceneryKit.Steel, boom);
        b.AddCylinder(new Vector3(20f, 35f, 20f), 1.2f, 8f, 10, SceneryKit.Warning);
        var jib = Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(26f, 45f, 24f);
        // The jib is centred on the origin, so it tilts and swings about its own middle before the
        // translation moves it into place.
        b.AddBox(Vector3.Zero, new Vector3(22f, 1f, 1f), SceneryKit.Warning, jib);
        return b.ToMesh("Oil Rig Structure");
    }

    private static Mesh BuildDerrick()
    {
        var b = new MeshBuilder();
        const float height = 42f, baseHalf = 5f, topHalf = 1.2f;
        // Listed in order around the square; the cross rings join each corner to the next, and
        // another order would turn sides into diagonals.
        Span<Vector2> corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        foreach (var c in corners)
        {
            var bottom = new Vector3(c.X * baseHalf, 0f, c.Y * baseHalf);
            var top = new Vector3(c.X * topHalf, height, c.Y * topHalf);
            AddStrut(b, bottom, top, 0.5f, SceneryKit.SignalRed);
        }
        for (int level = 1; level < 6; level++)
        {
            float y = height * level / 6f;
            // Follows the same straight taper as the corner struts, so each ring meets them. At
            // level 3, y is 21 and half is 5 - 3.8 * 3 / 6 = 3.1.
            float half = baseHalf + (topHalf - baseHalf) * level / 6f;
            for (int i = 0; i < 4; i++)
            {
                var a = corners[i];
                var c = corners[(i + 1) % 4];
                AddStrut(b, new Vector3(a.X * half, y, a.Y * half), new Vector3(c.X * half, y, c.Y * half), 0.3f, SceneryKit.White);
            }
        }
        b.AddBox(new Vector3(0f, height + 1f, 0f), new Vector3(3.4f, 2f, 3.4f), SceneryKit.DarkSteel);
        b.AddBox(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 12f), SceneryKit.DarkSteel);
        return b.ToMesh("Oil Rig Derrick");
    }

    /// <summary>
    /// Stands a box of the strut's length along Y, turns Y onto the direction between the ends,
    /// then moves it to their midpoint. Rotation must come first, or the offset would be turned
    /// too. The ends must differ, since a zero length makes the direction NaN.
    /// </summary>
    private static void AddStrut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float length = d.Length();
        var rotation = Rotation.FromToRotation(Vector3.UnitY, d / length);
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        b.AddBox(Vector3.Zero, new Vector3(thickness, length, thickness), color, m);
    }

    /// <summary>Alternating red and white segments floating around the rig at 60 units.</summary>
    private static Mesh BuildHazardRing()
    {
        var b = new MeshBuilder();
        // Keep this even, so the last segment (white) still meets the first (red) in the other
        // colour.
        const int segments = 48;
        // Width is applied to both sides of the radius, so the band runs from 58.4 to 61.6.
        const float radius = 60f, width = 1.6f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var c = i % 2 == 0 ? SceneryKit.SignalRed : SceneryKit.White;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0.9f, MathF.Cos(a) * r);
            // Inner, outer, next outer, next inner: the same turning order as the terrain's
            // triangles, which face up.
            b.AddQuad(P(a0, radius - width), P(a0, radius + width), P(a1, radius + width), P(a1, radius - width), c);
        }
        return b.ToMesh("Oil Rig Hazard Ring");
    }

    public static GameObject BuildEnvironment()
    {
        var root = GameObject.CreateTemplate("OpenOceanEnvironment");
        // Covers the full circle, where the coast fills only an arc. The last argument seeds the
        // scatter, so the same sky comes out each time.
        SceneryKit.AddClouds(root.Transform, Vector3.Zero, 1500f, 0f, 360f, 18, 180f, 380f, 320f, 37);
        return root;
    }
}
