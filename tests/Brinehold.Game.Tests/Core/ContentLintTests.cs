/*
 * Loads the real game content once and checks it against rules that the loader alone can't
 * enforce: references are set, ids lead to the right effects and rewards, days run without gaps,
 * missions have the ships they need and texts are in Persian. Most tests walk either the content
 * lists or AuthoredDays, which joins locations, seasons and days. A failure here usually means
 * that a content file needs changing, but several tests also hold fixed tables and counts that
 * must grow along with the content.
 */
using System.Text.RegularExpressions;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>Walks every authored content file and checks what the game relies on.</summary>
public sealed class ContentLintTests
{
    /// <summary>
    /// Loaded on first use and shared by the tests, which only read it. If loading throws, Lazy
    /// keeps the exception, so each test that touches the content fails with it.
    /// </summary>
    private static readonly Lazy<GameContent> s_content = new(() =>
    {
        var root = ContentLoader.FindContentRoot();
        Assert.NotNull(root);
        return ContentLoader.Load(root!);
    });

    private static GameContent Content => s_content.Value;

    private static LocationCatalog Catalog => Content.LocationCatalog!;

    /// <summary>
    /// Skips nulls so that the other tests can walk on without crashing; EveryReferenceIsSet is
    /// where a null gets reported. A season listed by two locations yields its days once for each.
    /// </summary>
    private static IEnumerable<(LocationDefinition Location, SeasonData Season, DayData Day)> AuthoredDays() =>
        from location in Catalog.locations.Where(l => l is not null)
        from season in location!.Seasons.Where(s => s is not null)
        from day in season!.Days.Where(d => d is not null)
        select (location, season, day!);

    [Fact]
    public void EveryFileReadsWithoutProblems()
    {
        // Turned into strings so that a failure prints the problems themselves.
        Assert.Empty(Content.Problems.Select(p => p.ToString()));
        // Guards the other tests: a loop over no days or cards would pass without checking
        // anything.
        Assert.NotEmpty(AuthoredDays());
        Assert.NotEmpty(Content.Cards);
    }

    [Fact]
    public void EveryReferenceIsSet()
    {
        Assert.All(Catalog.locations, l => Assert.NotNull(l));
        Assert.All(Catalog.locations, l => Assert.All(l!.Seasons, Assert.NotNull));
        foreach (var season in Content.Seasons)
        {
            Assert.NotNull(season.DefaultAtmosphere);
            Assert.All(season.Days, Assert.NotNull);
        }
        foreach (var (_, season, day) in AuthoredDays())
        {
            Assert.NotEmpty(day.Entries);
            // Later tests use Ship without a null check, so this is the place where a broken ship
            // link shows up with its season and day.
            Assert.All(day.Entries, e => Assert.True(e?.Ship is not null, $"{season.Name} day {day.DayNumber}: entry without a ship"));
            var reward = day.LevelReward;
            switch (reward.Type)
            {
                case LevelRewardType.Box:
                    // A box may name its chest by direct reference or by a reward id; either is
                    // enough, but one has to lead to a chest.
                    Assert.True(reward.Chest is not null || Content.FindChestByRewardId(reward.BoxId) is not null, $"day {day.DayNumber}: chest");
                    break;
                case LevelRewardType.Card:
                    Assert.NotNull(reward.Card);
                    break;
                case LevelRewardType.Gold or LevelRewardType.Oil:
                    Assert.True(reward.Amount > 0, $"day {day.DayNumber}: amount");
                    break;
            }
        }
        foreach (var chest in Content.Chests)
        {
            // With a total of 0 a roll gives no cards at all, so each authored chest needs at
            // least one group that can be drawn.
            Assert.True(chest.PowerupChanceTotal > 0, chest.Name);
            Assert.All(chest.PowerupChanceGroups, g => Assert.All(g!.Cards, Assert.NotNull));
        }
    }

    /// <summary>The effect row each authored card is meant to take.</summary>
    private static readonly Dictionary<string, int> s_intendedRows = new(StringComparer.Ordinal)
    {
        ["gun_rapid_fire"] = 1,
        ["gun_extended_mag"] = 2,
        ["gun_cooling"] = 3,
        ["gun_heavy_rounds"] = 4,
        ["target_lock"] = 5,
        ["double_shot"] = 6,
        ["triple_salvo"] = 6,
        ["damage_x1.3"] = 7,
        ["damage_x1.2"] = 8,
        ["damage_x1.1"] = 9,
        ["heavy_damage"] = 10,
        ["bigger_damage_range"] = 11,
        ["water_explosion"] = 12,
        ["faster_refill"] = 13,
        ["faster_speed"] = 14,
    };

