/// <summary>
/// The prompt that invites the player to rate the game in the store. Its counters live in the
/// device-wide stored settings, seeded once from the save record for players who won days before
/// the prompt existed.
/// </summary>
public sealed partial class RateUs : Behaviour
{
    public const string CounterKey = "RateUsCounter";
    public const string WinsKey = "RateUsCompletedWins";
    public const string RequestsKey = "RateUsRequestsShown";
    public const string NextRequestKey = "RateUsNextRequestUtcTicks";

    /// <summary>The counter after the player pressed rate; any negative counter turns the prompt off for good.</summary>
    public const int RatedCounter = -1000000000;

    private const string PromoCampaignId = "rate-us";
    private const int AuthoredXpDays = 20;

    /// <summary>One more battle day won: called by the battle-day controller when a day is completed.</summary>
    public static void RecordCompletedWin()
    {
        InitializeSavedHistory();
        int wins = StoredSettings.GetInt(WinsKey, 0);
        StoredSettings.SetInt(WinsKey, wins < 0 ? 1 : wins == int.MaxValue ? wins : wins + 1);
        StoredSettings.Save();
    }

    /// <summary>
    /// Seeds the counters from the save record of the current game manager (nothing without one):
    /// the wins from the days that already paid account experience, when no win count is stored
    /// yet, and the prompts shown from the save's promotion record when that is higher.
    /// </summary>
    private static void InitializeSavedHistory()
    {
        var manager = GameManager.Instance;
        var save = IsAlive(manager) ? manager!.Save : null;
        if (save is null) return;
        bool wrote = false;

        if (!StoredSettings.HasKey(WinsKey))
        {
            long wins = RewardedDays(save.AccountXpRewardedDayNumbers, save.HighestEndlessXpDayRewarded);
            string active = (save.ActiveLocationId ?? "").Trim();
            foreach (var location in save.Locations ?? [])
            {
                if (location is null || string.Equals((location.LocationId ?? "").Trim(), active, StringComparison.Ordinal)) continue;
                wins += RewardedDays(location.AccountXpRewardedDayNumbers, location.HighestEndlessXpDayRewarded);
            }
            StoredSettings.SetInt(WinsKey, (int)Math.Min(wins, int.MaxValue));
            wrote = true;
        }

        int impressions = Math.Max(0, save.GetMenuPromoProgress(PromoCampaignId, createIfMissing: false)?.Impressions ?? 0);
        if (!StoredSettings.HasKey(RequestsKey) || StoredSettings.GetInt(RequestsKey, 0) < impressions)
        {
            StoredSettings.SetInt(RequestsKey, impressions);
            wrote = true;
        }

        if (wrote) StoredSettings.Save();
    }

    private static long RewardedDays(List<int>? authoredDays, int highestEndlessDay) =>
        (long)(authoredDays?.Count ?? 0) + Math.Max(0L, (long)highestEndlessDay - AuthoredXpDays);
}
