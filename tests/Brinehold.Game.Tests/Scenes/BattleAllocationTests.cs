/*
 * Runs a battle with a full fleet until it is steady, then fails if any of 60 further frames
 * allocates memory.
 */
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Scenes;

public sealed class BattleAllocationTests
{
    [Fact]
    public void ASteadyBattleWithAFullFleetAndTheHudAllocatesNothingPerFrame()
    {
        using var f = new GameplayFixture();
        f.Load();
        var pilot = GameplayScenePilot.AttachToBattle()!;
        Assert.NotNull(pilot);
        pilot.minimumShips = 60;
        pilot.countShipsInViewOnly = false;
        // Ships sail, wakes and the HUD update; nothing is fired, so no ship is hit or sunk.
        pilot.missileInterval = float.MaxValue;
        pilot.droneInterval = float.MaxValue;
        // Lets the fleet fill up and one-time allocations pass before measuring starts.
        f.Engine.StepFrames(900);
        Assert.True(Ship.ActiveShips.Count >= 60, $"{Ship.ActiveShips.Count} ships afloat");

        var perFrame = FrameAllocations.Measure(f.Engine, 60);

        // The explanation steps the engine again, so it is gathered only after a failed
        // measurement.
        if (perFrame.Sum() != 0)
            Assert.Fail($"frames allocated {string.Join(", ", perFrame)} B\n{FrameAllocations.Explain(f.Engine, 60)}");
    }
}
