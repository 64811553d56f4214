/*
 * Loads the real location catalog and runs one case for each location in it, so a newly authored
 * location is covered without a change here. Each case applies the location's settings to a rig,
 * lets the gun view settle, and compares where the default view and the gun view meet the water.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.BattleCamera;

/// <summary>The authored camera rig of every location frames its battlefield in both views.</summary>
public class LocationCameraRigTests
{
    private const float WaterY = 15f;

    public static TheoryData<string> Locations()
    {
        var data = new TheoryData<string>();
        var catalog = ContentLoader.Load(ContentLoader.FindContentRoot()!).LocationCatalog!;
        foreach (var location in catalog.locations)
            if (location is not null) data.Add(location.locationId);
        return data;
    }

    /// <summary>
    /// Solves for the distance at which the ray reaches height WaterY: from y = 46 with forward.Y =
    /// -0.26 that is -31 / -0.26, about 119. The assertion keeps the divisor away from zero and
    /// rules out a hit behind the camera.
    /// </summary>
    private static Vector3 OnWater(Vector3 origin, Vector3 forward)
    {
        Assert.True(forward.Y < -0.01f, $"the view looks at the sky ({forward})");
        return origin + forward * ((WaterY - origin.Y) / forward.Y);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void TheGunViewCentresOnTheWaterTheDefaultViewLooksAt(string locationId)
    {
        var catalog = ContentLoader.Load(ContentLoader.FindContentRoot()!).LocationCatalog!;
        var settings = catalog.Get(locationId)!.CameraSettings;
        using var engine = GameTest.Engine();
        var go = new GameObject("Main Camera");
        // Starting pose for locations whose settings leave the scene's camera where it is.
        go.Transform.Position = new Vector3(0f, 46f, -72f);
        go.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        go.AddComponent<Brinehold.Engine.Camera>();
        var rig = go.AddComponent<GameplayCameraController>();
        rig.ApplyLocationSettings(settings);
        rig.SetGunMode(true);
        // Enough frames for the blend to settle before the aim is measured.
        engine.StepFrames(600);

        var battlefield = OnWater(rig.DefaultPosition, Vector3.Transform(Vector3.UnitZ, rig.DefaultRotation));
        var aimed = OnWater(go.Transform.Position, go.Transform.Forward);
        float fromCamera = Vector2.Distance(new Vector2(aimed.X, aimed.Z), new Vector2(go.Transform.Position.X, go.Transform.Position.Z));
        Assert.True(Vector3.Distance(battlefield, aimed) < 40f, $"the gun view aims at {aimed}, the battlefield is at {battlefield}");
        Assert.True(fromCamera > 60f, $"the gun view looks at the water {fromCamera:0} units ahead");
    }
}
