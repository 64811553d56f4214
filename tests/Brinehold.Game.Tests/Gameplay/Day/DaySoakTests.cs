/*
 * Plays 40 generated days through DaySoak, each in a fresh engine seeded from its index, and
 * gathers the objective, location and outcome of every run. The checks come after the loop and
 * judge the whole set.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Day;

public sealed class DaySoakTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public DaySoakTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    [Fact]
    public void FortySeededDaysOverEveryObjectiveAndLocationEachEndWithoutAnError()
    {
        var content = ContentLoader.LoadDefault();
        Assert.NotNull(content);
        var soak = new DaySoak(content!);
        var objectives = new HashSet<DayObjectiveType>();
        var locations = new HashSet<string>();
        var outcomes = new List<DaySoakOutcome>();
        var lines = new List<string>();
        using var folder = new TempDataFolder();
        using var log = LogCapture.Start();
        for (int i = 0; i < 40; i++)
        {
            using var engine = TestEngine.Create(1000 + i, typeof(DayManager).Assembly);
            // Key material and the location catalog are static and outlive an engine, so they are
            // reset around each day to keep runs independent.
            SecureLocalStore.ResetKeyMaterial("soak-device");
            var outcome = soak.PlayDay(engine.Runtime, i);
            var day = soak.LastDay!;
            objectives.Add(day.ObjectiveType);
            locations.Add(DaySoak.PickDay(i).LocationId);
            outcomes.Add(outcome);
            lines.Add($"{DaySoak.PickDay(i)} {day.ObjectiveType}: {outcome} {soak.LastSummary}");
            LocationCatalog.ResetStatics();
        }
        SecureLocalStore.ResetKeyMaterial();
        // Written before the checks, so the list of days is there when one fails.
        foreach (var line in lines) _out.WriteLine(line);

        Assert.Empty(log.Errors);
        Assert.DoesNotContain(DaySoakOutcome.Stuck, outcomes);
        Assert.Equal(8, objectives.Count);
        Assert.Equal(3, locations.Count);
        // Without at least one win, days that were all lost would pass unnoticed.
        Assert.Contains(DaySoakOutcome.Won, outcomes);
    }
}
