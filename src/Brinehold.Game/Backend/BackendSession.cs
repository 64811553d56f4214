using Brinehold.Core;
using Brinehold.Engine;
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

    private static event Action? s_changed;

    public static string PathFile => DataFolder.Combine(FileName);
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
        add => s_changed += value;
        remove => s_changed -= value;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        ResetFields();
        s_changed = null;
    }

    /// <summary>Reads the file; a missing, unreadable or malformed one means signed out and is deleted.</summary>
    public static void Load()
    {
        if (TryLoadFile()) return;
        ResetFields();
        SecureLocalStore.DeleteQuietly(PathFile);
    }

    public static void ApplyTokens(TokenPairDto tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        AccessToken = tokens.AccessToken ?? "";
        RefreshToken = tokens.RefreshToken ?? "";
        PlayerId = tokens.PlayerId ?? "";
        TokenType = string.IsNullOrEmpty(tokens.TokenType) ? DefaultTokenType : tokens.TokenType;
        Save();
        s_changed?.Invoke();
    }

    public static void Clear()
    {
        ResetFields();
        SecureLocalStore.DeleteQuietly(PathFile);
        s_changed?.Invoke();
    }

    private static bool TryLoadFile()
    {
        if (!SecureLocalStore.TryReadEncrypted(PathFile, SecureLocalStore.SessionDomain, out var text)) return false;
        if (!JsonRecord.TryFromJson<PersistedSession>(text, out var record, out _) || record is null) return false;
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

    private static void Save()
    {
        var record = new PersistedSession { AccessToken = AccessToken, RefreshToken = RefreshToken, PlayerId = PlayerId, TokenType = TokenType };
        SecureLocalStore.TryWriteEncrypted(PathFile, JsonRecord.ToJson(record), SecureLocalStore.SessionDomain);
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
