namespace Brinehold.Backend;

/// <summary>The errors the game-server client makes itself, each a new record.</summary>
public static class BackendErrors
{
    public const string NotLoggedInCode = "NOT_LOGGED_IN";
    public const string NoGuestCode = "NO_GUEST";
    public const string NoRefreshCode = "NO_REFRESH";
    public const string RefreshTimeoutCode = "REFRESH_TIMEOUT";
    public const string LogoutNotSentCode = "LOGOUT_NOT_SENT";
    public const string ChallengeExpiredCode = "CHALLENGE_EXPIRED";
    public const string TelegramLoginFailedCode = "TELEGRAM_LOGIN_FAILED";
    public const string TelegramLinkFailedCode = "TELEGRAM_LINK_FAILED";
    /// <summary>No game server is set, or its address was refused: the game plays offline.</summary>
    public const string UnavailableCode = "BACKEND_UNAVAILABLE";
    /// <summary>A phone-code check that succeeded without a token record.</summary>
    public const string NoTokensCode = "NO_TOKENS";
    /// <summary>A messenger sign-in reported as completed without an access token.</summary>
    public const string EmptyTokenCode = "EMPTY_TOKEN";

    public static BackendError NotLoggedIn() => new(401, NotLoggedInCode, "Login required.");
    public static BackendError NoGuest() => new(401, NoGuestCode, "No guest identity on this device.");
    public static BackendError NoRefresh() => new(401, NoRefreshCode, "No refresh token stored.");
    public static BackendError RefreshTimeout() => new(0, RefreshTimeoutCode, "The token refresh did not finish.");
    public static BackendError LogoutNotSent() => new(0, LogoutNotSentCode, "Logged out locally; the server was not contacted.");
    public static BackendError NoServer() => new(0, UnavailableCode, "No game server is configured.");
    public static BackendError RefusedServer() => new(0, UnavailableCode, "The game server address was refused: it must be https, or http on a loopback address.");
    public static BackendError NoSigningKey() => new(0, UnavailableCode, "No request-signing key is configured.");
    public static BackendError NoTokens() => new(200, NoTokensCode, "The server confirmed the code but sent no tokens.");
    public static BackendError EmptyToken() => new(200, EmptyTokenCode, "The server reported the sign-in complete but sent no access token.");
    public static BackendError Message(string message) => new(0, null, message);
}
