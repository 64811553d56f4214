/*
 * Runs the default battle scene for 20 seconds and writes the captured log, the day's state and
 * each ship's position to the test output; it asserts nothing, so only an exception fails it.
 */
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Scenes;

public sealed class GameplaySceneSmokeTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public GameplaySceneSmokeTests(Xunit.Abstractions.ITestOutputHelper o) => _out = o;

    [Fact]
    public void Smoke()
    {
        using var log = LogCapture.Start();
        using var f = new GameplayFixture();
        f.Load();
        f.Engine.StepSeconds(20f, 0.05f);
        foreach (var l in log.Lines) _out.WriteLine(l.Level + " " + l.Message);
        _out.WriteLine($"running={f.Day.DayRunning} ships={f.Day.DayShips.Count} day={f.Day.CurrentDay?.DayNumber}");
        foreach (var s in f.Day.DayShips) _out.WriteLine($"{s.Name} {s.Transform.Position}");
    }
}
