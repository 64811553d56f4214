/*
 * Sends game events to the analytics client without letting analytics disturb play. Initialize has
 * to run first: it takes the registered client, sets the build and starts it, and events raised
 * before that are dropped, not queued. The public event methods shape their arguments and hand a
 * callback to Send, which runs it only while Ready is true and turns an exception into a log
 * warning. The three static fields hold the start state shared by these methods, and the launch
 * hook clears them.
 */
using System.Globalization;

namespace Brinehold.Core;

/// <summary>
/// The game's only way to the analytics client. Identifiers are cleaned to what the service
/// accepts, nothing is sent before a successful start, and no failure ever reaches the caller.
/// </summary>
public static class GameTelemetry
{
    public const string CurrencyOil = "Oil";
    public const string CurrencyGold = "Gold";
    public const string CurrencyDrone = "Drone";
    public const string ItemMatch = "Match";
    public const string ItemLevelReward = "LevelReward";
    public const string ItemIap = "IAP";
    public const string ItemWeaponUnlock = "WeaponUnlock";
    public const string ItemWeaponUpgrade = "WeaponUpgrade";
    public const string ItemPowerupSlot = "PowerupSlot";
    public const string ItemPowerupUpgrade = "PowerupUpgrade";
    public const string ItemRevive = "Revive";
    public const string ItemChest = "Chest";
    public const string ItemOilPack = "OilPack";
    public const string ItemDailyFreeOil = "DailyFreeOil";
    public const string RealMoneyCurrency = "IRR";
    public const int MaxEventPartLength = 32;
    public const int MaxItemIdLength = 64;

    /// <summary>
    /// Bounds a cleaned event id at 5 pieces of 32 characters plus 4 separators, 164 characters in
    /// all.
    /// </summary>
    private const int MaxEventIdPieces = 5;

    private static bool _initializeAttempted;
    /// <summary>
    /// Needed beside the client field: the client is stored before it is started, so after a failed
    /// start the field can still be set.
    /// </summary>
    private static bool s_initializeFailed;
    private static IAnalyticsClient? s_client;