    [Fact]
    public void CardIdsTriggerOnlyTheirIntendedEffectRow()
    {
        foreach (var card in Content.Cards)
        {
            // A new card has to be added to the table above, otherwise this fails before its
            // effect is looked at.
            Assert.True(s_intendedRows.TryGetValue(card.Id, out var intended), $"card '{card.Id}' has no intended row in this test");
            // Not only the first match: an id that also passes a later row's test is one rename away from the wrong effect.
            Assert.Equal([intended], WeaponPowerupModifiers.GetMatchingRows(card.Id));
        }
        // The check in the other direction: each row from 1 to 14 needs a card that reaches it.
        // Cards sharing a row, such as double_shot and triple_salvo, count once in the set.
        var covered = Content.Cards.Select(c => WeaponPowerupModifiers.GetEffectRow(c.Id)).ToHashSet();
        Assert.Equal(Enumerable.Range(1, 14), covered.Order());
    }

    [Fact]
    public void GunCardsFitOnlyTheGunAndEveryCardFitsSomething()
    {
        foreach (var card in Content.Cards)
        {
            // This label means that the card fits nothing, so a player could own it but never use
            // it.
            Assert.NotEqual("No weapons", card.GetCompatibilityLabel());
            if (card.Id.StartsWith("gun_", StringComparison.Ordinal))
            {
                // The flag must be off as well as the list being right, so that a gun card isn't
                // offered for all weapons.
                Assert.False(card.compatibleWithAllWeapons, card.Id);
                Assert.Equal([WeaponType.Gun], card.compatibleWeapons);
            }
        }
    }

    [Fact]
    public void ChestsOfEveryTier()
    {
        // Sorted and without repeats, the tiers in use must equal the whole enum, so a new tier
        // fails until a chest has it.
        Assert.Equal(Enum.GetValues<ChestTier>(), Content.Chests.Select(c => c.Tier).Distinct().Order());
        // A reward may give just a tier name as its id, so each name has to find a chest.
        Assert.All(Enum.GetNames<ChestTier>(), tier => Assert.NotNull(Content.FindChestByRewardId(tier)));
    }

    [Fact]
    public void LocationsTheGameNames()
    {
        var coast = Catalog.Get("location-1");
        Assert.NotNull(coast);
        Assert.Equal(LocationMissionTheme.Standard, coast!.MissionTheme);
        Assert.Equal(1, coast.RequiredCampaignDay);
        // A missing id falls back to location-1, so that location must stay in the catalog.
        Assert.Same(coast, Catalog.Get(null));
        Assert.NotNull(Catalog.Get("location-2"));
        var rig = Assert.Single(Catalog.locations, l => l!.MissionTheme == LocationMissionTheme.OpenOceanOilRig);
        // The rig has no seasons, which is why the season tests below filter locations with
        // HasSeasons first.
        Assert.False(SeasonProgression.HasSeasons(rig!.Seasons));
        // A location asking for a day beyond the last authored one could not be opened by playing
        // the authored campaign.
        Assert.All(Catalog.locations, l => Assert.InRange(l!.RequiredCampaignDay, 1, SeasonProgression.LastAuthoredDayNumber));
        Assert.All(Catalog.locations, l => Assert.False(string.IsNullOrWhiteSpace(l!.GameplayDefenseTargetPath), l.Id));
    }

    [Fact]
    public void SeasonsHoldFourToSevenDaysAndTheCampaignRunsOneToThirty()
    {
        // Locations without seasons are left out, since the numbering rules don't apply to them.
        foreach (var location in Catalog.locations.Where(l => SeasonProgression.HasSeasons(l!.Seasons)))
        {
            var seasons = location!.Seasons;
            Assert.All(seasons, s => Assert.InRange(s!.DayCount, 4, 7));
            // Compared in list order, so the seasons must be stored as 1 to 6 and not merely
            // contain those numbers.
            Assert.Equal(Enumerable.Range(1, 6), seasons.Select(s => s!.SeasonNumber));
            var sequence = SeasonProgression.BuildDaySequence(seasons);
            // Six seasons of 4 to 7 days could hold anything from 24 to 42 days, so the length
            // check alone doesn't prove the total. This comparison also catches gaps, repeats and
            // days out of order.
            Assert.Equal(Enumerable.Range(1, 30), sequence.Select(d => d.DayNumber));
            Assert.Equal(30, SeasonProgression.GetLastDayNumber(seasons));
        }
    }

