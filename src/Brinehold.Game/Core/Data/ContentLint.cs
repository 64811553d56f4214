/*
 * Checks a loaded GameContent as a whole and records each broken rule as a lint finding, changing
 * none of the definitions. Check runs the passes in turn over locations, seasons with their days,
 * chests, cards and ships, all writing through one Report. The content must be filled first,
 * because rules look across lists, such as a day's reward against the chests. CheckPersian is the
 * text rule the passes share.
 */
using System.Globalization;

namespace Brinehold.Core;

/// <summary>
/// Rules over the whole authored content that reading alone cannot see: references that must be
/// set, a campaign the progression can walk, mission days that carry the ships their objective
/// needs, card ids that pick one effect, player texts in Persian. The loader runs them after
/// reading, so a broken asset shows up as warnings at start and in the content test.
/// </summary>
public static class ContentLint
{
    /// <summary>Records every finding in <paramref name="content"/>'s <see cref="GameContent.LintFindings"/>.</summary>
    public static void Check(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var report = new Report(content);
        CheckLocations(content, report);
        CheckSeasonsAndDays(content, report);
        CheckChests(content, report);
        CheckCards(content, report);
        CheckShips(content, report);
    }

    private sealed class Report(GameContent content)
    {
        /// <summary>
        /// Goes to ReportLint, so findings stay apart from the reading problems that ContentLoader
        /// collects through Report.
        /// </summary>
        public void Add(string file, string field, string message) => content.ReportLint(new ContentProblem(file, field, message));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void CheckLocations(GameContent content, Report report)
    {
        var catalog = content.LocationCatalog;
        // ContentLoader reports a missing or unreadable locations.json itself, so an absent
        // catalog ends this pass without a finding.
        if (catalog is null) return;
        for (int i = 0; i < catalog.locations.Length; i++)
        {
            var location = catalog.locations[i];
            string where = $"locations[{Num(i)}]";
            if (location is null)
            {
                report.Add("locations.json", where, "location is not set");
                // Everything below reads the location's members, so an unset one must leave the
                // loop here.
                continue;
            }
            for (int s = 0; s < location.Seasons.Length; s++)
            {
                if (location.Seasons[s] is null) report.Add("locations.json", $"{where}.seasons[{Num(s)}]", "season is not set");
            }
            if (location.RequiredCampaignDay < 1 || location.RequiredCampaignDay > SeasonProgression.LastAuthoredDayNumber)
                report.Add("locations.json", where + ".requiredCampaignDay", $"outside 1..{Num(SeasonProgression.LastAuthoredDayNumber)}");
            if (string.IsNullOrWhiteSpace(location.GameplayDefenseTargetPath))
                report.Add("locations.json", where + ".gameplayDefenseTargetPath", "no defence target");
            CheckPersian(report, "locations.json", where + ".displayName", location.DisplayName);
            CheckPersian(report, "locations.json", where + ".description", location.Description);
            foreach (var w in location.weapons)
            {
                // A weapon's display name is optional: an unset entry or a blank name is passed
                // over, and only a written name must be Persian.
                if (!string.IsNullOrWhiteSpace(w?.displayName)) CheckPersian(report, "locations.json", $"{where}.weapons.{w.weapon}", w.displayName!);
            }

            var seasons = location.Seasons;
            // The day walk needs a complete season list. Unset seasons were reported above, so the
            // walk is skipped instead of building a sequence with holes.
            if (!SeasonProgression.HasSeasons(seasons) || seasons.Any(s => s is null)) continue;
            var sequence = SeasonProgression.BuildDaySequence(seasons);
            int last = SeasonProgression.GetLastDayNumber(seasons);
            // Campaign days must run from 1 to the last without a gap: if the last is 4 and no
            // index is found for 3, day 3 is reported and the walk goes on to 4.
            for (int n = 1; n <= last; n++)
            {
                int index = SeasonProgression.FindDayIndex(sequence, n);
                if (index < 0)
                {
                    report.Add("locations.json", where, $"campaign day {Num(n)} is missing");
                    continue;
                }
                var challenges = LevelChallengeCatalog.Build(sequence[index]);
                // Fewer distinct ids than challenges means that at least two share one; the day
                // gets a single finding however many collide.
                if (challenges.Select(c => c.Id).Distinct().Count() != challenges.Count)
                    report.Add("locations.json", where, $"day {Num(n)} has two challenges with one id");
            }
        }
    }

