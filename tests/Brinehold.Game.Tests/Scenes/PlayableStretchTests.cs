using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Scenes;

namespace Brinehold.Game.Tests.Scenes;

/// <summary>
/// Ships sail at their own speed while the battle camera shows them: the stretch where they do is
/// fitted to the view of each fixed-camera location, a little wider than the picture.
/// </summary>
public sealed class PlayableStretchTests
{
    [Theory]
    [InlineData("location-1")]
    [InlineData("location-2")]
    public void OnAFixedViewTheStretchBeginsJustOutOfSightAndEndsJustPastTheOtherEdge(string locationId)
    {
        using var f = new GameplayFixture(locationId);
        f.Load();
        var spawner = f.Parts.Spawner;
        var camera = f.Parts.Camera;
        float depth = GameplayScene.WaveOriginPosition.Z;
        float ViewportX(float x) => camera.WorldToViewportPoint(new Vector3(x, GameplayScene.SeaLevel, depth)).X;

        float enter = spawner.playableZoneEnterX, exit = spawner.playableZoneExitX;
        Assert.True(enter > exit, $"the traffic comes from the right: enter {enter}, exit {exit}");
        // Racing in, a ship has eased to its own speed by the time it shows...
        Assert.True(ViewportX(enter) > 1f, $"entry at x {enter} is on screen ({ViewportX(enter):0.00})");
        Assert.InRange(ViewportX(enter - ShipSpawner.ViewEntryMargin - 0.5f), 0.9f, 1f);
        // ...and keeps it until it has left the picture.
        Assert.True(ViewportX(exit) < 0f, $"exit at x {exit} is on screen ({ViewportX(exit):0.00})");
        Assert.InRange(ViewportX(exit + ShipSpawner.ViewExitMargin + 0.5f), 0f, 0.1f);
        // The stretch is centred where the view is, so the tutorial's middle of the run is mid-screen.
        Assert.InRange(ViewportX((spawner.PlayableLeftEdgeX + spawner.PlayableRightEdgeX) / 2f), 0.45f, 0.55f);
    }

    [Fact]
    public void TheOrbitingRigViewKeepsTheScenesStretch()
    {
        using var f = new GameplayFixture("open-ocean-rig");
        f.Load();
        Assert.Equal((GameplayScene.PlayableZoneEnterX, GameplayScene.PlayableZoneExitX),
            (f.Parts.Spawner.playableZoneEnterX, f.Parts.Spawner.playableZoneExitX));
    }

    [Fact]
    public void AViewThatDoesNotLookDownOnTheLanesLeavesTheStretchAsItWas()
    {
        using var f = new GameplayFixture();
        f.Load();
        var spawner = f.Parts.Spawner;
        var camera = f.Parts.Camera;
        spawner.playableZoneEnterX = 72f;
        spawner.playableZoneExitX = -72f;
        // Looking up at the sky, and from below the sea: neither view meets the lanes.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 46f, -72f), Rotation.Euler(-40f, 0f, 0f));
        Assert.False(spawner.FitPlayableZoneToView(camera));
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 5f, -72f), Rotation.Euler(0f, 180f, 0f));
        Assert.False(spawner.FitPlayableZoneToView(camera));
        Assert.False(spawner.FitPlayableZoneToView(null));
        Assert.Equal((72f, -72f), (spawner.playableZoneEnterX, spawner.playableZoneExitX));
    }
}
