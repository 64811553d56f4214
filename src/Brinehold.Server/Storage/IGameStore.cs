namespace Brinehold.Server.Storage;

/// <summary>
/// The game server's storage port. Every implementation runs the same contract tests. Times are Unix
/// seconds; "week" is the week key of <see cref="Brinehold.Server.WeekKey"/>.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>Creates or updates the schema; run once at start.</summary>
    void Migrate();

    PlayerRow? FindPlayer(string playerId);
    PlayerRow? FindPlayerByPhone(string phone);
    PlayerRow? FindPlayerByTelegram(string telegramId);
    /// <summary>False when the phone or messenger id is already taken.</summary>
    bool InsertPlayer(PlayerRow player);
    /// <summary>False when another account holds the number.</summary>
    bool SetPhone(string playerId, string phone);
    /// <summary>False when another account holds the messenger id.</summary>
    bool SetTelegram(string playerId, string telegramId, string username);
    void SetName(string playerId, string name, long changedAt);
    ScoreChange SubmitScore(string playerId, long score, int week);
    void RaiseDestroyedShips(string playerId, long ships);
    void Touch(string playerId, long now);

    void InsertGuest(GuestRow guest);
    GuestRow? FindGuest(string guestId);
    bool DeleteGuest(string guestId);
    ScoreChange SubmitGuestScore(string guestId, long score, int week);

    void InsertSession(SessionRow session);
    SessionRow? FindSessionByAccess(string accessHash);
    /// <summary>Removes and returns the session of a refresh token (each refresh token is used once).</summary>
    SessionRow? TakeSessionByRefresh(string refreshHash);

    CodeRow? FindCode(string key);
    void SaveCode(CodeRow code);
    void DeleteCode(string key);

    void InsertChallenge(ChallengeRow challenge);
    ChallengeRow? FindChallenge(string tokenHash);
    void UpdateChallenge(ChallengeRow challenge);
    void DeleteChallenge(string tokenHash);

    /// <summary>The best rows of a board, players only or guests only.</summary>
    IReadOnlyList<BoardRow> Top(Board board, bool guests, int week, int limit);
    /// <summary>How many rows of a board stand above the given score and id (ties go by id).</summary>
    long CountAbove(Board board, bool guests, int week, long score, string id);
    /// <summary>Up to <paramref name="count"/> rows just above (best last) or just below the given place.</summary>
    IReadOnlyList<BoardRow> Neighbours(Board board, bool guests, int week, long score, string id, int count, bool above);

    SaveHead? FindSave(string playerId);
    IReadOnlyList<SaveValue> SaveValues(string playerId);
    /// <summary>A stored bootstrap answer for this id, or null.</summary>
    string? FindBootstrap(string playerId, string bootstrapId);
    /// <summary>Creates the account's save from <paramref name="values"/> when it has none; returns the head and whether it was created.
    /// The answer is stored under the bootstrap id in the same transaction.</summary>
    (SaveHead Head, bool Created) Bootstrap(string playerId, string installId, string bootstrapId, int schemaVersion,
        IReadOnlyList<KeyValuePair<string, string>> values, Func<SaveHead, bool, string> answer);
    /// <summary>Applies a sync in one transaction: overrides are the keys another install wrote after the base revision.</summary>
    SyncStatus Sync(SyncWrite write, out SyncOutcome? outcome);

    void UpsertPush(string fid, string playerId, string appVersion, string platform, long now);
    void DeletePush(string fid, string playerId);
}