    private static void CheckSeasonsAndDays(GameContent content, Report report)
    {
        foreach (var season in content.Seasons)
        {
            string file = "seasons/" + season.Name;
            if (season.DefaultAtmosphere is null) report.Add(file, "defaultAtmosphere", "not set");
            CheckPersian(report, file, "title", season.Title);
            for (int i = 0; i < season.Days.Length; i++)
            {
                var day = season.Days[i];
                string where = $"days[{Num(i)}]";
                if (day is null)
                {
                    report.Add(file, where, "day is not set");
                    continue;
                }
                CheckPersian(report, file, where + ".title", day.Title);
                CheckDay(content, report, file, where, day);
            }
        }
    }

    private static void CheckDay(GameContent content, Report report, string file, string where, DayData day)
    {
        if (day.Entries.Length == 0) report.Add(file, where + ".entries", "no ships");
        // Holds just the entries that have a ship, which is what lets the rules below read Ship
        // without a null test.
        var entries = new List<DayWaveEntry>();
        for (int e = 0; e < day.Entries.Length; e++)
        {
            var entry = day.Entries[e];
            if (entry?.Ship is null) report.Add(file, $"{where}.entries[{Num(e)}]", "entry without a ship");
            else entries.Add(entry);
        }

        var reward = day.LevelReward;
        switch (reward.Type)
        {
            // A box may name its chest directly or through BoxId, and is reported when neither
            // leads to one. That covers a blank BoxId too, which CheckCrossReferences passes over.
            case LevelRewardType.Box when reward.Chest is null && content.FindChestByRewardId(reward.BoxId) is null:
                report.Add(file, where + ".levelReward", "no chest");
                break;
            case LevelRewardType.Card when reward.Card is null:
                report.Add(file, where + ".levelReward", "no card");
                break;
            case LevelRewardType.Gold or LevelRewardType.Oil when reward.Amount <= 0:
                report.Add(file, where + ".levelReward.amount", "must be above zero");
                break;
        }

        // Counts ships, not entries, and takes a spawn count below one as one. Entries with counts
        // 0 and 3 make 4, so a single tanker entry that spawns 2 breaks the "exactly one" rule.
        int Count(MissionShipRole role) => entries.Where(e => e.MissionRole == role).Sum(e => Math.Max(1, e.SpawnCount));
        foreach (var e in entries.Where(e => e.MissionRole != MissionShipRole.None))
        {
            if (e.Ship!.MovementMode != EnemyMovementMode.Surface) report.Add(file, where, $"mission ship '{e.Ship.Name}' does not sail");
            // The repair tanker is the one mission role that must be friendly; every other role
            // must be hostile.
            bool hostileExpected = e.MissionRole != MissionShipRole.RepairTanker;
            if (e.IsHostile != hostileExpected) report.Add(file, where, $"mission ship '{e.Ship.Name}' has the wrong flag for {e.MissionRole}");
        }
        // Stays silent when no usable entry is left, since the loop above has already reported the
        // empty list or the entries without ships.
        if (entries.Count > 0 && !entries.Any(e => e.IsHostile && e.Ship!.MovementMode == EnemyMovementMode.Surface))
            report.Add(file, where, "no hostile surface ship");
        // Each arm matches when its objective lacks something and gives the words for the finding.
        // A satisfied objective, or one with no arm here, falls to the last arm and gives null.
        // Two command ships in a hunt count as 2, not 1, and are reported just as none would be.
        string? missing = day.ObjectiveType switch
        {
            DayObjectiveType.RepairAndEscape when Count(MissionShipRole.RepairTanker) != 1 => "exactly one repair tanker",
            DayObjectiveType.CommandShipHunt when Count(MissionShipRole.CommandShip) != 1 => "exactly one command ship",
            DayObjectiveType.TransportInterception when Count(MissionShipRole.EscapeTransport) < 1 => "an escape transport",
            DayObjectiveType.SpeedboatSwarm when Count(MissionShipRole.RamBoat) < 1 => "a ram boat",
            DayObjectiveType.ConvoyProtection when !entries.Any(e => e.IsConvoyShip && e.Flag is { IsHostile: false }) => "a friendly convoy ship",
            DayObjectiveType.NeedleInTheFleet when !(entries.Any(e => !e.IsHostile) && entries.Any(e => e.IsHostile)) => "friendly and hostile ships",
            DayObjectiveType.Survival when day.SurvivalDurationSeconds <= 0 => "a survival duration",
            _ => null,
        };
        if (missing is not null) report.Add(file, where, $"a {day.ObjectiveType} day needs {missing}");
        if (day.IsBossLevel && !entries.Any(e => e.IsHostile && e.Ship!.IsBossUnit)) report.Add(file, where, "a boss day without a hostile boss unit");
    }

