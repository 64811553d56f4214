using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Scenes;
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

    // Lane traffic crosses the whole view between the playable zone's ends; a ship that sails
    // into the shore is buried in it while the player still has to hit it.
    [Theory]
    [InlineData("location-1")]
    [InlineData("location-2")]
    public void EveryPointOfTheLanesTheViewShowsIsOpenWater(string locationId)
    {
        using var f = new GameplayFixture(locationId);
        f.Load();
        var player = new ScriptedPlayer(f.Engine.Runtime) { View = f.Parts.Camera };
        var aground = new List<Vector3>();
        int seen = 0;
        // The lanes lie 25 either side of the wave origin, and a wave entry may set them farther out.
        for (float z = GameplayScene.WaveOriginPosition.Z - 30f; z <= GameplayScene.WaveOriginPosition.Z + 60f; z += 10f)
        for (float x = GameplayScene.PlayableZoneExitX; x <= GameplayScene.PlayableZoneEnterX; x += 6f)
        {
            // The hull's sides reach about six metres either side of its keel line.
            var keel = new Vector3(x, GameplayScene.SeaLevel, z);
            if (player.ScreenPoint(keel) is not { } p || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height) continue;
            seen++;
            foreach (var side in new[] { -6f, 0f, 6f })
                if (!IsWater(locationId, keel + new Vector3(side, 0f, 0f), draft: 1.5f)) { aground.Add(keel); break; }
        }
        Assert.True(seen > 100, $"only {seen} lane points are in view");
        Assert.True(aground.Count == 0, $"{aground.Count} lane points in view are on land, e.g. {string.Join(", ", aground.Take(5))}");
    }

    private static bool IsWater(string locationId, Vector3 world, float draft = 0f)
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
        return height(local.X, local.Z) < -draft;
    }
}
