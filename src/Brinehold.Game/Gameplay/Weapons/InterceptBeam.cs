using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The red beam an intercepting ship shoots at a missile or a drone, shared by both.</summary>
internal static class InterceptBeam
{
    /// <summary>Destroys the beam's object and the materials its lines were given.</summary>
    public static void Destroy(LineRenderer[] lines)
    {
        LineRenderer? first = null;
        foreach (var line in lines)
        {
            if (!EngineObject.IsAlive(line)) continue;
            first ??= line;
            if (EngineObject.IsAlive(line.SharedMaterial)) EngineObject.Destroy(line.SharedMaterial!);
        }
        if (first is not null) EngineObject.Destroy(first.GameObject);
    }
}
