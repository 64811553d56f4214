/*
 * Replaces the base class's stepped blend with a gradual one.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A 2-vector setting that blends linearly.</summary>
public sealed class Vector2Parameter(Vector2 value, bool overrideState = false) : VolumeParameter<Vector2>(value, overrideState)
{
    /// <summary>
    /// Lerp does not clamp t; VolumeStack.Evaluate clamps the weight to 0..1 first.
    /// </summary>
    protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);
}
