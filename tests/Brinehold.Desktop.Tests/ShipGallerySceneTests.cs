/*
 * Builds the ship gallery in a test engine, runs it for 30 frames and then counts the ships by
 * state: frozen, sinking or badly damaged.
 */
using Brinehold.Desktop.Scenes;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class ShipGallerySceneTests
{
    [Fact]
    public void TheGalleryShowsEveryShipTypeAndItsDestructionEffectsRunWithoutWarnings()
    {
        using var engine = TestEngine.Create(1, typeof(Brinehold.Core.GameManager).Assembly);
        // Capturing starts before the scene is registered and loaded, so warnings raised while it
        // is being built count too.
        using var log = LogCapture.Start();
        engine.Runtime.Scenes.Register(ShipGalleryScene.Name, () => ShipGalleryScene.Build(new(0f, 50f, -40f), new(0f, 15f, 30f), 50f, false));
        engine.Runtime.Scenes.Load(ShipGalleryScene.Name);
        engine.StepFrames(30);
        var ships = EngineObject.FindObjectsByType<Ship>();
        var content = Brinehold.Core.ContentLoader.LoadDefault()!;
        // Every type once in the rows, plus the five effect ships.
        Assert.Equal(content.Ships.Count + 5, ships.Length);
        Assert.Single(ships, s => s.IsMovementFrozen);
        Assert.Equal(2, ships.Count(s => s.IsSinking));
        // Sinking ships are left out, as their low health would otherwise satisfy this check.
        Assert.Contains(ships, s => !s.IsSinking && s.Data is not null && s.HealthNormalized < 0.25f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
