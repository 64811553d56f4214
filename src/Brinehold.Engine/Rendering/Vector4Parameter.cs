using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A 4-vector setting that blends linearly (shadows, midtones and highlights: colour plus offset).</summary>
public sealed class Vector4Parameter(Vector4 value, bool overrideState = false) : VolumeParameter<Vector4>(value, overrideState)
{
    protected override Vector4 Interpolate(Vector4 from, Vector4 to, float t) => Vector4.Lerp(from, to, t);
}