    private static void CheckChests(GameContent content, Report report)
    {
        foreach (var chest in content.Chests)
        {
            if (chest.PowerupChanceTotal <= 0) report.Add("chests.json", chest.Name, "no powerup chance");
            // A group that is unset, or that holds an unset card, gives one finding for the chest,
            // however many there are.
            if (chest.PowerupChanceGroups.Any(g => g is null || g.Cards.Any(c => c is null)))
                report.Add("chests.json", chest.Name, "a chance group or card is not set");
            CheckPersian(report, "chests.json", chest.Name + ".displayName", chest.DisplayName);
        }
        // Without this exit an empty chest list would add one more finding for each tier.
        if (content.Chests.Count == 0) return;
        // Goes by the enum's names, so a new ChestTier member at once demands a chest that answers
        // to it.
        foreach (var tier in Enum.GetNames<ChestTier>())
        {
            if (content.FindChestByRewardId(tier) is null) report.Add("chests.json", "", $"no chest answers to '{tier}'");
        }
    }

    private static void CheckCards(GameContent content, Report report)
    {
        foreach (var card in content.Cards)
        {
            // An id that also passes a later row's test is one rename away from the wrong effect.
            var rows = WeaponPowerupModifiers.GetMatchingRows(card.Id);
            // No matching row is as wrong as two: the id must pick exactly one.
            if (rows.Count != 1) report.Add("cards.json", card.Id, $"the id picks {Num(rows.Count)} effect rows instead of one");
            // Compares with the label's exact text, so rewording it in GetCompatibilityLabel would
            // silence this rule without any error.
            if (card.GetCompatibilityLabel() == "No weapons") report.Add("cards.json", card.Id, "fits no weapon");
            // The id prefix decides, case included. Such a card must list Gun as its only weapon
            // and leave the all-weapons flag off.
            if (card.Id.StartsWith("gun_", StringComparison.Ordinal)
                && (card.compatibleWithAllWeapons || card.compatibleWeapons.Length != 1 || card.compatibleWeapons[0] != WeaponType.Gun))
                report.Add("cards.json", card.Id, "a gun card must fit the gun only");
            CheckPersian(report, "cards.json", card.Id + ".displayName", card.DisplayName);
        }
    }

    private static void CheckShips(GameContent content, Report report)
    {
        foreach (var ship in content.Ships)
        {
            // True when exactly one of the two is blank; a ship with neither has no tip and
            // passes.
            if (string.IsNullOrWhiteSpace(ship.TutorialTipId) != string.IsNullOrWhiteSpace(ship.TutorialTipMessage))
                report.Add("ships.json", ship.Name, "a tutorial tip needs both its id and its text");
            CheckPersian(report, "ships.json", ship.Name + ".displayName", ship.DisplayName);
            CheckPersian(report, "ships.json", ship.Name + ".toastNoun", ship.ToastNoun);
            // Tests for empty, not blank, so a message of spaces alone still reaches the check and
            // is reported.
            if (!string.IsNullOrEmpty(ship.TutorialTipMessage)) CheckPersian(report, "ships.json", ship.Name + ".tip", ship.TutorialTipMessage);
        }
        foreach (var m in content.Missiles) CheckPersian(report, "weapons.json", m.Name + ".displayName", m.DisplayName);
        foreach (var d in content.SingleDrones) CheckPersian(report, "weapons.json", d.Name + ".displayName", d.DisplayName);
    }

    /// <summary>
    /// Text passes with at least one character in U+0600 to U+06FF and no Latin letter A to Z in
    /// either case; spaces, punctuation and ASCII digits count for neither side. So "12" is
    /// reported, as is null or empty text, while the same number in Persian digits passes.
    /// </summary>
    private static void CheckPersian(Report report, string file, string field, string? text)
    {
        text ??= "";
        bool persian = false, latin = false;
        foreach (var c in text)
        {
            if (c is >= '\u0600' and <= '\u06FF') persian = true;
            else if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z') latin = true;
        }
        if (!persian || latin) report.Add(file, field, $"player text is not Persian: '{text}'");
        // Arabic yeh and kaf instead of the Persian letters render and sort wrongly.
        else if (text.Contains('\u064A') || text.Contains('\u0643')) report.Add(file, field, $"Arabic letters in '{text}'");
    }
}