    [Fact]
    public void EveryAuthoredDayResolves()
    {
        foreach (var location in Catalog.locations.Where(l => SeasonProgression.HasSeasons(l!.Seasons)))
        {
            var seasons = location!.Seasons;
            var sequence = SeasonProgression.BuildDaySequence(seasons);
            for (int n = 1; n <= SeasonProgression.GetLastDayNumber(seasons); n++)
            {
                // A negative index means that the day wasn't found.
                int index = SeasonProgression.FindDayIndex(sequence, n);
                Assert.True(index >= 0, $"{location.Id}: day {n} is missing");
                var season = SeasonProgression.FindSeasonForDay(seasons, n);
                // Two lookups must agree: the season found for the day has to contain it, and the
                // direct number lookup has to give the same season.
                Assert.True(season!.ContainsDay(n));
                Assert.Equal(season.SeasonNumber, SeasonProgression.GetSeasonNumberForDay(seasons, n, 1));
                var challenges = LevelChallengeCatalog.Build(sequence[index]);
                // Two challenges with the same id on one day could not be told apart, so the
                // number of distinct ids must equal the number of challenges.
                Assert.Equal(challenges.Count, challenges.Select(c => c.Id).Distinct().Count());
            }
        }
    }

    [Fact]
    public void MissionDaysCarryTheShipsTheirObjectiveNeeds()
    {
        foreach (var (location, _, day) in AuthoredDays())
        {
            string where = $"{location.Id} day {day.DayNumber}";
            var entries = day.Entries.Select(e => e!).ToArray();
            // Adds up ships rather than entries, and an entry with a spawn count of 0 still counts
            // as one. Entries with 0 and 3 therefore make 4.
            int Count(MissionShipRole role) => entries.Where(e => e.MissionRole == role).Sum(e => Math.Max(1, e.SpawnCount));

            foreach (var e in entries.Where(e => e.MissionRole != MissionShipRole.None))
            {
                Assert.True(e.Ship!.MovementMode == EnemyMovementMode.Surface, where + ": mission ships sail");
                // The repair tanker is the one mission role that must be friendly; the others must
                // be hostile.
                Assert.True(e.MissionRole == MissionShipRole.RepairTanker ? !e.IsHostile : e.IsHostile, where + ": mission flag");
            }
            // Applies to each day whatever its objective: at least one hostile ship must sail, so
            // a day with only flying enemies fails.
            Assert.Contains(entries, e => e.IsHostile && e.Ship!.MovementMode == EnemyMovementMode.Surface);
            switch (day.ObjectiveType)
            {
                case DayObjectiveType.RepairAndEscape:
                    // Exactly one tanker, counted by spawns, so a single entry that spawns two
                    // also fails. The command ship below follows the same rule, while transports
                    // and ram boats need only be present.
                    Assert.True(Count(MissionShipRole.RepairTanker) == 1, where);
                    break;
                case DayObjectiveType.CommandShipHunt:
                    Assert.True(Count(MissionShipRole.CommandShip) == 1, where);
                    break;
                case DayObjectiveType.TransportInterception:
                    Assert.True(Count(MissionShipRole.EscapeTransport) >= 1, where);
                    break;
                case DayObjectiveType.SpeedboatSwarm:
                    Assert.True(Count(MissionShipRole.RamBoat) >= 1, where);
                    break;
                case DayObjectiveType.ConvoyProtection:
                    // The pattern also fails on a null flag, so a convoy ship needs an explicit
                    // friendly flag.
                    Assert.True(entries.Any(e => e.IsConvoyShip && e.Flag is { IsHostile: false }), where + ": convoy");
                    break;
                case DayObjectiveType.NeedleInTheFleet:
                    // Both sides must be present, or there would be nothing to tell apart.
                    Assert.True(entries.Any(e => !e.IsHostile) && entries.Any(e => e.IsHostile), where + ": fleet");
                    break;
                case DayObjectiveType.Survival:
                    Assert.True(day.SurvivalDurationSeconds > 0, where);
                    break;
            }
            // Checked outside the switch because a boss level can have any objective.
            if (day.IsBossLevel) Assert.True(entries.Any(e => e.IsHostile && e.Ship!.IsBossUnit), where + ": boss unit");
        }
    }

    [Fact]
    public void TheCampaignUsesEveryObjectiveScenarioAndReward()
    {
        var days = AuthoredDays().Select(x => x.Day).ToArray();
        // Each enum value must be used by some authored day, so adding an objective, scenario or
        // reward type fails here until a day has it.
        Assert.Equal(Enum.GetValues<DayObjectiveType>(), days.Select(d => d.ObjectiveType).Distinct().Order());
        Assert.Equal(Enum.GetValues<DayScenarioType>(), days.Select(d => d.ScenarioType).Distinct().Order());
        Assert.Equal(Enum.GetValues<LevelRewardType>(), days.Select(d => d.LevelReward.Type).Distinct().Order());
        Assert.Contains(days, d => d.Atmosphere is not null);
        Assert.Contains(days, d => d.DayNumber == SeasonProgression.MapRewardDayNumber && d.GrantsMapReward);
    }

