namespace Brinehold.Gameplay;

/// <summary>A rigid moving part of a model (rotor, radar): its mesh about its pivot and how it turns.</summary>
internal sealed record ShipModelPart(string Name, Mesh Mesh, Vector3 Pivot, Vector3 Axis, float DegreesPerSecond);

/// <summary>The built look of one ship type, in world units (waterline at y = 0, bow toward +z).</summary>
internal sealed class ShipModel
{
    /// <summary>Everything of the intact ship but the hull body, in the shared white material.</summary>
    public required Mesh Intact { get; init; }
    /// <summary>
    /// <see cref="Intact"/> with round details on fewer sides, drawn from
    /// <see cref="FarLengths"/> hull lengths away on (null: the type has no far model).
    /// </summary>
    public Mesh? IntactFar { get; init; }
    /// <summary>How many hull lengths from the camera the far model takes over.</summary>
    public const float FarLengths = 4f;
    /// <summary>The hull body, drawn with a material of the hull colour (the renderer the ship tints).</summary>
    public required Mesh HullBody { get; init; }
    public required Mesh Wreck { get; init; }
    /// <summary><see cref="Wreck"/> built as the far model is, drawn from the same distance (null: none).</summary>
    public Mesh? WreckFar { get; init; }
    public List<ShipModelPart> Parts { get; } = new();
    /// <summary>Where the damage smoke rises (the funnel or the bridge top).</summary>
    public Vector3 SmokePoint { get; set; }
    /// <summary>Where the damage fire burns (the deck amidships).</summary>
    public Vector3 FirePoint { get; set; }
    /// <summary>Where the ship's own shots and air defence start.</summary>
    public Vector3 InterceptPoint { get; set; }
    /// <summary>Half-size of the hull box (beam, height above water, length) and its centre height.</summary>
    public Vector3 HullHalfSize { get; set; }
    public float HullCenterY { get; set; }
    public bool Flying { get; init; }
}