    /// <summary>
    /// The attempt flag is cleared along with the client; if it stayed set, Initialize would return
    /// at once and no event could be sent.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        _initializeAttempted = false;
        s_initializeFailed = false;
        s_client = null;
    }

    /// <summary>Starts the registered analytics client; only the first call of the process does anything.</summary>
    public static void Initialize()
    {
        if (_initializeAttempted) return;
        // Set before the work, so a failed start also uses up the attempt and is not retried.
        _initializeAttempted = true;
        try
        {
            // The exception is caught below, so a missing client ends in the same disabled state
            // as a failed start.
            var client = PlatformServices.Analytics
                ?? throw new InvalidOperationException("no analytics client is registered.");
            s_client = client;
            var version = Application.Version;
            // The build is set before Start. Characters outside the allowed set are replaced, so
            // "1.2.0+7" is sent as "1.2.0_7".
            if (!string.IsNullOrWhiteSpace(version)) client.SetBuild(SanitizePart(version, MaxEventPartLength));
            client.Start();
        }
        catch (Exception e)
        {
            s_initializeFailed = true;
            Log.Warning("[Telemetry] Initialize failed, analytics disabled: " + e.Message);
        }
    }

    /// <summary>True when the analytics client reports that it has been started.</summary>
    public static bool Ready
    {
        get
        {
            if (s_initializeFailed || s_client is null) return false;
            // The client is asked on each read, and a client that throws counts as not started.
            try { return s_client.IsStarted; }
            catch (Exception) { return false; }
        }
    }

    /// <summary>
    /// Day 7 with a blank objective is sent as "Standard" and "Day_007"; a start carries no score.
    /// </summary>
    public static void MatchStarted(int dayNumber, string? objective) =>
        Send(c => c.Progression(AnalyticsProgressionStatus.Start, ObjectivePart(objective), DayPart(dayNumber), null));

    public static void MatchCompleted(int dayNumber, string? objective, int score) =>
        Send(c => c.Progression(AnalyticsProgressionStatus.Complete, ObjectivePart(objective), DayPart(dayNumber), score));

    public static void MatchFailed(int dayNumber, string? objective, int score) =>
        Send(c => c.Progression(AnalyticsProgressionStatus.Fail, ObjectivePart(objective), DayPart(dayNumber), score));

    /// <summary>
    /// Earning and spending both pass a positive amount; the flow argument alone carries the
    /// direction.
    /// </summary>
    public static void ResourceEarned(string? currency, int amount, string? itemType, string? itemId) =>
        SendResource(AnalyticsResourceFlow.Source, currency, amount, itemType, itemId);

    public static void ResourceSpent(string? currency, int amount, string? itemType, string? itemId) =>
        SendResource(AnalyticsResourceFlow.Sink, currency, amount, itemType, itemId);

    /// <summary>A purchase for <paramref name="rial"/>; the service takes hundredths, clamped to the 32-bit range.</summary>
    public static void RealMoneyPurchase(string? sku, string? itemType, int rial, string? cartType)
    {
        // Multiplying as long avoids overflow: 30,000,000 becomes 3,000,000,000, which is then
        // clamped to 2,147,483,647. A negative price becomes 0.
        int amount = (int)Math.Clamp((long)rial * 100L, 0L, int.MaxValue);
        Send(c => c.Business(RealMoneyCurrency, amount, SanitizePart(itemType, MaxEventPartLength),
            SanitizePart(sku, MaxItemIdLength), SanitizePart(cartType, MaxEventPartLength)));
    }

    public static void Design(string? eventId)
    {
        // Send checks this again; checking here as well skips the cleaning work when nothing would
        // be sent.
        if (!Ready) return;
        var id = SanitizeEventId(eventId);
        if (id.Length == 0) return;
        Send(c => c.Design(id, null));
    }

    public static void Design(string? eventId, float value)
    {
        if (!Ready) return;
        var id = SanitizeEventId(eventId);
        // An id made only of separators or blanks, such as "::", cleans to nothing and is not
        // sent.
        if (id.Length == 0) return;
        Send(c => c.Design(id, value));
    }

    /// <summary>An error event with the message as it stands; blank messages are not sent.</summary>
    public static void Error(string? message)
    {
        if (string.IsNullOrWhiteSpace(message)) return;
        Send(c => c.Error(AnalyticsErrorSeverity.Error, message));
    }

    /// <summary>
    /// The first <paramref name="maxLength"/> (at least 1) code units of <paramref name="value"/>
    /// with every character the service refuses turned into '_'; "" for a blank value.
    /// </summary>
    public static string SanitizePart(string? value, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        // A limit of 0 or less still keeps one character, and the minimum with the length keeps
        // the copy loop inside the source.
        int n = Math.Min(value.Length, Math.Max(1, maxLength));
        return string.Create(n, value, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = source[i];
                span[i] = IsAllowed(c) ? c : '_';
            }
        });
    }

    /// <summary>
    /// Cleans a ':'-separated event id: each piece cleaned to 32, empty pieces left out, at most
    /// the first five kept.
    /// </summary>
    public static string SanitizeEventId(string? eventId)
    {
        if (string.IsNullOrWhiteSpace(eventId)) return "";
        var kept = new List<string>(MaxEventIdPieces);
        foreach (var piece in eventId.Split(':'))
        {
            var clean = SanitizePart(piece, MaxEventPartLength);
            // Skipped pieces do not count towards the five: "match::day 3:" becomes "match:day_3".
            if (clean.Length == 0) continue;
            kept.Add(clean);
            if (kept.Count == MaxEventIdPieces) break;
        }
        return string.Join(':', kept);
    }

    /// <summary>
    /// Only ASCII letters and digits pass, besides the listed signs. ':' is refused, so a cleaned
    /// part cannot add a separator of its own.
    /// </summary>
    private static bool IsAllowed(char c) =>
        c is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z'
            or '!' or '(' or ')' or '-' or '.' or '_' or '?';

    private static string ObjectivePart(string? objective)
    {
        var part = SanitizePart(objective, MaxEventPartLength);
        return part.Length == 0 ? "Standard" : part;
    }

    /// <summary>
    /// Pads to at least three digits: 7 gives "Day_007", 1234 gives "Day_1234", and a negative day
    /// gives "Day_000".
    /// </summary>
    private static string DayPart(int dayNumber) =>
        "Day_" + Math.Max(0, dayNumber).ToString("D3", CultureInfo.InvariantCulture);

    private static void SendResource(AnalyticsResourceFlow flow, string? currency, int amount, string? itemType, string? itemId)
    {
        if (amount <= 0 || string.IsNullOrEmpty(currency)) return;
        Send(c => c.Resource(flow, currency, amount, SanitizePart(itemType, MaxEventPartLength), SanitizePart(itemId, MaxItemIdLength)));
    }

    /// <summary>
    /// The callback runs inside the try, so a failure while cleaning its arguments is caught too.
    /// Ready is false for a null client, which is why the null-forgiving use below holds.
    /// </summary>
    private static void Send(Action<IAnalyticsClient> send)
    {
        if (!Ready) return;
        try { send(s_client!); }
        catch (Exception e) { Log.Warning("[Telemetry] Dropped event: " + e.Message); }
    }
}
