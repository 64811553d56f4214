/*
 * Runs ContentLoader over a small content folder in the temp directory and checks both the objects
 * it builds and the problems it reports. xUnit creates the class anew for each test, so the
 * constructor lays down a fresh set of JSON files, and a test then overwrites, adds or deletes
 * files before it calls Load. Load is expected to return content whatever the files hold: bad
 * input shows up in Problems as text that starts with the file name, usually followed by the field
 * path. The season files are left to the tests, because the constructor only makes their folder.
 */
using Brinehold.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests that run side by side or leave files
    /// behind cannot see each other's content.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brinehold-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The baseline is not clean on purpose: it holds a repeated ship id, a weapon name that does
    /// not exist, an unknown card and an unknown season. The first test expects exactly those four
    /// problems, so a further mistake added here breaks it.
    /// </summary>
    public ContentLoaderTests()
    {
        // Creating the subfolder also creates _root above it, which Write needs because
        // File.WriteAllText does not make folders.
        Directory.CreateDirectory(Path.Combine(_root, "seasons"));
        // The fog ends (10) before it starts (40). The first test reads EndDistance as 40 and sees
        // no problem reported, so the loader lifts the end to the start silently.
        Write("atmospheres.json", """{ "atmospheres": [ { "id": "calm", "fog": { "density": -2, "startDistance": 40, "endDistance": 10 } } ] }""");
        // Colours come in both accepted forms, a hex string and a list of numbers. The second
        // "boat" must lose to the first, which the display name check proves.
        Write("ships.json", """
            {
              "flags": [ { "id": "enemy", "displayTint": "#FF0000" }, { "id": "friend", "isHostile": false, "displayTint": [0, 0.5, 1] } ],
              "ships": [
                { "id": "boat", "displayName": "قایق", "visualScale": [1, 2, 3], "hullColor": "#102030",
                  "behaviorVariants": [ { "name": "Fast", "pathMode": "ZigZag", "weight": 2 } ] },
                { "id": "boat", "displayName": "second" }
              ]
            }
            """);
        Write("weapons.json", """{ "missiles": [], "singleDrones": [], "droneStrikes": [], "guns": [] }""");
        Write("cards.json", """{ "cards": [ { "id": "damage_x1.3", "level": 3, "compatibleWeapons": ["Missile", "Cannon", "Gun"] } ] }""");
        Write("chests.json", """{ "chests": [ { "id": "box", "tier": "Epic", "powerupChanceGroups": [ { "percentage": 50, "cards": ["damage_x1.3", "nope"] } ] } ] }""");
        Write("locations.json", """{ "locations": [ { "locationId": "location-1", "seasons": ["s1", "ghost"], "weapons": [ { "weapon": "Gun", "statMultipliers": { "ammoCapacity": 1.5 } } ] } ] }""");
    }

    public void Dispose()
    {
        // A folder that is locked or already gone raises an IOException; it is ignored so that
        // cleaning up cannot fail a test that passed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(_root, relative), json);

    /// <summary>
    /// Builds the JSON of one day. The extra text lands directly after the entries, inside the
    /// object, so it must begin with a comma. With $$ only doubled braces are filled in, which
    /// leaves single braces as plain JSON.
    /// </summary>
    private static string Day(int n, string extra = "", string entries = """[ { "ship": "boat" } ]""") =>
        $$"""{ "dayNumber": {{n}}, "title": "روز", "entries": {{entries}}{{extra}} }""";

    [Fact]
    public void ReadsDefinitionsAndResolvesReferences()
    {
        // Day 1 names its chest by id, while day 2 uses boxId "epic". The only chest has the id
        // "box" and the tier Epic, so "epic" can be accepted only through something other than the
        // id; the problem list below has no entry for it.
        Write("seasons/season-01.json", $$"""
            { "id": "s1", "seasonNumber": 1, "defaultAtmosphere": "calm",
              "days": [ {{Day(1, ", \"levelReward\": { \"type\": \"Box\", \"chest\": \"box\" }")}}, {{Day(2, ", \"levelReward\": { \"type\": \"Box\", \"boxId\": \"epic\" }")}},
                        {{Day(3, entries: """[ { "ship": "boat", "flag": "friend", "spawnOffset": { "x": 1, "y": 0, "z": -4 } } ]""")}}, {{Day(4)}} ] }
            """);
        // The capture has to be running before Load, since the last assertion looks for the lines
        // written during loading.
        using var log = LogCapture.Start();
        var content = ContentLoader.Load(_root);

        var boat = content.Find<ShipData>("boat")!;
        Assert.Equal("قایق", boat.DisplayName);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), boat.VisualScale);
        Assert.Equal(ShipPathMode.ZigZag, boat.BehaviorVariants![0].PathMode);
        // The JSON does not mention this field, so 12 is the default of ShipData showing through.
        Assert.Equal(12f, boat.AccelerationSeconds);
        Assert.Equal(0.5f, content.Find<FlagData>("friend")!.DisplayTint.G);

        var season = content.Seasons.Single();
        // Same, not Equal: a reference must lead to the very object that Find returns, not to a
        // second one with equal values.
        Assert.Same(content.Find<SeasonAtmosphereProfile>("calm"), season.DefaultAtmosphere);
        Assert.Equal(40f, season.DefaultAtmosphere!.Fog.EndDistance);
        Assert.Same(content.Find<ChestData>("box"), season.Days[0]!.LevelReward.Chest);
        Assert.Same(boat, season.Days[2]!.Entries[0].Ship);
        Assert.Equal(-4f, season.Days[2]!.Entries[0].SpawnOffset.Z);
        Assert.Equal("s1/day-3", season.Days[2]!.Name);

        var location = content.LocationCatalog!.Get("location-1")!;
        // An unknown season leaves null in its place, so the positions still match the JSON list.
        // The unknown weapon two lines below is dropped instead, and its list gets shorter.
        Assert.Equal([season, null], location.Seasons);
        Assert.True(location.GetWeaponConfig(WeaponType.Gun)!.statMultipliers.HasOverrides);
        Assert.Equal([WeaponType.Missile, WeaponType.Gun], content.Find<PowerupCardData>("damage_x1.3")!.compatibleWeapons);

        // Every bad reference is reported with its file and field, and nothing else.
        Assert.Equal(
        [
            "ships.json: ships[1].id: duplicate ShipData id 'boat'; the first one is kept",
            "cards.json: cards[0].compatibleWeapons[1]: expected one of Gun, Missile, Missile2, SingleDrone; the default is kept",
            "chests.json: chests[0].powerupChanceGroups[0].cards[1]: unknown PowerupCardData 'nope'",
            "locations.json: locations[0].seasons[1]: unknown SeasonData 'ghost'",
        ], content.Problems.Select(p => p.ToString()));
        // Each problem is also logged, with the same text behind the "[Content] " prefix.
        Assert.All(content.Problems, p => Assert.True(log.Contains("[Content] " + p)));
    }

    [Fact]
    public void WrongValuesKeepTheirDefaultsAndAreReported()
    {
        // Nearly every field is wrong in a different way: wrong type, fraction for a whole number,
        // unknown name, unknown field, short vector, null. One file carries them all to show that
        // a bad field does not stop the reading of its neighbours.
        Write("seasons/season-01.json", $$"""
            { "id": "s1", "seasonNumber": 0, "title": 7, "mystery": true,
              "days": [ { "dayNumber": 1.5, "objectiveType": "Conquest", "scenarioType": 3, "hostileHealthMultiplier": "high",
                          "levelReward": { "type": "Box", "boxId": "missing-chest" },
                          "levelRewardX": 1, "atmosphere": null, "openOceanMissions": null,
                          "entries": [ { "ship": "ghost-ship", "flag": "enemy", "spawnOffset": [1, 2] }, null ] } ] }
            """);
        // Cut off in the middle of the list, so the file cannot be parsed at all.
        Write("seasons/broken.json", """{ "id": "s2", "days": [ """);
        // Valid brackets, but "title" occurs twice; that rejects the whole file, and s3 is not
        // found afterwards.
        Write("seasons/twice.json", """{ "id": "s3", "title": "a", "title": "b" }""");
        var content = ContentLoader.Load(_root);
        var season = content.Find<SeasonData>("s1")!;
        var day = season.Days.Single()!;
        Assert.Equal(1, season.SeasonNumber);
        Assert.Equal("Season", season.Title);
        // This is the kept default and not 1.5 cut down to 1, as the problem reported for
        // dayNumber says.
        Assert.Equal(1, day.DayNumber);
        Assert.Equal(DayObjectiveType.EliminateHostiles, day.ObjectiveType);
        Assert.Equal(DayScenarioType.OpenOceanCombat, day.ScenarioType);
        Assert.Equal(1f, day.HostileHealthMultiplier);
        // Single also proves that the null entry was left out of the list, while the entry with
        // the unknown ship stays and has a null Ship.
        Assert.Null(day.Entries.Single().Ship);
        // Null is refused for this field and the default object remains, whereas null for
        // atmosphere is allowed and must go unreported, as checked further down.
        Assert.NotNull(day.OpenOceanMissions);
        Assert.Equal(System.Numerics.Vector3.Zero, day.Entries[0].SpawnOffset);

        var problems = content.Problems.Select(p => p.ToString()).ToArray();
        Assert.Contains("seasons/season-01.json: title: expected text; the default is kept", problems);
        Assert.Contains("seasons/season-01.json: mystery: unknown field of SeasonData", problems);
        Assert.Contains("seasons/season-01.json: days[0].dayNumber: expected a whole number; the default is kept", problems);
        // Only the start is compared, so that adding an objective type to the list of names does
        // not break the test.
        Assert.Contains(problems, p => p.StartsWith("seasons/season-01.json: days[0].objectiveType: expected one of EliminateHostiles,", StringComparison.Ordinal));
        Assert.Contains("seasons/season-01.json: days[0].hostileHealthMultiplier: expected a number; the default is kept", problems);
        Assert.Contains("seasons/season-01.json: days[0].entries[0].ship: unknown ShipData 'ghost-ship'", problems);
        Assert.Contains("seasons/season-01.json: days[0].entries[0].spawnOffset: expected [x, y, z]; the default is kept", problems);
        Assert.Contains("seasons/season-01.json: days[0].levelReward.boxId: no chest answers to 'missing-chest'", problems);
        Assert.Contains("seasons/season-01.json: days[0].openOceanMissions: a value is required; the default is kept", problems);
        Assert.Contains("seasons/season-01.json: days[0].entries[1]: a value is required; the default is kept", problems);
        // The leading dot ties the search to a field path such as days[0].atmosphere and keeps it
        // from matching the file name atmospheres.json.
        Assert.DoesNotContain(problems, p => p.Contains(".atmosphere", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("seasons/broken.json: unreadable: ", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("seasons/twice.json: unreadable: ", StringComparison.Ordinal));
        Assert.Null(content.Find<SeasonData>("s3"));
    }

    [Fact]
    public void MissingFilesAndListsAreReportedNotThrown()
    {
        File.Delete(Path.Combine(_root, "cards.json"));
        // One list has the wrong kind and the others are absent, which gives two different
        // messages: "expected a list" and "missing list".
        Write("weapons.json", """{ "missiles": {} }""");
        Write("chests.json", """[1, 2]""");
        // The non-recursive delete works only while the folder is empty, so no season may be
        // written before it.
        Directory.Delete(Path.Combine(_root, "seasons"));
        var content = ContentLoader.Load(_root);
        var problems = content.Problems.Select(p => p.ToString()).ToArray();
        Assert.Contains("cards.json: file is missing", problems);
        Assert.Contains("weapons.json: missiles: expected a list", problems);
        Assert.Contains("weapons.json: singleDrones: missing list", problems);
        Assert.Contains("chests.json: the file does not hold a JSON object", problems);
        Assert.Contains("seasons: folder is missing", problems);
        // weapons.json has no upgradeTables either, yet that list is optional and its absence is
        // not a problem.
        Assert.DoesNotContain(problems, p => p.Contains("upgradeTables", StringComparison.Ordinal));
        Assert.Null(content.Find<ChestData>("box"));
        Assert.NotNull(content.LocationCatalog);
    }

    [Fact]
    public void ContentRootIsFoundNextToTheProgramOrAbove()
    {
        // The search starts in app/bin/Debug and must climb two levels to reach
        // app/assets/content.
        var nested = Path.Combine(_root, "app", "bin", "Debug");
        Directory.CreateDirectory(nested);
        Directory.CreateDirectory(Path.Combine(_root, "app", "assets", "content"));
        Assert.Equal(Path.Combine(_root, "app", "assets", "content"), ContentLoader.FindContentRoot(nested));
        // With a second folder right beside the start, the nearer one must win over the one above.
        Directory.CreateDirectory(Path.Combine(nested, "assets", "content"));
        Assert.Equal(Path.Combine(nested, "assets", "content"), ContentLoader.FindContentRoot(nested));
    }
}
