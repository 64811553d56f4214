/*
 * Plays one short day per objective from start to win screen. PlanFor supplies the day, and the
 * bed's setup callback adds a battle camera, a camera rig and the code-built HUD. The loop then
 * alternates between sinking hostiles that have come close enough and stepping the engine by 0.05
 * s, until the HUD reports the end. Time scale and the gameplay input block are static state
 * shared with other tests, so they are put back whatever the outcome.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Gameplay.Day;
using Brinehold.Gameplay;
using Brinehold.Testing;
using Brinehold.UI;
using static Brinehold.Game.Tests.Gameplay.Day.DayContent;

namespace Brinehold.Game.Tests.UI.Hud;

/// <summary>
/// Whole days played with the real controller, ships and battle camera through the HUD: however the
/// day is won, the final-kill slow motion (which waits on the day with no time-out) hands over to
/// the win screen and gives time back.
/// </summary>
public sealed class DayEndThroughTheHudTests
{
    private static SaveData Rich()
    {
        var save = SaveSystem.CreateNew();
        save.Oil = 1000;
        save.PlayerXp = 1000;
        return save;
    }

    /// <summary>
    /// Gives each objective the smallest fleet that still lets it be won; an objective without a
    /// case of its own, such as EliminateHostiles, gets the two-ship elimination day at the end.
    /// </summary>
    private static DayData PlanFor(DayObjectiveType objective)
    {
        switch (objective)
        {
            case DayObjectiveType.Survival:
                var survival = Plan(1, objective, Entry(Patrol()), Entry(Patrol(), delay: 4f));
                // The clock wins this day: 8 s is 160 steps of 0.05 s, and the second patrol
                // enters at 4 s, halfway through.
                survival.SurvivalDurationSeconds = 8f;
                return survival;
            case DayObjectiveType.NeedleInTheFleet:
                return Plan(1, objective, Entry(Cargo(), Neutral), Entry(Patrol(), Hostile, delay: 0.2f));
            case DayObjectiveType.ConvoyProtection:
                var convoy = Entry(Cargo(), Allied);
                convoy.IsConvoyShip = true;
                convoy.SpawnAtCenterZ = true;
                convoy.UseExactSpawnOffset = true;
                var attacker = Entry(Patrol(), count: 2);
                attacker.UseExactSpawnOffset = true;
                var day = Plan(1, objective, convoy, attacker);
                day.ConvoyInitialSpeedDurationSeconds = 0f;
                return day;
            case DayObjectiveType.RepairAndEscape:
                var repair = Plan(1, objective, Mission(Tanker(), Allied, MissionShipRole.RepairTanker), Entry(Patrol(), count: 2));
                repair.OpenOceanMissions.RepairDurationSeconds = 2f;
                return repair;
            case DayObjectiveType.SpeedboatSwarm:
                var swarm = Plan(1, objective, Mission(Speedboat(), Hostile, MissionShipRole.RamBoat, 3));
                // Goes with the withRig argument in the test below, which is true for this
                // objective alone; change one and the other must follow.
                swarm.ScenarioType = DayScenarioType.OilRigDefense;
                return swarm;
            case DayObjectiveType.CommandShipHunt:
                return Plan(1, objective, Mission(Commander(), Hostile, MissionShipRole.CommandShip), Entry(Patrol()));
            case DayObjectiveType.TransportInterception:
                return Plan(1, objective, Mission(Transport(), Hostile, MissionShipRole.EscapeTransport, 1), Entry(Patrol(), delay: 0.3f));
            default:
                return Plan(1, objective, Entry(Patrol()), Entry(Corvette(), delay: 0.5f));
        }
    }

    [Theory]
    [InlineData(DayObjectiveType.EliminateHostiles, true)]
    [InlineData(DayObjectiveType.NeedleInTheFleet, true)]
    [InlineData(DayObjectiveType.Survival, false)]
    [InlineData(DayObjectiveType.ConvoyProtection, false)]
    [InlineData(DayObjectiveType.RepairAndEscape, false)]
    [InlineData(DayObjectiveType.SpeedboatSwarm, false)]
    [InlineData(DayObjectiveType.CommandShipHunt, false)]
    [InlineData(DayObjectiveType.TransportInterception, false)]
    public void EveryObjectiveEndsOnTheWinScreenWithTimeGivenBack(DayObjectiveType objective, bool slowMotion)
    {
        DayHud hud = null!;
        // The callback fills in hud while Create runs, so the null it starts with is gone before
        // the loop reads it.
        using var bed = BattleBed.Create(PlanFor(objective), d =>
        {
            var camObject = new GameObject("Battle Camera") { Tag = Camera.MainCameraTag };
            camObject.AddComponent<Camera>();
            new GameObject("Camera Rig").AddComponent<GameplayCameraController>();
            hud = DayHudBuilder.Build().Hud;
            hud.maxBaseHealth = 100000; // escapes must not end these days early
            d.hud = hud;
        }, save: Rich(), withRig: objective == DayObjectiveType.SpeedboatSwarm);
        try
        {
            bool cinematicSeen = false;
            // The cap is 6000 × 0.05 = 300 s of stepped time, so a day that hangs ends in a failed
            // assert and not in an endless loop.
            for (int i = 0; i < 6000 && !hud.IsGameplayEnded; i++)
            {
                if (bed.Day.DayRunning)
                    foreach (var ship in bed.Day.AfloatHostiles())
                        if (ship.Transform.Position.X <= 380f && objective != DayObjectiveType.Survival)
                            ship.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
                // Sampled right after the shots and kept once true, because the cinematic is over
                // again by the time the asserts run.
                cinematicSeen |= hud.IsFinalKillCinematicActive;
                bed.Engine.Step(0.05f);
            }

            // Checked first because a lost day also sets IsGameplayEnded; only DayCompleted tells
            // a win from a defeat.
            Assert.True(bed.Day.DayCompleted, "the day was not won");
            Assert.True(hud.IsGameplayEnded, "the win screen never opened");
            Assert.True(hud.winButtonsRoot!.ActiveSelf);
            Assert.False(hud.IsFinalKillCinematicActive);
            // Only the ordinary elimination days slow down for the last kill (when the camera takes the focus).
            if (!slowMotion) Assert.False(cinematicSeen);
            // The slow motion changes both the scale and the physics step, so both have to be back
            // at their normal values.
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        }
        finally
        {
            Time.TimeScale = 1f;
            GameplayUiInput.SetGameplayInputBlocked(false);
        }
    }
}