    [Fact]
    public void EndlessGoldStaysWithinTheAuthoredGoldRewards()
    {
        // The authored amounts set the limits, so changing a gold reward in the content can make
        // this fail without any change to the formula. Min and Max throw if no day gives gold.
        var gold = AuthoredDays().Where(x => x.Day.LevelReward.Type == LevelRewardType.Gold).Select(x => x.Day.LevelReward.Amount).ToArray();
        // Starts at 7 because the authored campaign ends with season 6, and goes far enough to
        // show growth that doesn't level off.
        for (int season = 7; season < 200; season++)
        {
            Assert.InRange(SeasonProgression.GetEndlessGoldLevelRewardAmount(season), gold.Min(), gold.Max());
        }
    }

    [Fact]
    public void UnitDefinitionsTheBattleNeeds()
    {
        Assert.Contains(Content.Flags, f => f.IsHostile);
        Assert.Contains(Content.Flags, f => !f.IsHostile);
        Assert.Contains(Content.Ships, s => s.MovementMode == EnemyMovementMode.Flying);
        Assert.Contains(Content.Ships, s => s.IsBossUnit);
        // The pattern fails on a null array as well as on one with a single variant.
        Assert.Contains(Content.Ships, s => s.BehaviorVariants is { Length: > 1 });
        // An exact count, like the single drone, drone strike and gun below: adding another
        // definition means changing this test too.
        Assert.Equal(2, Content.Missiles.Count);
        Assert.Single(Content.SingleDrones);
        Assert.Single(Content.DroneStrikes);
        Assert.Single(Content.Guns);
        Assert.NotEmpty(Content.Atmospheres);
        foreach (var ship in Content.Ships)
        {
            // A tip needs both its id and its text, or neither.
            Assert.Equal(string.IsNullOrWhiteSpace(ship.TutorialTipId), string.IsNullOrWhiteSpace(ship.TutorialTipMessage));
        }
    }

    private static readonly Regex s_latin = new("[A-Za-z]", RegexOptions.CultureInvariant);
    /// <summary>
    /// Covers the Unicode Arabic block, which holds the Persian letters but also the Arabic forms
    /// of yeh and kaf. That is why those two get a check of their own below.
    /// </summary>
    private static readonly Regex s_persian = new("[\u0600-\u06FF]", RegexOptions.CultureInvariant);

    [Fact]
    public void PlayerFacingTextsArePersian()
    {
        // Texts are gathered first, each with a label for its source, so that one loop applies the
        // same rules and a failure names the place.
        var texts = new List<(string Where, string Text)>();
        foreach (var (_, season, day) in AuthoredDays())
        {
            texts.Add(($"{season.Name}.title", season.Title));
            texts.Add(($"day {day.DayNumber}.title", day.Title));
        }
        foreach (var ship in Content.Ships)
        {
            texts.Add((ship.Name + ".displayName", ship.DisplayName));
            texts.Add((ship.Name + ".toastNoun", ship.ToastNoun));
            // A tip is optional, so an empty one is left out. The other texts are added even when
            // empty and then fail, because they contain no Persian letter.
            if (!string.IsNullOrEmpty(ship.TutorialTipMessage)) texts.Add((ship.Name + ".tip", ship.TutorialTipMessage));
        }
        texts.AddRange(Content.Cards.Select(c => (c.Id, c.DisplayName)));
        texts.AddRange(Content.Chests.Select(c => (c.Name, c.DisplayName)));
        texts.AddRange(Content.Missiles.Select(m => (m.Name, m.DisplayName)));
        texts.AddRange(Content.SingleDrones.Select(m => (m.Name, m.DisplayName)));
        foreach (var location in Catalog.locations)
        {
            texts.Add((location!.Id + ".displayName", location.DisplayName));
            texts.Add((location.Id + ".description", location.Description));
            // A weapon's name here is optional; blank names and null entries are skipped, and only
            // a name that is given must be Persian.
            foreach (var w in location.weapons.Where(w => !string.IsNullOrWhiteSpace(w?.displayName)))
            {
                texts.Add(($"{location.Id}.{w!.weapon}", w.displayName!));
            }
        }
        foreach (var (where, text) in texts)
        {
            // Needs at least one character from the Persian range and no Latin letter. Digits and
            // punctuation are allowed, but a text made only of ASCII digits fails.
            Assert.True(s_persian.IsMatch(text) && !s_latin.IsMatch(text), $"{where}: '{text}'");
            // Arabic yeh and kaf instead of the Persian letters would render and sort wrongly.
            Assert.False(text.Contains('\u064A') || text.Contains('\u0643'), $"{where}: Arabic letters in '{text}'");
        }
    }
}
