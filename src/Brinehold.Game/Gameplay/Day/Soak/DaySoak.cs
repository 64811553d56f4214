namespace Brinehold.Gameplay;

/// <summary>
/// Plays seeded battle days headlessly from the authored content: a bare battle scene (game
/// manager, spawner over one plain hull template, the controller) and a scripted player. The
/// caller provides a fresh engine per day and the data folder the save is written to.
/// </summary>
internal sealed class DaySoak
{
    public const float FrameSeconds = 0.05f;
    public const float MarginSeconds = 480f;

    private static readonly string[] s_locations = ["location-1", "location-2", "open-ocean-rig"];

    private readonly GameContent _content;

    public DaySoak(GameContent content) => _content = content;

    /// <summary>The location and day of soak day <paramref name="index"/>: the three locations in turn, spread over their days.</summary>
    public static (string LocationId, int DayNumber) PickDay(int index)
    {
        int i = Math.Abs(index);
        int location = i % 3;
        int round = i / 3;
        int day = location == 2 ? 1 + (round * 4 + 1) % 27 : 1 + (round * 7 + location * 3) % 34;
        return (s_locations[location], day);
    }

    /// <summary>The day last played, for the caller's checks.</summary>
    public DayData? LastDay { get; private set; }

    public string LastSummary { get; private set; } = "";

    public DaySoakOutcome PlayDay(EngineRuntime runtime, int index)
    {
        int dayNumber = WriteSave(_content, index);
        var catalog = _content.LocationCatalog;
        var seasons = catalog?.locations?.FirstOrDefault(l => l?.Id == "location-1")?.Seasons ?? _content.Seasons.ToArray();

        DayManager? day = null;
        runtime.Scenes.Register("Soak Day", () =>
        {
            var root = new GameObject("Game Manager");
            root.AddComponent<Wallet>();
            root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
            var manager = root.AddComponent<GameManager>();
            manager.locationCatalog = catalog;
            manager.locationContentRoot = new GameObject("Location Content").Transform;
            manager.sceneryTemplates = new SoakSceneryTemplates(catalog, new Vector3(250f, 15f, 0f));

            var hull = GameObject.CreateTemplate("Soak Hull");
            hull.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            var shipTemplate = hull.AddComponent<Ship>();
            var spawner = new GameObject("Ship Spawner").AddComponent<ShipSpawner>();
            spawner.shipPrefab = shipTemplate;
            spawner.defaultShipData = _content.Ships.FirstOrDefault();

            var origin = new GameObject("Wave Origin").Transform;
            origin.Position = new Vector3(430f, 15f, 0f);
            var opposite = new GameObject("Opposite Wave Origin").Transform;
            opposite.Position = new Vector3(60f, 15f, 0f);

            var dayObject = new GameObject("Day Manager");
            dayObject.SetActive(false);
            day = dayObject.AddComponent<DayManager>();
            day.seasonSequence = seasons;
            day.shipSpawner = spawner;
            day.waveOrigin = origin;
            day.oppositeWaveOrigin = opposite;
            day.enemyBulletPrefab = GameObject.CreateTemplate("Enemy Bullet");
            day.rewardChestCatalog = _content.Chests.ToArray();
            dayObject.SetActive(true);

            new GameObject("Scripted Player").AddComponent<ScriptedDayPlayer>().day = day;
        });
        runtime.Scenes.Load("Soak Day");
        runtime.Tick(FrameSeconds);

        var d = day!;
        LastDay = d.CurrentDay;
        if (LastDay is null || (!d.DayRunning && !d.DayCompleted)) return DaySoakOutcome.Stuck;
        double end = runtime.Clock.GameTimeExact + TimeLimit(d, LastDay);
        while (d.DayRunning && runtime.Clock.GameTimeExact < end) runtime.Tick(FrameSeconds);

        LastSummary = $"t={runtime.Clock.GameTimeExact:0} ships={d.DayShips.Count} escaped={d.HostileEscapedCount} oil={d.MatchOilDelta} xp={d.MatchXpDelta}";
        var outcome = d.DayCompleted ? DaySoakOutcome.Won : d.DayRunning ? DaySoakOutcome.Stuck : DaySoakOutcome.Lost;
        CheckWrittenSave(dayNumber, outcome);
        return outcome;
    }

    /// <summary>Game seconds after which a day that still runs counts as stuck.</summary>
    public static float TimeLimit(DayManager d, DayData day) => MarginSeconds + (d.IsSurvivalDay ? day.SurvivalDurationSeconds : 0f)
        + (d.IsRepairAndEscapeDay ? day.OpenOceanMissions.RepairDurationSeconds : 0f);

    /// <summary>Writes the save that soak day <paramref name="index"/> starts from: its location, entered on its day; returns the day.</summary>
    public static int WriteSave(GameContent content, int index)
    {
        var (locationId, dayNumber) = PickDay(index);
        var save = SaveSystem.CreateNew();
        var location = content.LocationCatalog?.locations?.FirstOrDefault(l => l?.Id == locationId);
        save.SwitchLocation(locationId, (int)(location?.StarterWeapon ?? WeaponType.Missile));
        save.CurrentDayNumber = dayNumber;
        save.HighestDayUnlocked = dayNumber;
        SaveSystem.Save(save);
        return dayNumber;
    }

    /// <summary>Logs an error unless the written save moved on after a win and stayed on the entered day otherwise.</summary>
    public static void CheckWrittenSave(int dayNumber, DaySoakOutcome outcome)
    {
        if (!SaveSession.Shared.WaitUntilWritten(SaveSession.WriteWait))
            Log.Error("[Soak] The day's last commit did not reach the disk after day " + dayNumber + ".");
        if (!File.Exists(SaveSystem.PathFile) || !SaveSystem.TryLoadFromRaw(File.ReadAllText(SaveSystem.PathFile), out var written) || written is null)
        {
            Log.Error("[Soak] The save could not be read back after day " + dayNumber + ".");
        }
        else
        {
            // A win moves the save on to a later day; anything else leaves it on the day that was entered.
            bool moved = written.CurrentDayNumber > dayNumber && written.HighestDayUnlocked >= written.CurrentDayNumber;
            bool kept = written.CurrentDayNumber == dayNumber;
            if (outcome == DaySoakOutcome.Won ? !moved : !kept)
            {
                Log.Error("[Soak] After day " + dayNumber + " (" + outcome + ") the save holds day " + written.CurrentDayNumber
                    + " of " + written.HighestDayUnlocked + ".");
            }
        }
    }
}
