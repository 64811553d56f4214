namespace Brinehold.Server.Storage;

/// <summary>An account. Scores are kept as their negatives (see the leaderboard indexes).</summary>
public sealed record PlayerRow(string PlayerId, string Name, string? Phone, string? TelegramId, string TelegramUsername,
    long Score, long WeeklyScore, int WeekKey, long DestroyedShips, long NameChangedAt, long CreatedAt);

public sealed record GuestRow(string GuestId, string SecretHash, string Name, long Score, long WeeklyScore, int WeekKey, long CreatedAt);

/// <summary>A signed-in device: the hashes of its two tokens and when each runs out (Unix seconds).</summary>
public sealed record SessionRow(string RefreshHash, string AccessHash, string PlayerId, long AccessExpires, long RefreshExpires);

/// <summary>A pending sign-in or link code for one phone number and purpose.</summary>
public sealed record CodeRow(string Key, string CodeHash, long ExpiresAt, int TriesLeft, long WindowStart, int SentInWindow, string PlayerId);

/// <summary>A messenger challenge: "pending" until the player confirmed it, then "confirmed" or "failed".</summary>
public sealed record ChallengeRow(string TokenHash, string Kind, string PlayerId, string Status, string TelegramId, string TelegramUsername,
    string ErrorCode, long ExpiresAt);

public enum Board { AllTime, Weekly, DestroyedShips }

public sealed record BoardRow(long Rank, string Id, string Name, long Score, bool IsGuest);

public sealed record ScoreChange(long Score, long WeeklyScore, bool Updated);

public sealed record SaveHead(string SaveId, long Revision, int SchemaVersion);

/// <summary>One stored save value: its JSON text, the revision that wrote it and the install that sent it.</summary>
public sealed record SaveValue(string Key, string Json, long Revision, string InstallId);

/// <summary>What a sync asks of the store: changes already checked by key and value, applied in one transaction.</summary>
public sealed record SyncWrite(string PlayerId, string InstallId, string SaveId, long BaseRevision, int SchemaVersion,
    IReadOnlyList<KeyValuePair<string, string>> Changes, Func<string, string?, string, bool> Accept);

public sealed record SyncOutcome(SaveHead Head, IReadOnlyList<SaveValue> Overrides, IReadOnlyList<string> Rejected, IReadOnlyList<KeyValuePair<string, string>> Applied);

public enum SyncStatus { Ok, NotFound, Replaced }
