/*
 * Normalises the direction once, at construction, so that distances along the ray are true
 * lengths.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A half-line with a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    /// <summary>
    /// The enter value from Plane.Raycast gives the hit point; a negative distance lies behind the
    /// origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}
