/*
 * Checks how GameTelemetry turns game events into what the analytics client receives. A typical
 * test calls Initialize, then a static reporting method, and compares the strings collected by the
 * recording client with the expected ones; the cleaning helpers are also called directly. Both
 * GameTelemetry and PlatformServices are static, so the constructor and Dispose reset the services
 * around each test. The client has to be in place before Initialize runs, because a start without
 * one leaves telemetry disabled.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class GameTelemetryTests : IDisposable
{
    private readonly TestEngine _engine;
    private readonly RecordingAnalyticsClient _client = new();

    public GameTelemetryTests()
    {
        // The reset comes first so that the client assigned below is the one in place when the
        // test body starts.
        PlatformServices.Reset();
        _engine = TestEngine.Create();
        PlatformServices.Analytics = _client;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the static
    /// services do not carry one case's client into the next.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        PlatformServices.Reset();
    }

    /// <summary>
    /// The day is padded to at least three digits: 3 gives Day_003, 1234 keeps its four digits, and
    /// -4 is raised to 0. A blank objective becomes Standard, a space becomes an underscore, and
    /// the 40-letter objective is cut to its first 32 letters.
    /// </summary>
    [Theory]
    [InlineData(3, "Survival", "progression Start Survival Day_003")]
    [InlineData(3, "", "progression Start Standard Day_003")]
    [InlineData(3, "   ", "progression Start Standard Day_003")]
    [InlineData(-4, "Survival", "progression Start Survival Day_000")]
    [InlineData(124, "Hunt Boss", "progression Start Hunt_Boss Day_124")]
    [InlineData(1234, "Escort", "progression Start Escort Day_1234")]
    [InlineData(1, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmn", "progression Start ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef Day_001")]
    public void Match_started_cleans_objective_and_pads_day(int day, string objective, string expected)
    {
        GameTelemetry.Initialize();
        GameTelemetry.MatchStarted(day, objective);
        Assert.Equal([expected], _client.Events);
    }

    [Fact]
    public void Match_completed_and_failed_carry_the_score()
    {
        // A null objective falls back to Standard just like a blank one, and a score of 0 is still
        // written out instead of being left off.
        GameTelemetry.Initialize();
        GameTelemetry.MatchCompleted(7, "Survival", 1500);
        GameTelemetry.MatchFailed(7, null, 0);
        Assert.Equal(["progression Complete Survival Day_007 1500", "progression Fail Standard Day_007 0"], _client.Events);
    }

    /// <summary>
    /// An id is split at colons, blank pieces are dropped and at most five are kept. Dropping comes
    /// before counting: "a::::b:c:d:e:f" still yields a to e. A character outside the allowed set
    /// becomes one underscore, so the nine characters of the Persian piece, its space included,
    /// give nine underscores.
    /// </summary>
    [Theory]
    [InlineData("Login:Completed:Phone", "Login:Completed:Phone")]
    [InlineData("MenuPromo:Shown:", "MenuPromo:Shown")]
    [InlineData("CloudSave::Adopted", "CloudSave:Adopted")]
    [InlineData("Tutorial:Skipped:خوش آمدید:End", "Tutorial:Skipped:_________:End")]
    [InlineData("a:b:c:d:e:f:g", "a:b:c:d:e")]
    [InlineData("a::::b:c:d:e:f", "a:b:c:d:e")]
    [InlineData("Shop: :Gift", "Shop:Gift")]
    [InlineData("Say[hi]!(ok)-1.2_x?", "Say_hi_!(ok)-1.2_x?")]
    [InlineData(":::", "")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    public void Event_ids_are_cleaned(string? id, string expected) =>
        Assert.Equal(expected, GameTelemetry.SanitizeEventId(id));

    [Fact]
    public void A_long_event_piece_is_cut_to_32()
    {
        // The limit applies to the single piece, not to the whole id: 40 letters shrink to 32
        // underscores and the B after them survives.
        var persian = new string('م', 40);
        Assert.Equal("A:" + new string('_', 32) + ":B", GameTelemetry.SanitizeEventId("A:" + persian + ":B"));
    }

    /// <summary>
    /// A limit of 0 or less counts as 1, so "abc" gives "a". Text is not trimmed, so " x " becomes
    /// "_x_", but a value of nothing but whitespace gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "a")]
    [InlineData("abc", -5, "a")]
    [InlineData("a b\tc", 10, "a_b_c")]
    [InlineData(" x ", 10, "_x_")]
    [InlineData("", 10, "")]
    [InlineData("\t", 10, "")]
    public void Parts_are_cut_and_cleaned(string value, int max, string expected) =>
        Assert.Equal(expected, GameTelemetry.SanitizePart(value, max));

    [Fact]
    public void Exactly_the_69_allowed_characters_survive()
    {
        // Tries each UTF-16 code unit in second place after an "x", so that whitespace is tested
        // as a character and not as a blank value. A replaced character comes back as "x_" and
        // fails the comparison. The survivors are 52 letters, 10 digits and 7 signs, in code
        // order.
        var kept = Enumerable.Range(0, char.MaxValue + 1).Select(i => (char)i)
            .Where(c => GameTelemetry.SanitizePart("x" + c, 2) == "x" + c)
            .ToArray();
        Assert.Equal("!()-.0123456789?ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz", new string(kept));
    }

    [Theory]
    [InlineData(0, "Oil")]
    [InlineData(-5, "Oil")]
    [InlineData(10, "")]
    [InlineData(10, null)]
    public void Resource_events_without_amount_or_currency_are_not_sent(int amount, string? currency)
    {
        // Both directions are called for each case, since earning and spending must both refuse a
        // zero or negative amount and an empty or null currency.
        GameTelemetry.Initialize();
        GameTelemetry.ResourceEarned(currency, amount, GameTelemetry.ItemMatch, "x");
        GameTelemetry.ResourceSpent(currency, amount, GameTelemetry.ItemMatch, "x");
        Assert.Empty(_client.Events);
    }

    [Fact]
    public void Resource_events_pass_currency_unchanged_and_clean_item_fields()
    {
        // The currency keeps its space, while item type and item id are cleaned. The item id has a
        // wider limit than an objective or event piece: 70 letters are cut to 64.
        GameTelemetry.Initialize();
        GameTelemetry.ResourceEarned("Oil Can", 50, GameTelemetry.ItemDailyFreeOil, "day 1");
        GameTelemetry.ResourceSpent(GameTelemetry.CurrencyGold, 20, "Chest Box", new string('z', 70));
        Assert.Equal(
        [
            "resource Source Oil Can 50 DailyFreeOil day_1",
            "resource Sink Gold 20 Chest_Box " + new string('z', 64),
        ], _client.Events);
    }

    /// <summary>
    /// The amount is multiplied by 100 without wrapping: 30,000,000 would give 3,000,000,000, which
    /// is above int.MaxValue and stops there. A negative amount becomes 0, and the event is still
    /// sent.
    /// </summary>
    [Theory]
    [InlineData(5000, 500000)]
    [InlineData(30_000_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    public void Real_money_amount_is_hundredfold_and_clamped(int rial, int expected)
    {
        GameTelemetry.Initialize();
        GameTelemetry.RealMoneyPurchase("gold.pack 1", "Gold Pack", rial, "shop");
        Assert.Equal([$"business IRR {expected} Gold_Pack gold.pack_1 shop"], _client.Events);
    }

    [Fact]
    public void Design_and_error_events_skip_empty_input()
    {
        // "::" has no piece left after cleaning, so it is skipped like blank text. An error
        // message, unlike an event id, keeps its colon, spaces and brackets. The number is added
        // only for the call that passes a value.
        GameTelemetry.Initialize();
        GameTelemetry.Design("::");
        GameTelemetry.Design(" ", 2f);
        GameTelemetry.Error("  ");
        GameTelemetry.Design("Energy:BlockedStart");
        GameTelemetry.Design("Match:Revive:Used", 1.5f);
        GameTelemetry.Error("bad thing: [x]");
        Assert.Equal(["design Energy:BlockedStart", "design Match:Revive:Used 1.5", "error Error bad thing: [x]"], _client.Events);
    }

    [Fact]
    public void Nothing_is_sent_before_initialisation()
    {
        // Initialize is left out on purpose here: the calls must return without throwing and
        // without reaching the client.
        GameTelemetry.MatchStarted(1, "Survival");
        GameTelemetry.ResourceEarned("Oil", 5, "Match", "x");
        GameTelemetry.Design("Tutorial:Finished");
        GameTelemetry.Error("oops");
        Assert.False(GameTelemetry.Ready);
        Assert.Empty(_client.Events);
    }

    [Fact]
    public void Initialisation_gives_the_cleaned_version_and_happens_once()
    {
        // The version goes through the same cleaning: spaces and the three Persian letters become
        // underscores, while dots and parentheses stay. The second Initialize must not start the
        // client again.
        _engine.Runtime.App.Version = "1.4.2 beta (ملی)";
        GameTelemetry.Initialize();
        GameTelemetry.Initialize();
        Assert.True(GameTelemetry.Ready);
        Assert.Equal(1, _client.StartCalls);
        Assert.Equal("1.4.2_beta_(___)", _client.Build);
    }

    [Fact]
    public void A_blank_version_is_not_passed_on()
    {
        _engine.Runtime.App.Version = " ";
        GameTelemetry.Initialize();
        // The build stays unset instead of becoming an empty string, and the missing version does
        // not stop the start.
        Assert.Null(_client.Build);
        Assert.True(GameTelemetry.Ready);
    }

    [Fact]
    public void A_failed_start_disables_analytics_for_good()
    {
        using var log = LogCapture.Start();
        _client.FailStartWith = "no network";
        GameTelemetry.Initialize();
        // The cause of the failure is removed before the second call, so a retry would succeed.
        // StartCalls staying at 1 shows that no retry is made.
        _client.FailStartWith = null;
        GameTelemetry.Initialize();
        GameTelemetry.Design("Tutorial:Finished");
        Assert.Equal(1, _client.StartCalls);
        Assert.False(GameTelemetry.Ready);
        Assert.Empty(_client.Events);
        Assert.Equal(["[Telemetry] Initialize failed, analytics disabled: no network"], log.Warnings);
    }

    [Fact]
    public void Without_a_client_initialisation_fails_quietly()
    {
        PlatformServices.Analytics = null;
        using var log = LogCapture.Start();
        GameTelemetry.Initialize();
        GameTelemetry.Design("Tutorial:Finished");
        Assert.False(GameTelemetry.Ready);
        // Just the start of the message is compared, because the text after it depends on the
        // error raised for the missing client.
        Assert.Single(log.Warnings, w => w.StartsWith("[Telemetry] Initialize failed, analytics disabled: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_send_becomes_one_warning()
    {
        GameTelemetry.Initialize();
        // Set after Initialize, so the start succeeds and the sending itself fails. MatchStarted
        // must return normally and leave one warning.
        _client.FailEventsWith = "queue full";
        using var log = LogCapture.Start();
        GameTelemetry.MatchStarted(1, "Survival");
        Assert.Equal(["[Telemetry] Dropped event: queue full"], log.Warnings);
    }
}
