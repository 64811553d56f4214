using Brinehold.UI.Tutorial;
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Scenes;

/// <summary>
/// The scripted player set up for the loaded "Gameplay" scene: it aims at the afloat hostile
/// nearest the defended point that the battle camera shows, and fires each weapon of the weapon
/// bar that the save has unlocked, selecting it through its slot button, when its resources say
/// it can fire. Without a lock-on card a shot lands where it was aimed, so it leads the ship by
/// the flight time the launcher announces (for the gun, by its rounds' flight over the distance).
/// </summary>
internal static class GameplayPilot
{
    public static ScriptedPlayer Create(EngineRuntime runtime, GameplayScene.Parts parts, float frameSeconds)
    {
        var player = new ScriptedPlayer(runtime, frameSeconds) { View = parts.Camera };
        player.BeforeFrame = () => AnswerTutorial(player);
        var tracks = new Dictionary<Ship, (Vector3 Position, double Time, Vector3 Velocity)>();
        player.Target = () =>
        {
            var ship = NearestHostile(player, parts.Day);
            if (ship is null) return null;
            double now = runtime.Clock.GameTimeExact;
            var p = ship.Transform.Position;
            var v = Vector3.Zero;
            if (tracks.TryGetValue(ship, out var last))
            {
                double dt = now - last.Time;
                v = dt > 1e-4 ? (p - last.Position) / (float)dt : last.Velocity;
            }
            tracks[ship] = (p, now, v);
            if (ship.IsFlying) return ship.GetWeaponTargetPosition();
            var aim = p;
            for (int i = 0; i < 3; i++) aim = p + v * FlightSeconds(parts.Weapons, aim);
            return new Vector3(aim.X, GameplayScene.SeaLevel, aim.Z);
        };
        var manager = parts.Weapons;
        foreach (var slot in parts.Hud.WeaponBar.slots)
        {
            var weapon = slot.weapon;
            var s = slot;
            player.Weapons.Add(new ScriptedWeapon(
                weapon.ToString(),
                weapon == WeaponType.Gun ? ScriptedFireMode.HoldWhileAiming : ScriptedFireMode.TapTarget,
                IsAvailable: () => manager.IsWeaponUnlocked(weapon) && (s.root?.ActiveInHierarchy ?? false),
                IsReady: () => !manager.StrikeLocked && (manager.Resources?.CanFire(weapon) ?? false),
                IsSelected: () => manager.Current == weapon,
                SelectButton: () => s.button?.GameObject,
                FireButton: weapon == WeaponType.Gun ? () => parts.Hud.ShootButton.GameObject : null));
        }
        return player;
    }

    /// <summary>Answers a tutorial step on screen through input: the got-it button, or the button it points at.</summary>
    public static bool AnswerTutorial(ScriptedPlayer player)
    {
        var m = EngineObject.FindFirstObjectByType<TutorialManager>();
        if (m is null || !m.IsRunning || m.CurrentStep is not { } step) return false;
        if (ScriptedPlayer.FindUi("GotIt") is { } gotIt)
        {
            player.TapUi(gotIt.GameObject);
            return true;
        }
        if (m.CurrentAdvanceMode == TutorialAdvanceMode.TargetButtonClick && step.Target is { } t && t.GameObject.ActiveInHierarchy)
        {
            player.TapUi(t.GameObject);
            return true;
        }
        if (m.IsTyping && step.PauseGameplay)
        {
            player.Step();
            return true;
        }
        return false;
    }

    private static float FlightSeconds(WeaponManager weapons, Vector3 point) => weapons.Current switch
    {
        WeaponType.Missile or WeaponType.Missile2 => weapons.missileLauncher?.GetImpactWarningDuration(point, weapons.Current) ?? 0f,
        WeaponType.SingleDrone => weapons.singleDroneLauncher?.GetImpactWarningDuration(point) ?? 0f,
        WeaponType.Gun => GunFlightSeconds(weapons.gunLauncher, point),
        _ => 0f,
    };

    // Gun rounds take their time over a long reach, as the tracers show, so the gun leads too.
    private static float GunFlightSeconds(GunLauncher? gun, Vector3 point)
    {
        if (gun is null || !EngineObject.IsAlive(gun.fireCamera)) return 0f;
        var level = gun.GetCurrentUpgradeLevel();
        float speed = level is not null && level.CurrentSpeed > 0f ? level.CurrentSpeed : gun.gunData?.ProjectileSpeed ?? 0f;
        return speed > 0f ? Vector3.Distance(gun.fireCamera!.Transform.Position, point) / speed : 0f;
    }

    private static Ship? NearestHostile(ScriptedPlayer player, DayManager day)
    {
        if (!EngineObject.IsAlive(day) || !day.DayRunning || day.MissionSuspended) return null;
        var shown = new List<Ship>();
        foreach (var ship in day.DayShips)
        {
            if (!EngineObject.IsAlive(ship) || !ship.IsActiveAndEnabled || ship.IsSinking || !ship.IsHostileFlag) continue;
            if (player.ScreenPoint(ship.GetWeaponTargetPosition()) is not { } s) continue;
            // Taps land only inside the location's aim band; a ship outside it waits until it sails in.
            var location = GameManager.Instance?.ActiveLocation;
            var band = location?.GameplayAimYRange ?? new Vector2(0f, 1f);
            float y = s.Y / Screen.Height;
            if (y < MathF.Min(band.X, band.Y) || y > MathF.Max(band.X, band.Y)) continue;
            shown.Add(ship);
        }
        return ScriptedPlayer.Nearest(shown, s => s.Transform.Position, day.GetMissionCenter());
    }
}
