/*
 * Builds a running battle for day tests and drives it frame by frame. Create assembles the bed and
 * begins the day at index 0, so a test receives it already started. PlayDefending or Idle then
 * steps the engine in frames of 0.05 seconds, with or without sinking hostiles, and stops once the
 * day no longer runs. The defending helpers find their targets through the Afloat filters, which
 * leave out dead, inactive and sinking ships.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core.StandIns;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>
/// A day test bed whose spawner hands out real ships from one plain hull template, with the wave
/// origin right of the playable zone (362 … 133) and, when asked, an oil rig at x 250 on the map.
/// </summary>
internal static class BattleBed
{
    public const string RigLocation = "rig-location";

    public static DayTestBed Create(DayData day, Action<DayManager>? configure = null, SaveData? save = null, bool withRig = false,
        Action<ShipTemplateLibrary>? templates = null)
    {
        LocationCatalog? catalog = null;
        TemplateLibrary? scenery = null;
        if (withRig)
        {
            var map = GameObject.CreateTemplate("Rig Map");
            var rig = new GameObject("Rig");
            rig.Transform.SetParent(map.Transform, false);
            rig.Transform.LocalPosition = new Vector3(250f, 15f, 0f);
            scenery = new TemplateLibrary();
            // The key "rig-map" and the child name "Rig" are repeated in the location definition
            // below, so a rename has to be made in both places.
            scenery.Templates["rig-map"] = map;
            catalog = new LocationCatalog
            {
                Name = LocationCatalog.ResourceName,
                locations = [new LocationDefinition { locationId = RigLocation, gameplayMapPrefab = "rig-map", gameplayDefenseTargetPath = "Rig" }],
            };
            // A save passed in by the caller is itself changed here, since it is switched to the
            // rig location. Without the rig it goes to the bed as given, null included.
            save ??= SaveSystem.CreateNew();
            save.SwitchLocation(RigLocation, 1);
        }
        var bed = new DayTestBed([DayContent.Season(1, day)], d =>
        {
            // The origin is set before configure runs, so a test can still move or replace it.
            var origin = new GameObject("Wave Origin").Transform;
            origin.Position = new Vector3(430f, 15f, 0f);
            d.waveOrigin = origin;
            configure?.Invoke(d);
        }, save, catalog, spawner: s =>
        {
            var hull = GameObject.CreateTemplate("Hull");
            hull.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 12f);
            s.shipPrefab = hull.AddComponent<Ship>();
            s.defaultShipData = day.Entries.FirstOrDefault()?.Ship;
            if (templates is not null)
            {
                s.templates = new ShipTemplateLibrary();
                templates(s.templates);
            }
        }, scenery: scenery);
        bed.Day.BeginDay(0);
        return bed;
    }

    /// <summary>
    /// ToArray takes a snapshot, so callers can sink ships while looping over the result.
    /// </summary>
    public static IEnumerable<Ship> Afloat(this DayManager day) =>
        day.DayShips.Where(s => EngineObject.IsAlive(s) && s.IsActiveAndEnabled && !s.IsSinking).ToArray();

    public static IEnumerable<Ship> AfloatHostiles(this DayManager day) => day.Afloat().Where(s => s.IsHostileFlag);

    /// <summary>Sinks every afloat hostile inside the playable zone, the way the player's missiles would.</summary>
    public static int SinkHostilesInZone(this DayManager day)
    {
        int n = 0;
        foreach (var ship in day.AfloatHostiles())
        {
            // Ships beyond 380 are left alone, so one still at the wave origin's 430 is not hit.
            if (ship.Transform.Position.X > 380f) continue;
            ship.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
            n++;
        }
        return n;
    }

    /// <summary>Steps frames, sinking hostiles as they come, until the day ends or the time runs out.</summary>
    public static void PlayDefending(this DayTestBed bed, float maxSeconds, Func<Ship, bool>? spare = null)
    {
        // The count is truncated: 10 seconds give 200 frames, and less than one frame's time gives
        // none. Running out of time is not reported, so the test must check how the day ended.
        int frames = (int)(maxSeconds / 0.05f);
        for (int i = 0; i < frames && bed.Day.DayRunning; i++)
        {
            foreach (var ship in bed.Day.AfloatHostiles())
            {
                if (ship.Transform.Position.X > 380f || (spare?.Invoke(ship) ?? false)) continue;
                ship.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
            }
            bed.Engine.Step(0.05f);
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds steps nothing.
    /// </summary>
    public static void Idle(this DayTestBed bed, float maxSeconds, Func<bool>? until = null)
    {
        int frames = (int)(maxSeconds / 0.05f);
        for (int i = 0; i < frames && bed.Day.DayRunning && !(until?.Invoke() ?? false); i++) bed.Engine.Step(0.05f);
    }
}
