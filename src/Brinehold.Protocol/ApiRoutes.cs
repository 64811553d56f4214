/*
 * Holds the request paths, header names, query bounds and error strings shared by the client and
 * the server. Everything is a compile-time constant, so a value is copied into each assembly that
 * uses it, and changing one means rebuilding those assemblies together. Nothing here sends, checks
 * or clamps anything; that is left to the callers.
 */
namespace Brinehold.Protocol;

/// <summary>The paths of the game server, all under "/api/v1/".</summary>
public static class ApiRoutes
{
    /// <summary>
    /// Has no trailing slash, so each route must begin with one: Prefix plus "/guests" gives
    /// "/api/v1/guests".
    /// </summary>
    public const string Prefix = "/api/v1";

    public const string OtpRequest = Prefix + "/auth/otp/request";
    public const string OtpVerify = Prefix + "/auth/otp/verify";
    public const string TelegramRequest = Prefix + "/auth/telegram/request";
    public const string TelegramConfirm = Prefix + "/auth/telegram/confirm";
    public const string TokenRefresh = Prefix + "/auth/token/refresh";
    public const string Logout = Prefix + "/auth/logout";
    public const string PhoneLinkRequest = Prefix + "/auth/phone/link/request";
    public const string PhoneLinkConfirm = Prefix + "/auth/phone/link/confirm";
    public const string TelegramLinkRequest = Prefix + "/auth/telegram/link/request";
    public const string TelegramLinkConfirm = Prefix + "/auth/telegram/link/confirm";

    /// <summary>
    /// The "me" paths carry no player id, so the path alone does not tell whose data is meant.
    /// </summary>
    public const string PlayersMe = Prefix + "/players/me";
    public const string PlayerName = Prefix + "/players/me/name";
    public const string PlayerScore = Prefix + "/players/me/score";
    public const string Save = Prefix + "/players/me/save";
    public const string SaveBootstrap = Prefix + "/players/me/save/bootstrap";
    public const string SaveSync = Prefix + "/players/me/save/sync";

    public const string Heartbeat = Prefix + "/presence/heartbeat";
    public const string PushInstallation = Prefix + "/push/installation";

    public const string Guests = Prefix + "/guests";
    public const string GuestMe = Prefix + "/guests/me";
    public const string GuestScore = Prefix + "/guests/me/score";

    /// <summary>
    /// Each board comes as a pair, "top" and "around-me". In the combined weekly paths "combined"
    /// comes before "weekly", so they are not formed by extending the weekly ones.
    /// </summary>
    public const string LeaderboardTop = Prefix + "/leaderboard/top";
    public const string LeaderboardAroundMe = Prefix + "/leaderboard/around-me";
    public const string WeeklyTop = Prefix + "/leaderboard/weekly/top";
    public const string WeeklyAroundMe = Prefix + "/leaderboard/weekly/around-me";
    public const string DestroyedShipsTop = Prefix + "/leaderboard/destroyed-ships/top";
    public const string DestroyedShipsAroundMe = Prefix + "/leaderboard/destroyed-ships/around-me";
    public const string CombinedTop = Prefix + "/leaderboard/combined/top";
    public const string CombinedWeeklyTop = Prefix + "/leaderboard/combined/weekly/top";
    public const string CombinedAroundMe = Prefix + "/leaderboard/combined/around-me";
    public const string CombinedWeeklyAroundMe = Prefix + "/leaderboard/combined/weekly/around-me";

    /// <summary>Guest headers: id first, then secret.</summary>
    public const string GuestIdHeader = "X-Guest-Id";
    public const string GuestSecretHeader = "X-Guest-Secret";

    /// <summary>Leaderboard query bounds; the client clamps to them and the server does too.</summary>
    public const int MinLimit = 1, MaxLimit = 200, DefaultLimit = 50;
    /// <summary>
    /// Unlike the limit, a radius may be 0.
    /// </summary>
    public const int MinRadius = 0, MaxRadius = 50, DefaultRadius = 10;
}

/// <summary>Error codes that both sides act on.</summary>
public static class ErrorCodes
{
    /// <summary>
    /// The strings are the contract, not the C# names: renaming a constant is harmless once its
    /// users compile, but changing its text stops a side still using the old text from recognising
    /// the error.
    /// </summary>
    public const string GuestNotFound = "GUEST_NOT_FOUND";
    public const string GuestUnauthorized = "GUEST_UNAUTHORIZED";
    public const string SaveClientOutdated = "SAVE_CLIENT_OUTDATED";
    public const string SaveProtocolUnsupported = "SAVE_PROTOCOL_UNSUPPORTED";
    public const string SaveReplaced = "SAVE_REPLACED";
    public const string SaveNotFound = "SAVE_NOT_FOUND";
    public const string NameChangeCooldown = "NAME_CHANGE_COOLDOWN";
    public const string NameUnchanged = "NAME_UNCHANGED";
    public const string PhoneTaken = "PHONE_TAKEN";
    public const string PhoneAlreadyLinked = "PHONE_ALREADY_LINKED";
    public const string TelegramInUse = "TELEGRAM_IN_USE";
}
