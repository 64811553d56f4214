using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Scenes;

/// <summary>
/// The mission ships of a location hold station around its defended target: the repair tanker on
/// it, the command ship a cruise to the left of it with its escorts level beside it. A player only
/// reaches what the battle view shows, so on every location those points must lie on the water
/// inside the band of the view where a tap aims.
/// </summary>
public sealed class GameplayMissionStationTests
{
    public static TheoryData<string> Locations() => new() { "location-1", "location-2", "open-ocean-rig" };

    [Theory]
    [MemberData(nameof(Locations))]
    public void TheMissionCentreAndTheCommandStationLieOnTheWaterTheBattleViewShows(string locationId)
    {
        using var log = LogCapture.Start();
        using var f = new GameplayFixture(locationId);
        f.Load();
        var day = f.Day;
        var centre = day.GetMissionCenter();
        float cruise = MathF.Max(5f, day.CurrentDay!.OpenOceanMissions.CommandCruiseDistance);
        var station = centre - new Vector3(cruise, 0f, 0f);
        var player = new ScriptedPlayer(f.Engine.Runtime) { View = f.Parts.Camera };
        var band = GameManager.Instance!.ActiveLocation!.GameplayAimYRange;

        // The escorts line up level with the command ship, two lanes to each side of it.
        foreach (var (name, point) in new[]
        {
            ("centre", centre), ("station", station),
            ("near escort lane", station - new Vector3(0f, 0f, 25f)), ("far escort lane", station + new Vector3(0f, 0f, 53f)),
        })
        {
            var screen = player.ScreenPoint(point);
            Assert.True(screen is not null, $"the {name} {point} is off the view");
            float y = screen!.Value.Y / Screen.Height;
            Assert.InRange(y, band.X, band.Y);
            Assert.True(IsWater(locationId, point), $"the {name} {point} is on land");
            // The command ship's hull reaches about half its length past its station.
            if (name == "station") Assert.True(IsWater(locationId, point - new Vector3(10f, 0f, 0f)), $"the command ship's bow at {point} runs aground");
        }
        Assert.Empty(log.Errors);
    }

    private static bool IsWater(string locationId, Vector3 world)
    {
        var root = GameManager.Instance!.ActiveLocationMapRoot!;
        Func<float, float, float>? height = locationId switch
        {
            "location-1" => CoastScenery.Height,
            "location-2" => StraitScenery.Height,
            _ => null,
        };
        if (height is null) return true;
        var map = root.Find(locationId == "location-1" ? CoastScenery.MapRootName : StraitScenery.MapRootName)!;
        var local = map.InverseTransformPoint(world);
        return height(local.X, local.Z) < 0f;
    }
}
