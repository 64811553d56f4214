using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// Plays the weapon test scenes with scripted mouse input: in gun mode it drags the mouse (touch 0)
/// to bring the target ship under the crosshair and then holds the trigger; in drone mode it fires
/// the attack drone at the ship.
/// </summary>
public sealed class WeaponTestPilot : Behaviour
{
    public Transform? Target;
    public Camera? View;
    public GunAimController? Aim;
    public SingleDroneLauncher? DroneLauncher;
    public int PressFrame = 4;
    public int TriggerFrame = 90;
    public int DroneFrame = 6;

    private int _frame;
    private Vector2 _finger;
    private bool _pressed;

    protected override void Update()
    {
        _frame++;
        var input = EngineRuntime.Current!.Input;
        if (IsAlive(DroneLauncher) && _frame == DroneFrame && IsAlive(Target))
            DroneLauncher!.FireAt(new TargetLockData(Target, Target!.Position + new Vector3(0f, 2f, 0f)), null);
        if (!IsAlive(Aim) || !IsAlive(View) || !IsAlive(Target)) return;
        // The controls switch themselves off when created; the weapon manager would switch them on.
        if (_frame == 1) Aim!.Enabled = true;

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (_frame == PressFrame)
        {
            _finger = centre;
            input.PointerDown(0, _finger);
            _pressed = true;
        }
        else if (_pressed)
        {
            // The ship's offset from the crosshair, in pixels, drives the drag that turns the gun onto it.
            var s = View!.WorldToScreenPoint(Target!.Position + new Vector3(0f, 3f, 0f));
            var offset = new Vector2(s.X, s.Y) - centre;
            if (offset.LengthSquared() > 16f) _finger += offset * 0.04f;
            input.PointerMove(0, _finger);
        }
        if (_frame == TriggerFrame) Aim!.OnShootHoldStart(7, centre);
    }
}
