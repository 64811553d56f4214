/*
 * Exercises the rating prompt against stored settings, a movable clock and a real component on a
 * test engine. Most tests write the counters with Store, build a component with Prompt and then
 * ask IsPending or call TryShowQueued. Showing, closing, rating and destroying are then judged by
 * the settings they leave behind and by the values collected from the Dismissed event. Settings
 * must be stored before they are read, while the clock and the component's own limits may change
 * afterwards, since IsPending is worked out afresh.
 */
using System.Globalization;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Core;
using Brinehold.Game.Tests.UI.Menu.Map;
using Brinehold.Testing;
using Game.AppUpdate;

namespace Brinehold.Game.Tests;

/// <summary>The prompt on its own: its pending rule, its counters and cooldown, its buttons.</summary>
public sealed class RateUsPromptTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    private readonly TempDataFolder _data = new();
    private readonly List<bool> _dismissed = new();

    public void Dispose()
    {
        PlatformServices.Reset();
        _data.Dispose();
        _env.Dispose();
    }

    /// <summary>
    /// Stays at the fixed start time even after _env.Now has moved, so expected times are written
    /// as offsets from it.
    /// </summary>
    private static DateTime Now => SaveTestEnvironment.FixedNow;

    /// <summary>A prompt as the menu builds it; <paramref name="laterVisit"/> uses up the run's first visit first.</summary>
    private RateUs Prompt(bool laterVisit = true, bool queued = true, bool rateButton = true)
    {
        // The visit is used up by a separate component, yet it counts for the prompt built below:
        // the first visit belongs to the run, not to one object.
        if (laterVisit) new GameObject("EarlierVisit").AddComponent<RateUs>().RegisterMenuVisit();
        // Wired before it wakes, as the scene builder does.
        var host = new GameObject("RateUs");
        host.SetActive(false);
        var rateUs = host.AddComponent<RateUs>();
        rateUs.rateUsPanel = new GameObject("Panel");
        if (rateButton) rateUs.rateBtn = new GameObject("Rate").AddComponent<Button>();
        rateUs.closeBtn = new GameObject("Close").AddComponent<Button>();
        // Must come before the host is activated, since a prompt outside the queue shows itself at
        // start.
        if (queued) rateUs.UsePromoQueue();
        rateUs.Dismissed += rated => _dismissed.Add(rated);
        host.SetActive(true);
        _env.Engine.Step();
        return rateUs;
    }

    /// <summary>
    /// The three counters are written on every call, but the next request time only when given, so
    /// null leaves that key as it was.
    /// </summary>
    private static void Store(int wins, int shown = 0, int counter = 0, string? next = null)
    {
        StoredSettings.SetInt(RateUs.WinsKey, wins);
        StoredSettings.SetInt(RateUs.RequestsKey, shown);
        StoredSettings.SetInt(RateUs.CounterKey, counter);
        if (next is not null) StoredSettings.SetString(RateUs.NextRequestKey, next);
    }

    private static string Ticks(DateTime at) => at.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first row meets every rule: three wins, nothing shown, counter at zero, no cooldown. The
    /// others change one value each. Two wins are too few, three showings use up the maximum while
    /// two leave one, and a non-zero counter blocks. A time that is unreadable or negative counts
    /// as no cooldown, while one a single second ahead still blocks.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, null, true)]
    [InlineData(2, 0, 0, null, false)]
    [InlineData(3, 3, 0, null, false)]
    [InlineData(3, 2, 0, null, true)]
    [InlineData(3, 0, RateUs.RatedCounter, null, false)]
    [InlineData(3, 0, -1, null, false)]
    [InlineData(3, 0, 0, "garbage", true)]
    [InlineData(3, 0, 0, "-5", true)]
    [InlineData(3, 0, 0, "future", false)]
    [InlineData(3, 0, 0, "past", true)]
    public void ThePromptIsPendingOnlyWhenEveryRuleHolds(int wins, int shown, int counter, string? next, bool pending)
    {
        Store(wins, shown, counter, next switch
        {
            "future" => Ticks(Now.AddSeconds(1)),
            "past" => Ticks(Now.AddSeconds(-1)),
            _ => next,
        });
        Assert.Equal(pending, Prompt().IsPending);
    }

    [Fact]
    public void TheFirstMenuVisitOfARunNeverPromptsAndSeedsTheHistory()
    {
        var root = new GameObject("Game Manager");
        root.AddComponent<Brinehold.Core.EnergyManager>().syncOnlineTimeOnBind = false;
        var save = root.AddComponent<Brinehold.Core.GameManager>().Save!;
        save.AccountXpRewardedDayNumbers = [1, 2, 3, 4, 5];
        save.HighestEndlessXpDayRewarded = 23;
        var first = Prompt(laterVisit: false);
        // Five rewarded days plus the endless days above 20, 23 - 20 = 3, give 8.
        Assert.Equal(8, StoredSettings.GetInt(RateUs.WinsKey, -1));
        Assert.False(first.IsPending);
        Assert.False(first.TryShowQueued());
        // The seeded 8 wins were already enough, so only the visit rule held the first prompt
        // back. That prompt used up the first visit, so this one needs no earlier visit.
        Assert.True(Prompt(laterVisit: false).IsPending);
    }

    /// <summary>
    /// With the wins setting at 0 or -4, one win is enough and zero wins are not. With the maximum
    /// at 0 or -2, the first showing is still allowed and a second is not.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, 0, true)]
    [InlineData(-4, 3, 1, 0, true)]
    [InlineData(-4, 3, 0, 0, false)]
    [InlineData(3, 0, 3, 0, true)]
    [InlineData(3, 0, 3, 1, false)]
    [InlineData(3, -2, 3, 1, false)]
    public void ASettingBelowItsFloorCountsAsOne(int winsBefore, int maximum, int wins, int shown, bool pending)
    {
        Store(wins, shown);
        var rateUs = Prompt();
        // Changed after the prompt has started, which works because the limits are read when
        // IsPending is asked.
        rateUs.winsBeforeFirstRequest = winsBefore;
        rateUs.maximumRequests = maximum;
        Assert.Equal(pending, rateUs.IsPending);
    }

    [Fact]
    public void ShowingCountsAndStartsTheCooldownAndClosingStartsItAgain()
    {
        Store(wins: 3);
        var rateUs = Prompt();
        Assert.True(rateUs.TryShowQueued());
        // A prompt that is already on screen refuses to show again, so the count below stays at 1.
        Assert.False(rateUs.TryShowQueued());
        Assert.True(rateUs.IsVisible);
        Assert.Equal(1, StoredSettings.GetInt(RateUs.RequestsKey));
        Assert.Equal(Ticks(Now.AddDays(3)), StoredSettings.GetString(RateUs.NextRequestKey));

        _env.Now = Now.AddHours(5);
        rateUs.closeBtn!.OnClick.Invoke();
        Assert.False(rateUs.IsVisible);
        Assert.Equal([false], _dismissed);
        // Closing replaces the time stored at showing: the three days now run from five hours
        // after the start.
        Assert.Equal(Ticks(Now.AddHours(5).AddDays(3)), StoredSettings.GetString(RateUs.NextRequestKey));
        // One second before the stored time the prompt still waits; at exactly that time it is
        // pending again.
        _env.Now = Now.AddHours(5).AddDays(3).AddSeconds(-1);
        Assert.False(rateUs.IsPending);
        _env.Now = Now.AddHours(5).AddDays(3);
        Assert.True(rateUs.IsPending);
    }

    [Fact]
    public void APanelHiddenFromElsewhereClosesTheRequestAndALeftMenuStoresTheCooldown()
    {
        Store(wins: 3);
        var rateUs = Prompt();
        rateUs.TryShowQueued();
        rateUs.rateUsPanel!.SetActive(false);
        // The prompt notices the hidden panel during a frame, so the dismissal needs this step.
        _env.Engine.Step();
        Assert.Equal([false], _dismissed);

        // Clears the cooldown the first closing stored; otherwise the second showing would be
        // refused.
        StoredSettings.SetString(RateUs.NextRequestKey, "0");
        rateUs.TryShowQueued();
        _env.Now = Now.AddMinutes(10);
        // Destroyed while still visible, as when the menu is left: the cooldown then runs from
        // this moment, ten minutes after the start, and the showing count stays at two.
        EngineObject.DestroyImmediate(rateUs.GameObject);
        Assert.Equal(Ticks(Now.AddMinutes(10).AddDays(3)), StoredSettings.GetString(RateUs.NextRequestKey));
        Assert.Equal(2, StoredSettings.GetInt(RateUs.RequestsKey));
    }

    [Fact]
    public void AfterThreePromptsThePromptIsNeverShownAgain()
    {
        Store(wins: 3);
        for (int i = 0; i < 3; i++)
        {
            // A new component each round shows that the count lives in the stored settings, not in
            // the object.
            var rateUs = Prompt();
            Assert.True(rateUs.TryShowQueued());
            rateUs.ClosePrompt();
            // Moves to the exact end of the cooldown, so in the end only the maximum of three can
            // block, even a year later.
            _env.Now = _env.Now.AddDays(3);
        }
        _env.Now = _env.Now.AddDays(365);
        Assert.False(Prompt().IsPending);
    }

    [Fact]
    public void RatingOpensTheStorePageAndTurnsThePromptOffForGood()
    {
        var opener = RecordingUrlOpener.Install();
        var updates = UpdateManager.EnsureExists();
        updates.storePageUrl = "https://store.example/brinehold";
        Store(wins: 3);
        var rateUs = Prompt();
        rateUs.rateBtn!.OnClick.Invoke(); // not visible: nothing
        Assert.Empty(opener.Opened);
        rateUs.TryShowQueued();
        rateUs.rateBtn.OnClick.Invoke();
        Assert.Equal(["https://store.example/brinehold"], opener.Opened);
        Assert.Equal([true], _dismissed);
        Assert.False(rateUs.IsVisible);
        // Reading after a restart proves that the rated mark was saved, not just held in memory.
        _data.SimulateRestart();
        Assert.Equal(RateUs.RatedCounter, StoredSettings.GetInt(RateUs.CounterKey));
        // The cooldown is long over and only one showing was counted, so the rated mark alone
        // blocks here.
        _env.Now = Now.AddDays(400);
        Assert.False(Prompt().IsPending);
    }

    /// <summary>
    /// With nothing to open the store page, the press must not use up the request: the panel stays,
    /// no dismissal is raised and the player is not marked as rated.
    /// </summary>
    [Fact]
    public void RatingWithoutAnUpdateManagerDoesNothing()
    {
        Store(wins: 3);
        var rateUs = Prompt();
        rateUs.TryShowQueued();
        rateUs.OnRatePressed();
        Assert.True(rateUs.IsVisible);
        Assert.Empty(_dismissed);
        Assert.Equal(0, StoredSettings.GetInt(RateUs.CounterKey));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutThePromotionQueueThePromptShowsItselfAtStart(bool queued, bool shows)
    {
        Store(wins: 3);
        Assert.Equal(shows, Prompt(queued: queued).IsVisible);
    }

    /// <summary>
    /// Three wins would otherwise be enough, so the missing button alone decides.
    /// </summary>
    [Fact]
    public void WithoutARateButtonNothingIsPending()
    {
        Store(wins: 3);
        Assert.False(Prompt(rateButton: false).IsPending);
    }
}
