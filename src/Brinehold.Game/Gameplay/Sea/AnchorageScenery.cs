namespace Brinehold.Gameplay;

/// <summary>
/// A ring of mooring buoys on open water in the middle of the battle's view. The standard maps
/// name it as their defended target: the day controller stations its mission ships there (the
/// repair tanker holds on it, the command ship cruises off it, the interception lanes run past
/// it), so it has to lie on the sea the battle camera shows, not on the shore behind it.
/// </summary>
internal static class AnchorageScenery
{
    public const string NodeName = "Anchorage";

    /// <summary>Half the span of the buoy ring; the target's radius follows from it.</summary>
    public const float HalfSpan = 12f;

    public static GameObject Build(Transform parent, Material material, Vector3 localPosition)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var p = new Vector3(MathF.Cos(a) * HalfSpan, 0f, MathF.Sin(a) * HalfSpan * 0.7f);
            var colour = i % 2 == 0 ? SceneryKit.Warning : SceneryKit.SignalRed;
            b.AddCylinder(p + new Vector3(0f, -1.2f, 0f), 1.1f, 2.2f, 10, colour);
            b.AddCone(p + new Vector3(0f, 1f, 0f), 0.7f, 1.4f, 10, colour);
        }
        // The mooring point in the middle, where a tanker would make fast.
        b.AddCylinder(new Vector3(0f, -1.4f, 0f), 1.6f, 2.4f, 12, SceneryKit.White);
        b.AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.6f, 0.5f), SceneryKit.DarkSteel);
        var go = SceneryKit.MeshChild(parent, NodeName, b.ToMesh("Anchorage Buoys"), material, localPosition);
        go.AddComponent<RendererBounds>();
        return go;
    }
}
