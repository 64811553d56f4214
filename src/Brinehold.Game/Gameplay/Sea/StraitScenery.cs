namespace Brinehold.Gameplay;

/// <summary>
/// The rocky strait: two cliff shores with the channel between them, the lighthouse on the
/// western headland, and the anchorage in the channel below it, in the middle of the battle's
/// view (the "Anchorage" child, the defended target).
/// </summary>
internal static class StraitScenery
{
    public const string MapRootName = "StraitMap";
    public const string LighthouseName = "Lighthouse";
    public const string DefenseTargetName = AnchorageScenery.NodeName;
    public static readonly Vector3 LighthouseLocal = new(-76f, 0f, 108f);

    /// <summary>In the channel right of the view's middle once the location turns the map, so the command ship cruises left on open water.</summary>
    public static readonly Vector3 AnchorageLocal = new(30f, 0f, 27f);

    /// <summary>Half-width of the channel at depth <paramref name="z"/>: it narrows, then opens to the sea.</summary>
    public static float ChannelHalfWidth(float z) => 74f + 20f * MathF.Sin(z * 0.006f + 0.8f) + MathF.Max(0f, z - 700f) * 0.4f;

    public static float Height(float x, float z)
    {
        float inland = MathF.Abs(x) - ChannelHalfWidth(z) - (x < 0f ? 10f * MathF.Sin(z * 0.021f) : 8f * MathF.Cos(z * 0.017f));
        // The western headland juts into the channel and carries the lighthouse.
        if (x < 0f) inland += 48f * MathF.Exp(-(z - 108f) * (z - 108f) / 1800f);
        if (inland < 0f) return -3f + inland * 0.3f;
        float ledge = MathF.Min(inland, 6f) * 0.5f - 2f;
        float cliff = SceneryKit.Ramp(5f, 30f, inland) * (24f + SceneryKit.Noise(x, z, 0.02f) * 20f);
        float upland = SceneryKit.Ramp(60f, 200f, inland) * SceneryKit.Noise(x, z, 0.008f) * 40f;
        return ledge + cliff + upland;
    }

    public static GameObject BuildMap()
    {
        var template = GameObject.CreateTemplate("Strait Map");
        // The location names its defended target by a path that starts at this node; it sits at sea level.
        var root = SceneryKit.Child(template.Transform, MapRootName, new Vector3(0f, SeaSceneParts.SeaLevel, 0f));
        var ground = SceneryKit.SceneryMaterial("Strait Ground");
        var rows = SceneryKit.Graded(-260f, 1300f, 520f, 1560f / 200f, 1.1f);
        SceneryKit.TerrainChild(root.Transform, "WestShore", "Strait West Terrain", SceneryKit.Graded(-40f, -560f, 220f, 5f, 1.15f), rows, Height, ground, rockAbove: 20f);
        SceneryKit.TerrainChild(root.Transform, "EastShore", "Strait East Terrain", SceneryKit.Graded(40f, 560f, 220f, 5f, 1.15f), rows, Height, ground, rockAbove: 20f);

        var pos = LighthouseLocal;
        pos.Y = Height(pos.X, pos.Z);
        SceneryKit.MeshChild(root.Transform, LighthouseName, BuildLighthouse(), ground, pos);
        AnchorageScenery.Build(root.Transform, ground, AnchorageLocal);

        // Channel markers: a red buoy line the ships thread between.
        var buoys = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float z = 60f + i * 140f;
            float x = (i % 2 == 0 ? -1f : 1f) * (ChannelHalfWidth(z) - 18f);
            var c = i % 2 == 0 ? SceneryKit.SignalRed : new Color(0.1f, 0.55f, 0.25f);
            buoys.AddCylinder(new Vector3(x, -1f, z), 1.3f, 2.6f, 10, c);
            buoys.AddCone(new Vector3(x, 1.6f, z), 0.9f, 1.8f, 10, c);
        }
        SceneryKit.MeshChild(root.Transform, "ChannelBuoys", buoys.ToMesh("Strait Buoys"), ground);
        return template;
    }

    private static Mesh BuildLighthouse()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(16f, 2f, 14f), SceneryKit.Concrete);
        b.AddBox(new Vector3(5.5f, 3.2f, 3f), new Vector3(6f, 4f, 6f), new Color(0.82f, 0.8f, 0.74f));
        b.AddFrustum(new Vector3(5.5f, 5.2f, 3f), 4.6f, 0.3f, 2.4f, 4, SceneryKit.SignalRed);
        for (int band = 0; band < 6; band++)
        {
            float y0 = 1.5f + band * 4.6f;
            float r0 = 3.6f - band * 0.3f, r1 = 3.6f - (band + 1) * 0.3f;
            b.AddFrustum(new Vector3(0f, y0, 0f), r0, r1, 4.6f, 18, band % 2 == 0 ? SceneryKit.White : SceneryKit.SignalRed);
        }
        float top = 1.5f + 6 * 4.6f;
        b.AddCylinder(new Vector3(0f, top, 0f), 2.6f, 0.6f, 18, SceneryKit.DarkSteel);
        b.AddCylinder(new Vector3(0f, top + 0.6f, 0f), 1.5f, 2.4f, 12, new Color(1f, 0.93f, 0.6f));
        b.AddCone(new Vector3(0f, top + 3f, 0f), 2f, 1.8f, 12, SceneryKit.DarkSteel);
        // Anti-ship battery beside the light: what the strait's defence holds.
        b.AddBox(new Vector3(-5f, 2.2f, -3f), new Vector3(4f, 1.6f, 3f), new Color(0.4f, 0.45f, 0.36f));
        b.AddBox(new Vector3(-2.5f, 3.2f, -3f), new Vector3(4f, 0.5f, 0.5f), SceneryKit.DarkSteel);
        return b.ToMesh("Strait Lighthouse");
    }

    public static GameObject BuildEnvironment()
    {
        var root = GameObject.CreateTemplate("StraitEnvironment");
        SceneryKit.AddClouds(root.Transform, new Vector3(0f, 0f, -95f), 780f, -30f, 40f, 8, 110f, 220f, 230f, 23);
        return root;
    }
}
