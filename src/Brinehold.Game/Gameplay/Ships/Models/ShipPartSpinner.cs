namespace Brinehold.Gameplay;

/// <summary>Turns a rigid part of a ship model (rotor, radar) about a local axis on game time.</summary>
public sealed class ShipPartSpinner : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;

    protected override void Update()
    {
        float step = degreesPerSecond * Time.DeltaTime;
        if (step == 0f || axis.LengthSquared() < 1e-8f) return;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), step * Mathf.Deg2Rad));
    }
}
