using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// The signed-in account on this device: tokens and player id, kept in an encrypted file in the data
/// folder. A non-empty access token means signed in. Only the game-server client fills and clears it.
/// </summary>
public static class BackendSession
{
    public const string FileName = "brinehold_session.dat";
    private const string DefaultTokenType = "bearer";

    private static readonly SecureRecordFile<PersistedSession> s_file = new(FileName, SecureLocalStore.SessionDomain, ApplyStored, ResetFields);

    public static string PathFile => s_file.PathFile;
    public static string StoragePath => PathFile;
    public static string AccessToken { get; private set; } = "";
    public static string RefreshToken { get; private set; } = "";
    public static string PlayerId { get; private set; } = "";
    /// <summary>As the server reported it; requests always say "Bearer".</summary>
    public static string TokenType { get; private set; } = DefaultTokenType;
    public static bool IsLoggedIn => AccessToken.Length > 0;

    /// <summary>Raised after tokens were applied and after the session was cleared; never by <see cref="Load"/>.</summary>
    public static event Action? Changed
    {
        add => s_file.Changed += value;
        remove => s_file.Changed -= value;
    }

    /// <summary>Reads the file; a missing, unreadable or malformed one means signed out and is deleted.</summary>
    public static void Load() => s_file.Load();

    public static void ApplyTokens(TokenPairDto tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        AccessToken = tokens.AccessToken ?? "";
        RefreshToken = tokens.RefreshToken ?? "";
        PlayerId = tokens.PlayerId ?? "";
        TokenType = string.IsNullOrEmpty(tokens.TokenType) ? DefaultTokenType : tokens.TokenType;
        s_file.Store(new PersistedSession { AccessToken = AccessToken, RefreshToken = RefreshToken, PlayerId = PlayerId, TokenType = TokenType });
    }

    public static void Clear() => s_file.Clear();

    private static bool ApplyStored(PersistedSession record)
    {
        AccessToken = record.AccessToken ?? "";
        RefreshToken = record.RefreshToken ?? "";
        PlayerId = record.PlayerId ?? "";
        TokenType = string.IsNullOrEmpty(record.TokenType) ? DefaultTokenType : record.TokenType;
        return true;
    }

    private static void ResetFields()
    {
        AccessToken = RefreshToken = PlayerId = "";
        TokenType = DefaultTokenType;
    }

    /// <summary>The file record; keys in this order.</summary>
    public sealed class PersistedSession
    {
        public string AccessToken = "";
        public string RefreshToken = "";
        public string PlayerId = "";
        public string TokenType = "";
    }
}
