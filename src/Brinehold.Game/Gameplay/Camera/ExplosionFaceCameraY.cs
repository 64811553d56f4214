namespace Brinehold.Gameplay;

/// <summary>Turns an explosion effect about world up so its flat billboards face the main camera.</summary>
public sealed class ExplosionFaceCameraY : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (!IsAlive(cam)) return;
        var d = Transform.Position - cam!.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 0.0001f) return;
        var e = Transform.EulerAngles;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        Transform.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
