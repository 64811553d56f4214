using System.Globalization;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Scenes;

/// <summary>
/// The day soak played on the assembled "Gameplay" scene by the scripted player, through input:
/// seeded days over the three locations, each ending without an error log and without getting stuck,
/// and leaving the save on the next day after a win and on the entered day otherwise; the first
/// case is a first day on a new save, whose lessons the player answers through input. The suite
/// plays a few days; BRINEHOLD_GAMEPLAY_SOAK_DAYS sets how many (the long run plays 1,000) and
/// BRINEHOLD_GAMEPLAY_SOAK_FIRST the first day's index, to replay one day that went wrong.
/// </summary>
public sealed class GameplaySoakTests
{
    private const float Frame = DaySoak.FrameSeconds;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public GameplaySoakTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    [Fact]
    public void SeededDaysOnTheAssembledSceneEndWithoutAnErrorOrAStuckDay()
    {
        int days = int.TryParse(Environment.GetEnvironmentVariable("BRINEHOLD_GAMEPLAY_SOAK_DAYS"), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 6;
        var content = ContentLoader.LoadDefault()!;
        using var folder = new TempDataFolder();
        using var log = LogCapture.Start();
        int won = 0, lost = 0, stuck = 0;
        var locations = new HashSet<string>();
        var firstBattleLessons = new HashSet<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int first = int.TryParse(Environment.GetEnvironmentVariable("BRINEHOLD_GAMEPLAY_SOAK_FIRST"), out var f0) ? f0 : 0;
        for (int i = first; i < first + days; i++)
        {
            using var engine = TestEngine.Create(1000 + i, typeof(DayManager).Assembly);
            SecureLocalStore.ResetKeyMaterial("soak-device");
            LocationCatalog.ResourceLoader = () => content.LocationCatalog;
            int dayNumber = DaySoak.WriteSave(content, i);
            locations.Add(DaySoak.PickDay(i).LocationId);
            var outcome = PlayDay(engine, out string state);
            DaySoak.CheckWrittenSave(dayNumber, outcome);
            // Each case starts from a new save, so a first day plays the first battle's lessons.
            if (dayNumber == 1 && SaveSystem.TryLoadFromRaw(File.ReadAllText(SaveSystem.PathFile), out var written) && written is not null)
                firstBattleLessons.UnionWith(written.CompletedTutorialStepIds);
            if (outcome == DaySoakOutcome.Won) won++;
            else if (outcome == DaySoakOutcome.Lost) lost++;
            else
            {
                stuck++;
                _out.WriteLine($"stuck: day {i} {DaySoak.PickDay(i)} {state}");
            }
            LocationCatalog.ResetStatics();
        }
        SecureLocalStore.ResetKeyMaterial();
        var result = new DaySoakResult(days, won, lost, stuck, log.Errors.Count());
        _out.WriteLine($"{result} in {clock.Elapsed.TotalSeconds:0} s");
        foreach (var e in log.Errors.Take(5)) _out.WriteLine("error: " + e);

        Assert.Empty(log.Errors);
        Assert.Equal(0, stuck);
        Assert.Equal(Math.Min(days, 3), locations.Count);
        if (first == 0)
            Assert.Superset(new HashSet<string> { "battle-health", "battle-tap-ship", "battle-sink", "battle-ship-sunk" }, firstBattleLessons);
    }

    private static DaySoakOutcome PlayDay(TestEngine engine, out string state)
    {
        state = "";
        engine.Runtime.Scenes.Load(GameplayScene.SceneName);
        engine.Step(Frame);
        var parts = GameplayScene.Last!;
        var day = parts.Day;
        if (day.CurrentDay is not { } data || (!day.DayRunning && !day.DayCompleted)) return DaySoakOutcome.Stuck;
        var player = GameplayPilot.Create(engine.Runtime, parts, Frame);
        var hud = parts.Hud.Hud;
        // The lose screen's countdown runs out on its own; the day then ends as a loss.
        double end = engine.Clock.GameTimeExact + DaySoak.TimeLimit(day, data);
        while (day.DayRunning && !day.DayCompleted && engine.Clock.GameTimeExact < end && !hud.IsReviveOffered) player.PlayFrame();
        for (int i = 0; i < 2000 && day.DayRunning && !day.DayCompleted; i++) player.Step();
        player.ReleaseGun();
        state = $"{data.ObjectiveType} t={engine.Clock.GameTimeExact:0} suspended={day.MissionSuspended} scale={Time.TimeScale} revive={hud.IsReviveOffered} "
            + $"end={hud.endPanel?.ActiveInHierarchy} pause={hud.pausePanel?.ActiveInHierarchy} remaining={day.RemainingShips} afloat={day.DayShips.Count(s => s.IsActiveAndEnabled && !s.IsSinking)} "
            + string.Join(" ", day.DayShips.Where(s => s.IsActiveAndEnabled && !s.IsSinking).Select(s => $"{s.Name}@{s.Transform.Position.X:0},{s.Transform.Position.Z:0}:{s.MissionRole}:{player.ScreenPoint(s.GetWeaponTargetPosition())?.ToString() ?? "off"}"));
        return day.DayCompleted ? DaySoakOutcome.Won : day.DayRunning ? DaySoakOutcome.Stuck : DaySoakOutcome.Lost;
    }
}
