namespace Brinehold.Gameplay;

/// <summary>
/// The gulf coast: a shore off to the left that swings in as a headland beyond the battle, beach,
/// dunes and hills behind it, the fuel depot with its jetty on the headland's beach, and out on the
/// water the depot's tanker anchorage in the middle of the battle's view (the "Anchorage" child,
/// the defended target).
/// </summary>
internal static class CoastScenery
{
    public const string MapRootName = "CoastMap";
    public const string DepotName = "FuelDepot";
    public const string DefenseTargetName = AnchorageScenery.NodeName;

    /// <summary>The anchorage lies right of the view's middle, so the command ship's cruise to the left keeps it on the water and in view.</summary>
    public static readonly Vector3 AnchorageLocal = new(34f, 0f, 58f);

    /// <summary>
    /// Where the shore meets the sea at depth <paramref name="z"/>. The ships' lanes cross the whole
    /// view, so across their depths the land lies well past the view's left edge; beyond them the
    /// coast swings in as a headland that carries the depot, seen across the water.
    /// </summary>
    public static float ShoreX(float z)
    {
        float t = Math.Clamp((z - HeadlandStartZ) / (HeadlandEndZ - HeadlandStartZ), 0f, 1f);
        return -150f + 110f * t * t * (3f - 2f * t) + 6f * MathF.Sin(z * 0.017f);
    }

    /// <summary>The grid the shore's terrain is built on: fine along the battle, coarse far off.</summary>
    public static readonly float[] TerrainColumns = SceneryKit.Graded(-8f, -520f, 220f, 512f / 72f, 1.15f);
    public static readonly float[] TerrainRows = SceneryKit.Graded(-160f, 1100f, 420f, 1260f / 120f, 1.12f);

    private const float HeadlandStartZ = 150f;
    private const float HeadlandEndZ = 270f;

    public static float Height(float x, float z)
    {
        float inland = ShoreX(z) - x;
        if (inland < 0f) return -2f + inland * 0.25f;
        float beach = MathF.Min(inland, 16f) * 0.28f - 2f;
        float dunes = SceneryKit.Noise(x, z, 0.04f) * 7f * SceneryKit.Ramp(14f, 40f, inland);
        float hills = SceneryKit.Ramp(70f, 180f, inland) * (28f + SceneryKit.Noise(x, z, 0.012f) * 30f);
        return beach + dunes + hills;
    }

    public static GameObject BuildMap()
    {
        var template = GameObject.CreateTemplate("Coast Map");
        // The location names its defended target by a path that starts at this node; it sits at sea level.
        var root = SceneryKit.Child(template.Transform, MapRootName, new Vector3(0f, SeaSceneParts.SeaLevel, 0f));
        var ground = SceneryKit.SceneryMaterial("Coast Ground");
        SceneryKit.TerrainChild(root.Transform, "Shoreline", "Coast Terrain", TerrainColumns, TerrainRows, Height, ground);

        var depotPos = new Vector3(ShoreX(250f) - 22f, 0f, 250f);
        depotPos.Y = Height(depotPos.X, depotPos.Z);
        var depot = SceneryKit.MeshChild(root.Transform, DepotName, BuildDepot(), ground, depotPos);
        // The jetty reaches from the depot out over the water, where tankers would moor.
        var jetty = new MeshBuilder();
        float jettyLength = 34f;
        jetty.AddBox(new Vector3(jettyLength * 0.5f + 4f, 2.2f - depotPos.Y, 0f), new Vector3(jettyLength, 0.8f, 4f), SceneryKit.Concrete);
        for (int i = 0; i < 6; i++)
            jetty.AddCylinder(new Vector3(8f + i * 5.5f, -4f - depotPos.Y, 0f), 0.45f, 6.2f, 8, SceneryKit.DarkSteel);
        jetty.AddCylinder(new Vector3(jettyLength + 2f, 2.6f - depotPos.Y, 1.2f), 0.35f, 1.2f, 8, SceneryKit.Warning);
        SceneryKit.MeshChild(depot.Transform, "Jetty", jetty.ToMesh("Coast Jetty"), ground);

        // Bunkers along the beach: the coast is defended, not just inhabited.
        var bunkers = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float z = 200f + i * 70f;
            float x = ShoreX(z) - 14f;
            float y = Height(x, z);
            bunkers.AddBox(new Vector3(x, y + 1.5f, z), new Vector3(9f, 3.4f, 7f), SceneryKit.Concrete);
            bunkers.AddBox(new Vector3(x + 4.6f, y + 2.1f, z), new Vector3(0.4f, 0.8f, 4.5f), SceneryKit.DarkRock);
        }
        SceneryKit.MeshChild(root.Transform, "Bunkers", bunkers.ToMesh("Coast Bunkers"), ground);
        AnchorageScenery.Build(root.Transform, ground, AnchorageLocal);
        return template;
    }

    private static Mesh BuildDepot()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(40f, 1.2f, 34f), SceneryKit.Concrete);
        Span<Vector3> tanks = [new(-9f, 0f, -7f), new(7f, 0f, -8f), new(-6f, 0f, 9f)];
        foreach (var t in tanks)
        {
            b.AddCylinder(t + new Vector3(0f, 1f, 0f), 6f, 8.5f, 20, SceneryKit.White);
            b.AddCylinder(t + new Vector3(0f, 6.4f, 0f), 6.05f, 1.1f, 20, SceneryKit.SignalRed);
            b.AddFrustum(t + new Vector3(0f, 9.5f, 0f), 6f, 1.5f, 1.6f, 20, SceneryKit.Steel);
        }
        b.AddBox(new Vector3(10f, 3f, 9f), new Vector3(9f, 5f, 7f), new Color(0.62f, 0.58f, 0.5f));
        b.AddBox(new Vector3(10f, 5.8f, 9f), new Vector3(9.6f, 0.6f, 7.6f), SceneryKit.DarkSteel);
        // Pipes from the tanks to the jetty head.
        b.AddBox(new Vector3(10f, 1.6f, 0f), new Vector3(22f, 0.9f, 0.9f), SceneryKit.Warning);
        b.AddBox(new Vector3(10f, 1.6f, 1.6f), new Vector3(22f, 0.9f, 0.9f), SceneryKit.Steel);
        // A perimeter fence of posts.
        for (int i = 0; i <= 10; i++)
        {
            float x = -20f + i * 4f;
            b.AddBox(new Vector3(x, 2f, -17f), new Vector3(0.3f, 3f, 0.3f), SceneryKit.DarkSteel);
            b.AddBox(new Vector3(x, 2f, 17f), new Vector3(0.3f, 3f, 0.3f), SceneryKit.DarkSteel);
        }
        b.AddBox(new Vector3(0f, 3.2f, -17f), new Vector3(40f, 0.2f, 0.2f), SceneryKit.DarkSteel);
        b.AddBox(new Vector3(0f, 3.2f, 17f), new Vector3(40f, 0.2f, 0.2f), SceneryKit.DarkSteel);
        b.AddCylinder(new Vector3(-17f, 1f, 14f), 0.35f, 16f, 8, SceneryKit.Steel);
        b.AddBox(new Vector3(-15.2f, 15.5f, 14f), new Vector3(3.2f, 1.9f, 0.1f), SceneryKit.SignalRed);
        return b.ToMesh("Coast Fuel Depot");
    }

    public static GameObject BuildEnvironment()
    {
        var root = GameObject.CreateTemplate("CoastEnvironment");
        SceneryKit.AddClouds(root.Transform, new Vector3(0f, 0f, -95f), 700f, -35f, 35f, 9, 90f, 190f, 200f, 11);
        return root;
    }
}
