namespace Brinehold.Gameplay;

/// <summary>
/// The cinematic's shot: the strike drone cruises over the clouds while its camera drifts behind
/// and beside it. It runs on real time, since the battle is frozen while it plays.
/// </summary>
public sealed class DroneCinematicFlyby : Behaviour
{
    public Camera? cinematicCamera;
    public float speed = 9f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Place();
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        var origin = Transform.Parent is { } p ? p.Position : Vector3.Zero;
        var dronePos = origin + new Vector3(MathF.Sin(_t * 0.7f) * 1.5f, MathF.Sin(_t * 1.3f) * 0.4f, _t * speed);
        Transform.Position = dronePos;
        Transform.Rotation = Rotation.Euler(4f, MathF.Sin(_t * 0.7f) * 6f, -MathF.Sin(_t * 0.7f) * 10f);
        if (!IsAlive(cinematicCamera)) return;
        var eye = dronePos + new Vector3(-6f + _t * 1.2f, 2.5f, -9f + _t * 0.8f);
        cinematicCamera!.Transform.SetPositionAndRotation(eye, Rotation.LookRotation(dronePos + new Vector3(0f, 0f, 2f) - eye));
    }
}
