using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Testing;

/// <summary>
/// A player made of input: taps UI elements found by name, taps points of the world through a
/// camera, and in a battle aims at the target its owner names and fires each weapon when that
/// weapon says it is ready. Everything goes through the engine's input, the way a finger would,
/// so the scene's own input handling (UI raycasts, aim areas, hold buttons) is what gets played.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>The pointer that aims: taps on the sea and drags of the gun view.</summary>
    public const int AimPointer = 0;
    /// <summary>The pointer that holds the gun's shoot button while the aim pointer drags.</summary>
    public const int TriggerPointer = 1;

    private readonly EngineRuntime _runtime;
    private readonly float _frameSeconds;
    private Vector2 _gunFinger;
    private Vector2 _triggerFinger;
    private bool _gunHeld;

    public ScriptedPlayer(EngineRuntime runtime, float frameSeconds = TestEngine.DefaultDelta)
    {
        _runtime = runtime;
        _frameSeconds = frameSeconds;
    }

    /// <summary>The camera the world is seen through; the main camera when unset.</summary>
    public Camera? View { get; set; }

    /// <summary>The world point to shoot at next (the nearest hostile, say), or none.</summary>
    public Func<Vector3?>? Target { get; set; }

    /// <summary>Runs first in every <see cref="PlayFrame"/>; true when it used the frame (answering an overlay, say).</summary>
    public Func<bool>? BeforeFrame { get; set; }

    /// <summary>The weapons to fire, in the order they are tried each frame.</summary>
    public List<ScriptedWeapon> Weapons { get; } = new();

    /// <summary>Shots fired per weapon name.</summary>
    public Dictionary<string, int> Shots { get; } = new(StringComparer.Ordinal);

    /// <summary>Gun frames: frames the shoot button was held.</summary>
    public int TriggerFrames { get; private set; }

    public int Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _runtime.Tick(_frameSeconds);
            Frames++;
        }
    }

    /// <summary>The first UI element, active in the hierarchy, named <paramref name="name"/> (a "/" path is looked up below each match of its first part).</summary>
    public static RectTransform? FindUi(string name)
    {
        var parts = name.Split('/');
        foreach (var rt in EngineObject.FindObjectsByType<RectTransform>(includeInactive: false))
        {
            if (rt.Name != parts[0] || !rt.GameObject.ActiveInHierarchy) continue;
            if (parts.Length == 1) return rt;
            if (rt.Find(string.Join('/', parts, 1, parts.Length - 1)) is RectTransform below && below.GameObject.ActiveInHierarchy) return below;
        }
        return null;
    }

    /// <summary>Taps the middle of the named element; false when no such element is shown.</summary>
    public bool TapUi(string name)
    {
        var rt = FindUi(name);
        if (rt is null) return false;
        Tap(Centre(rt));
        return true;
    }

    public void TapUi(GameObject element) => Tap(Centre((RectTransform)element.Transform));

    /// <summary>Down in one frame, up in the next.</summary>
    public void Tap(Vector2 screen, int pointer = AimPointer)
    {
        _runtime.Input.PointerDown(pointer, screen);
        Step();
        _runtime.Input.PointerUp(pointer, screen);
        Step();
    }

    /// <summary>Where <paramref name="world"/> shows on the screen, or none when it is behind the camera or off the screen.</summary>
    public Vector2? ScreenPoint(Vector3 world)
    {
        var cam = View is not null && EngineObject.IsAlive(View) ? View : Camera.Main;
        if (cam is null) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Screen.Width || s.Y > Screen.Height) return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps the point of the screen where <paramref name="world"/> shows; false when it does not show.</summary>
    public bool TapWorld(Vector3 world)
    {
        if (ScreenPoint(world) is not { } s) return false;
        Tap(s);
        return true;
    }

    /// <summary>
    /// One decision and at least one frame: lets go of the gun when its weapon is no longer
    /// chosen, then fires the first weapon that is ready at the target, selecting it first.
    /// </summary>
    public void PlayFrame()
    {
        if (BeforeFrame?.Invoke() == true) return;
        var target = Target?.Invoke();
        ScriptedWeapon? gun = null;
        foreach (var w in Weapons)
        {
            if (w.Mode == ScriptedFireMode.HoldWhileAiming) gun = w;
        }
        if (target is null || !(gun?.IsSelected() ?? false)) ReleaseGun();
        if (target is not { } point)
        {
            Step();
            return;
        }
        foreach (var weapon in Weapons)
        {
            if (!weapon.IsAvailable() || !weapon.IsReady()) continue;
            if (!weapon.IsSelected())
            {
                ReleaseGun();
                if (weapon.SelectButton() is { } button && button.ActiveInHierarchy) TapUi(button);
                if (!weapon.IsSelected()) continue;
            }
            if (weapon.Mode == ScriptedFireMode.TapTarget)
            {
                if (!TapWorld(point)) continue;
                Shots[weapon.Name] = Shots.GetValueOrDefault(weapon.Name) + 1;
                return;
            }
            if (weapon.Mode == ScriptedFireMode.TapButton)
            {
                if (weapon.FireButton?.Invoke() is not { } fire || !fire.ActiveInHierarchy) continue;
                TapUi(fire);
                Shots[weapon.Name] = Shots.GetValueOrDefault(weapon.Name) + 1;
                return;
            }
            if (AimGun(weapon, point)) return;
        }
        Step();
    }

    // The gun fires along the view's centre: the aim pointer drags the view onto the target while
    // the trigger pointer holds the shoot button.
    private bool AimGun(ScriptedWeapon gun, Vector3 point)
    {
        if (gun.FireButton?.Invoke() is not { } button || !button.ActiveInHierarchy) return false;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (!_gunHeld)
        {
            _gunFinger = centre;
            _triggerFinger = Centre((RectTransform)button.Transform);
            _runtime.Input.PointerDown(AimPointer, _gunFinger);
            _runtime.Input.PointerDown(TriggerPointer, _triggerFinger);
            _gunHeld = true;
            Shots[gun.Name] = Shots.GetValueOrDefault(gun.Name) + 1;
        }
        else if (ScreenPoint(point) is { } s)
        {
            var offset = s - centre;
            if (offset.LengthSquared() > 16f) _gunFinger += offset * 0.05f;
            _runtime.Input.PointerMove(AimPointer, _gunFinger);
        }
        TriggerFrames++;
        Step();
        return true;
    }

    /// <summary>Lifts both gun fingers if they are down, each where it is: the thumb leaves the shoot button without sliding on it.</summary>
    public void ReleaseGun()
    {
        if (!_gunHeld) return;
        _gunHeld = false;
        _runtime.Input.PointerUp(AimPointer, _gunFinger);
        _runtime.Input.PointerUp(TriggerPointer, _triggerFinger);
        Step();
    }

    /// <summary>The candidate nearest <paramref name="from"/> in the sea plane, or the default when there is none.</summary>
    public static T? Nearest<T>(IEnumerable<T> candidates, Func<T, Vector3> position, Vector3 from)
    {
        T? best = default;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            var p = position(c);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(from.X, from.Z));
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var b = RectTransformUtility.ScreenBounds(rt, null);
        return new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
    }
}
