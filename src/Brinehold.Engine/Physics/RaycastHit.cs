/*
 * Holds one query result; a default value has a null Collider, so Transform and Rigidbody throw on
 * it.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
