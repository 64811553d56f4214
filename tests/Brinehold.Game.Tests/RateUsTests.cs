/*
 * Checks what recording a completed win writes to the stored settings: the win count, its first
 * value worked out from the save, and the number of prompts shown. Tests that need a save get it
 * from StartGame and fill it before RecordCompletedWin, which reads it during the call. Results
 * are read after a simulated restart, so a value that never reached storage would not pass.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests;

public sealed class RateUsTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        _env.Dispose();
        _data.Dispose();
    }

    // The energy on the manager's object stays off the network: tests reach nothing but loopback.
    private static SaveData StartGame()
    {
        var root = new GameObject("Game Manager");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        return root.AddComponent<GameManager>().Save!;
    }

    /// <summary>
    /// The default of -99 cannot be mistaken for a real count, so a key that was never stored fails
    /// the test.
    /// </summary>
    private int StoredWinsAfterRestart()
    {
        _data.SimulateRestart();
        return StoredSettings.GetInt(RateUs.WinsKey, -99);
    }

    /// <summary>
    /// A negative count is treated as zero before the win is added, so -7 gives 1. At int.MaxValue
    /// the count stays put instead of wrapping round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(-7, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void A_win_adds_one_to_the_stored_count(int stored, int expected)
    {
        StoredSettings.SetInt(RateUs.WinsKey, stored);
        RateUs.RecordCompletedWin();
        Assert.Equal(expected, StoredWinsAfterRestart());
    }

    [Fact]
    public void Without_a_game_manager_the_first_win_counts_one()
    {
        RateUs.RecordCompletedWin();
        Assert.Equal(1, StoredWinsAfterRestart());
        // Only the win count is written when there is no save to take the showings from.
        Assert.False(StoredSettings.HasKey(RateUs.RequestsKey));
    }

    /// <summary>
    /// The seed is the five rewarded days plus the endless days above 20: 5 + (23 - 20) = 8.
    /// </summary>
    [Fact]
    public void A_missing_count_is_seeded_from_the_days_that_paid_experience()
    {
        var save = StartGame();
        save.AccountXpRewardedDayNumbers = [1, 2, 3, 4, 5];
        save.HighestEndlessXpDayRewarded = 23;
        RateUs.RecordCompletedWin();
        Assert.Equal(9, StoredWinsAfterRestart()); // 8 seeded, plus this win
    }

    /// <summary>
    /// The listed entry for the active location is skipped in favour of the save's own fields.
    /// Counting it would add 4 + (40 - 20) = 24 more. Endless days of 20 or fewer add nothing.
    /// </summary>
    [Fact]
    public void Other_locations_count_and_the_active_location_snapshot_does_not_count_twice()
    {
        var save = StartGame();
        save.ActiveLocationId = "location-1";
        save.AccountXpRewardedDayNumbers = [1, 2];
        save.HighestEndlessXpDayRewarded = 20;
        save.Locations =
        [
            new LocationProgress { LocationId = "location-1", AccountXpRewardedDayNumbers = [1, 2, 3, 4], HighestEndlessXpDayRewarded = 40 },
            new LocationProgress { LocationId = "location-2", AccountXpRewardedDayNumbers = [1, 2, 3], HighestEndlessXpDayRewarded = 22 },
            new LocationProgress { LocationId = "Location-1", AccountXpRewardedDayNumbers = [1], HighestEndlessXpDayRewarded = 10 },
        ];
        RateUs.RecordCompletedWin();
        // active 2 + location-2 (3 + 2) + "Location-1" (ordinal: another location) 1, plus this win
        Assert.Equal(9, StoredWinsAfterRestart());
    }

    /// <summary>
    /// Each location alone gives int.MaxValue - 20, so a plain int sum of the two would overflow.
    /// </summary>
    [Fact]
    public void A_huge_seed_is_capped()
    {
        var save = StartGame();
        save.HighestEndlessXpDayRewarded = int.MaxValue;
        save.Locations = [new LocationProgress { LocationId = "location-2", HighestEndlessXpDayRewarded = int.MaxValue }];
        RateUs.RecordCompletedWin();
        Assert.Equal(int.MaxValue, StoredWinsAfterRestart());
    }

    /// <summary>
    /// The save would seed 8, but the stored 2 takes precedence and becomes 3.
    /// </summary>
    [Fact]
    public void An_existing_count_is_not_seeded_again()
    {
        var save = StartGame();
        save.AccountXpRewardedDayNumbers = [1, 2, 3, 4, 5];
        StoredSettings.SetInt(RateUs.WinsKey, 2);
        RateUs.RecordCompletedWin();
        Assert.Equal(3, StoredWinsAfterRestart());
    }

    /// <summary>
    /// The larger of the two counts is kept: 1 rises to 4, while 6 stays 6. Negative impressions
    /// count as zero.
    /// </summary>
    [Theory]
    [InlineData(null, 4, 4)]
    [InlineData(1, 4, 4)]
    [InlineData(6, 4, 6)]
    [InlineData(null, -3, 0)]
    public void Prompts_shown_are_raised_to_the_saved_impressions(int? stored, int impressions, int expected)
    {
        var save = StartGame();
        save.GetMenuPromoProgress("rate-us")!.Impressions = impressions;
        if (stored is int s) StoredSettings.SetInt(RateUs.RequestsKey, s);
        RateUs.RecordCompletedWin();
        _data.SimulateRestart();
        Assert.Equal(expected, StoredSettings.GetInt(RateUs.RequestsKey, -99));
    }

    [Fact]
    public void Without_a_rate_us_record_the_save_is_not_changed()
    {
        var save = StartGame();
        RateUs.RecordCompletedWin();
        // Asked without creating the record, since the check itself would otherwise add what it
        // looks for.
        Assert.Null(save.GetMenuPromoProgress("rate-us", createIfMissing: false));
        _data.SimulateRestart();
        // A zero is stored even without a record; a missing key would read as -99.
        Assert.Equal(0, StoredSettings.GetInt(RateUs.RequestsKey, -99));
    }
}
