namespace Brinehold.Engine;

/// <summary>
/// Marks a body that colliders below it belong to. The engine simulates no dynamics: queries report
/// the body through <see cref="Collider.AttachedRigidbody"/>, and the velocity is plain data.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic = true;
    public bool UseGravity;
    public System.Numerics.Vector3 Velocity;
}
