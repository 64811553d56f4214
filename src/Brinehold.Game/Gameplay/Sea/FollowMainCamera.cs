namespace Brinehold.Gameplay;

/// <summary>
/// Keeps an effect (the rain) around the main camera, ahead of it along its heading, so a few
/// hundred drops cover what the player sees wherever the camera flies.
/// </summary>
public sealed class FollowMainCamera : Behaviour
{
    /// <summary>Offset from the camera: x to its right, y up, z ahead along its horizontal heading.</summary>
    public Vector3 offset = new(0f, 50f, 40f);

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var t = cam.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Transform.Position = t.Position + right * offset.X + Vector3.UnitY * offset.Y + forward * offset.Z;
    }
}
