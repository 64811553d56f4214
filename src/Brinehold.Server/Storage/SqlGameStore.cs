/*
 * Keeps players, guests, sessions, login codes, challenges, leaderboards and synced saves in SQL
 * tables, while subclasses supply the connection, write transaction, row-lock suffix and error
 * test. Migrate has to run before the other calls, since it creates the tables. Multi-step writes
 * take the write gate, open a connection, begin a transaction and commit at the end; leaving
 * earlier rolls back. Score writes also adjust rank_counts in that same transaction, because
 * CountAbove adds up those counters instead of counting all the rows. Single statements go through
 * the short Exec, One and Many overloads, which open their own connection.
 */
using System.Data;
using System.Data.Common;

namespace Brinehold.Server.Storage;

/// <summary>
/// The store over SQL, shared by SQLite and PostgreSQL: one schema, every value a parameter. Scores are
/// stored negated next to the id so that each board's order (best first, ties by id) is one ascending
/// index, and "rows above me" is one index range: (neg_score, id) &lt; (mine).
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// Migrate compares this with the highest version stored in schema_info. Raising it makes
    /// Migrate run all of SchemaStatements on existing databases too, so those statements then have
    /// to suit tables that already exist.
    /// </summary>
    protected const int SchemaVersion = 1;

    /// <summary>
    /// Returns an open connection that the caller owns and disposes; each operation here takes its
    /// own.
    /// </summary>
    protected abstract DbConnection Open();

    /// <summary>Locks the selected row for the rest of the transaction where the database needs it.</summary>
    protected abstract string ForUpdate { get; }

    /// <summary>
    /// Run in order by Migrate, so a table has to come before its indexes.
    /// </summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    /// <summary>
    /// Starts the transaction for a read-then-write operation; what was read must still hold when
    /// the write follows, through this transaction's isolation, ForUpdate or WriteGate.
    /// </summary>
    protected abstract DbTransaction BeginWrite(DbConnection connection);

    /// <summary>Held around every write; a database with one writer at a time queues writers here instead of in its own busy wait.</summary>
    protected virtual IDisposable? WriteGate() => null;

    /// <summary>
    /// The base class holds no resources between calls; a subclass that owns a connection source
    /// releases it here.
    /// </summary>
    public virtual void Dispose() { }

    /// <summary>
    /// A second run changes nothing: the version row written with the schema makes current equal
    /// SchemaVersion, which skips the plain CREATE TABLE statements that would fail on existing
    /// tables.
    /// </summary>
    public virtual void Migrate()
    {
        // The order of these three lines matters in every write method: disposal runs backwards,
        // so an uncommitted transaction rolls back and the connection closes before the next
        // writer gets the gate. A null gate is simply ignored by using.
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        Exec(c, t, "CREATE TABLE IF NOT EXISTS schema_info (version INTEGER NOT NULL)");
        // MAX over an empty table gives NULL, which Scalar turns into null, so a new database
        // counts as version 0.
        var current = Scalar<long?>(c, t, "SELECT MAX(version) FROM schema_info") ?? 0;
        if (current < SchemaVersion)
        {
            foreach (var statement in SchemaStatements) Exec(c, t, statement);
            Exec(c, t, "INSERT INTO schema_info (version) VALUES (@v)", ("v", SchemaVersion));
        }
        t.Commit();
    }

    // The schema; both databases take these types.
    protected static readonly string[] CommonSchema =
    [
        """
        CREATE TABLE players (
          player_id TEXT PRIMARY KEY, name TEXT NOT NULL, phone TEXT UNIQUE, telegram_id TEXT UNIQUE,
          telegram_username TEXT NOT NULL, neg_score BIGINT NOT NULL, neg_weekly BIGINT NOT NULL, week_key INTEGER NOT NULL,
          neg_ships BIGINT NOT NULL, name_changed_at BIGINT NOT NULL, last_seen BIGINT NOT NULL, created_at BIGINT NOT NULL)
        """,
        "CREATE INDEX players_by_score ON players (neg_score, player_id)",
        "CREATE INDEX players_by_weekly ON players (week_key, neg_weekly, player_id)",
        "CREATE INDEX players_by_ships ON players (neg_ships, player_id)",
        """
        CREATE TABLE guests (
          guest_id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, name TEXT NOT NULL, neg_score BIGINT NOT NULL,
          neg_weekly BIGINT NOT NULL, week_key INTEGER NOT NULL, created_at BIGINT NOT NULL)
        """,
        "CREATE INDEX guests_by_score ON guests (neg_score, guest_id)",
        "CREATE INDEX guests_by_weekly ON guests (week_key, neg_weekly, guest_id)",
        """
        CREATE TABLE sessions (
          refresh_hash TEXT PRIMARY KEY, access_hash TEXT NOT NULL UNIQUE, player_id TEXT NOT NULL,
          access_expires BIGINT NOT NULL, refresh_expires BIGINT NOT NULL)
        """,
        "CREATE INDEX sessions_by_player ON sessions (player_id)",
        """
        CREATE TABLE codes (
          code_key TEXT PRIMARY KEY, code_hash TEXT NOT NULL, expires_at BIGINT NOT NULL, tries_left INTEGER NOT NULL,
          window_start BIGINT NOT NULL, sent_in_window INTEGER NOT NULL, player_id TEXT NOT NULL)
        """,
        """
        CREATE TABLE challenges (
          token_hash TEXT PRIMARY KEY, kind TEXT NOT NULL, player_id TEXT NOT NULL, status TEXT NOT NULL,
          telegram_id TEXT NOT NULL, telegram_username TEXT NOT NULL, error_code TEXT NOT NULL, expires_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE saves (
          player_id TEXT PRIMARY KEY, save_id TEXT NOT NULL, revision BIGINT NOT NULL, schema_version INTEGER NOT NULL)
        """,
        """
        CREATE TABLE save_values (
          player_id TEXT NOT NULL, value_key TEXT NOT NULL, value_json TEXT NOT NULL, revision BIGINT NOT NULL,
          install_id TEXT NOT NULL, PRIMARY KEY (player_id, value_key))
        """,
        "CREATE INDEX save_values_by_revision ON save_values (player_id, revision)",
        // How many rows of each board fall in each score bucket, at five bucket widths (2^40 … 2^8),
        // so a rank is a few short sums and one scan of at most 256 scores.
        "CREATE TABLE rank_counts (board_key TEXT NOT NULL, level INTEGER NOT NULL, bucket BIGINT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (board_key, level, bucket))",
        "CREATE TABLE bootstraps (player_id TEXT NOT NULL, bootstrap_id TEXT NOT NULL, answer TEXT NOT NULL, PRIMARY KEY (player_id, bootstrap_id))",
        """
        CREATE TABLE push_installations (
          fid TEXT PRIMARY KEY, player_id TEXT NOT NULL, app_version TEXT NOT NULL, platform TEXT NOT NULL, updated_at BIGINT NOT NULL)
        """,
    ];

    // ---- Players ----

    private const string PlayerColumns =
        "player_id, name, phone, telegram_id, telegram_username, neg_score, neg_weekly, week_key, neg_ships, name_changed_at, created_at";

    /// <summary>
    /// Reads by position, so the indexes must follow PlayerColumns exactly. The minus signs undo
    /// the stored negation; only phone and telegram_id may be NULL.
    /// </summary>
    private static PlayerRow ReadPlayer(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3), r.GetString(4), -r.GetInt64(5), -r.GetInt64(6), r.GetInt32(7), -r.GetInt64(8), r.GetInt64(9), r.GetInt64(10));

    public PlayerRow? FindPlayer(string playerId) => One($"SELECT {PlayerColumns} FROM players WHERE player_id = @id", ReadPlayer, ("id", playerId));

    public PlayerRow? FindPlayerByPhone(string phone) => One($"SELECT {PlayerColumns} FROM players WHERE phone = @p", ReadPlayer, ("p", phone));

    public PlayerRow? FindPlayerByTelegram(string telegramId) =>
        One($"SELECT {PlayerColumns} FROM players WHERE telegram_id = @t", ReadPlayer, ("t", telegramId));

    /// <summary>
    /// The row and its board counters commit together. When the phone, messenger id or player id is
    /// taken, the insert throws before any counter is touched and the method returns false.
    /// </summary>
    public bool InsertPlayer(PlayerRow p)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        try
        {
            Exec(c, t, $"INSERT INTO players ({PlayerColumns}, last_seen) VALUES (@id, @name, @phone, @tg, @tgu, @s, @w, @wk, @sh, @nc, @c, @c)",
                ("id", p.PlayerId), ("name", p.Name), ("phone", (object?)p.Phone), ("tg", (object?)p.TelegramId), ("tgu", p.TelegramUsername),
                ("s", -p.Score), ("w", -p.WeeklyScore), ("wk", p.WeekKey), ("sh", -p.DestroyedShips), ("nc", p.NameChangedAt), ("c", p.CreatedAt));
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Returning without Commit lets the disposed transaction roll back.
            return false;
        }
        // A player enters all three boards at once, even with a score of 0, because the boards
        // list every player row. The weekly counter goes to the board of the row's own week.
        Count(c, t, BoardKey(Board.AllTime, false, 0), -p.Score, +1);
        Count(c, t, BoardKey(Board.Weekly, false, p.WeekKey), -p.WeeklyScore, +1);
        Count(c, t, BoardKey(Board.DestroyedShips, false, 0), -p.DestroyedShips, +1);
        t.Commit();
        return true;
    }

    /// <summary>
    /// A false result comes from the UNIQUE constraint on the column and not from a lookup
    /// beforehand, so two accounts claiming one number at the same moment cannot both succeed.
    /// </summary>
    public bool SetPhone(string playerId, string phone) =>
        TryUnique(() => Exec("UPDATE players SET phone = @p WHERE player_id = @id", ("p", phone), ("id", playerId)));

    public bool SetTelegram(string playerId, string telegramId, string username) => TryUnique(() =>
        Exec("UPDATE players SET telegram_id = @t, telegram_username = @u WHERE player_id = @id", ("t", telegramId), ("u", username), ("id", playerId)));

    public void SetName(string playerId, string name, long changedAt) =>
        Exec("UPDATE players SET name = @n, name_changed_at = @at WHERE player_id = @id", ("n", name), ("at", changedAt), ("id", playerId));

    /// <summary>
    /// Players and guests share one algorithm; only the table, the id column and the board prefix
    /// differ.
    /// </summary>
    public ScoreChange SubmitScore(string playerId, long score, int week) => SubmitScoreIn("players", "player_id", playerId, score, week);

    public ScoreChange SubmitGuestScore(string guestId, long score, int week) => SubmitScoreIn("guests", "guest_id", guestId, score, week);

    // Table and column names are constants of this class, never input.
    private ScoreChange SubmitScoreIn(string table, string idColumn, string id, long score, int week)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        // The row stays locked until commit where ForUpdate applies, so the old scores taken off
        // the counters below are the ones this transaction replaces.
        var row = One(c, t, $"SELECT neg_score, neg_weekly, week_key FROM {table} WHERE {idColumn} = @id{ForUpdate}",
            r => (Best: -r.GetInt64(0), Weekly: -r.GetInt64(1), Week: r.GetInt32(2)), ("id", id));
        // A weekly score counts only for the week stored with it. With best 900 and weekly 500 in
        // week 10, a score of 300 in week 11 starts from 0 and gives weekly 300, while best stays
        // 900.
        long weekly = row.Week == week ? row.Weekly : 0;
        long newBest = Math.Max(row.Best, score), newWeekly = Math.Max(weekly, score);
        // A changed week alone also forces the write: a score of 0 in a new week still has to move
        // the row to that week's board.
        bool updated = newBest != row.Best || newWeekly != weekly || row.Week != week;
        if (updated)
        {
            Exec(c, t, $"UPDATE {table} SET neg_score = @s, neg_weekly = @w, week_key = @wk WHERE {idColumn} = @id",
                ("s", -newBest), ("w", -newWeekly), ("wk", week), ("id", id));
            bool guests = table == "guests";
            // The all-time move does nothing when the best score is unchanged, since Move returns
            // early for equal places.
            Move(c, t, BoardKey(Board.AllTime, guests, 0), -row.Best, BoardKey(Board.AllTime, guests, 0), -newBest);
            // The row holds a single week, so on a week change it leaves the old week's board,
            // counters included, and joins the new one. Taking the old count from row.Week and
            // row.Weekly keeps rank_counts equal to what the table holds.
            Move(c, t, BoardKey(Board.Weekly, guests, row.Week), -row.Weekly, BoardKey(Board.Weekly, guests, week), -newWeekly);
        }
        t.Commit();
        // The flag reports a better score only; a row that merely moved to a new week with 0
        // points returns false.
        return new ScoreChange(newBest, newWeekly, newBest != row.Best || newWeekly != weekly);
    }

    /// <summary>
    /// The stored number only goes up: equal or lower values leave both the row and the counters
    /// alone, so repeated or late reports have no effect.
    /// </summary>
    public void RaiseDestroyedShips(string playerId, long ships)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        // Reading into long? separates a missing player (null) from one with zero ships, so an
        // unknown id never reaches the counters.
        var old = One(c, t, "SELECT neg_ships FROM players WHERE player_id = @id" + ForUpdate, r => (long?)-r.GetInt64(0), ("id", playerId));
        if (old is { } best && ships > best)
        {
            Exec(c, t, "UPDATE players SET neg_ships = @s WHERE player_id = @id", ("s", -ships), ("id", playerId));
            var key = BoardKey(Board.DestroyedShips, false, 0);
            Move(c, t, key, -best, key, -ships);
        }
        t.Commit();
    }

    public void Touch(string playerId, long now) => Exec("UPDATE players SET last_seen = @n WHERE player_id = @id", ("n", now), ("id", playerId));

    // ---- Guests ----

    public void InsertGuest(GuestRow g)
    {
        // Guests join two boards, all-time and weekly; there is no ships board for them. As with
        // players, the row and its counters commit as one.
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        Exec(c, t, "INSERT INTO guests (guest_id, secret_hash, name, neg_score, neg_weekly, week_key, created_at) VALUES (@id, @h, @n, @s, @w, @wk, @c)",
            ("id", g.GuestId), ("h", g.SecretHash), ("n", g.Name), ("s", -g.Score), ("w", -g.WeeklyScore), ("wk", g.WeekKey), ("c", g.CreatedAt));
        Count(c, t, BoardKey(Board.AllTime, true, 0), -g.Score, +1);
        Count(c, t, BoardKey(Board.Weekly, true, g.WeekKey), -g.WeeklyScore, +1);
        t.Commit();
    }

    public GuestRow? FindGuest(string guestId) => One(
        "SELECT guest_id, secret_hash, name, neg_score, neg_weekly, week_key, created_at FROM guests WHERE guest_id = @id",
        r => new GuestRow(r.GetString(0), r.GetString(1), r.GetString(2), -r.GetInt64(3), -r.GetInt64(4), r.GetInt32(5), r.GetInt64(6)), ("id", guestId));

    /// <summary>
    /// The scores have to be read before the delete, because they name the buckets the guest must
    /// be taken out of.
    /// </summary>
    public bool DeleteGuest(string guestId)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        // These values stay negated, unlike in the other readers, because Count expects them as
        // stored.
        var row = One(c, t, "SELECT neg_score, neg_weekly, week_key FROM guests WHERE guest_id = @id" + ForUpdate,
            r => (Score: r.GetInt64(0), Weekly: r.GetInt64(1), Week: r.GetInt32(2)), ("id", guestId));
        // The affected-row count decides the result. For an unknown id the tuple above holds only
        // zeros, and this check keeps it away from the counters.
        bool deleted = Exec(c, t, "DELETE FROM guests WHERE guest_id = @id", ("id", guestId)) > 0;
        if (deleted)
        {
            Count(c, t, BoardKey(Board.AllTime, true, 0), row.Score, -1);
            Count(c, t, BoardKey(Board.Weekly, true, row.Week), row.Weekly, -1);
        }
        t.Commit();
        return deleted;
    }

    // ---- Sessions ----

    public void InsertSession(SessionRow s) => Exec(
        "INSERT INTO sessions (refresh_hash, access_hash, player_id, access_expires, refresh_expires) VALUES (@r, @a, @p, @ae, @re)",
        ("r", s.RefreshHash), ("a", s.AccessHash), ("p", s.PlayerId), ("ae", s.AccessExpires), ("re", s.RefreshExpires));

    /// <summary>
    /// Both session queries select the columns in this order, and the reader depends on it.
    /// </summary>
    private static SessionRow ReadSession(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4));

    /// <summary>
    /// Expiry is not tested here: the row comes back with both expiry times for the caller to
    /// compare.
    /// </summary>
    public SessionRow? FindSessionByAccess(string accessHash) => One(
        "SELECT refresh_hash, access_hash, player_id, access_expires, refresh_expires FROM sessions WHERE access_hash = @a", ReadSession, ("a", accessHash));

    /// <summary>
    /// Read and delete share one transaction, so a refresh token is handed out once: a concurrent
    /// call that waits for the row lock finds the row gone and gets null. Expiry is left to the
    /// caller, and an expired session is removed all the same.
    /// </summary>
    public SessionRow? TakeSessionByRefresh(string refreshHash)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        var session = One(c, t, "SELECT refresh_hash, access_hash, player_id, access_expires, refresh_expires FROM sessions WHERE refresh_hash = @r" + ForUpdate,
            ReadSession, ("r", refreshHash));
        if (session is not null) Exec(c, t, "DELETE FROM sessions WHERE refresh_hash = @r", ("r", refreshHash));
        t.Commit();
        return session;
    }

    // ---- Codes and challenges ----

    public CodeRow? FindCode(string key) => One(
        "SELECT code_key, code_hash, expires_at, tries_left, window_start, sent_in_window, player_id FROM codes WHERE code_key = @k",
        r => new CodeRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), r.GetInt64(4), r.GetInt32(5), r.GetString(6)), ("k", key));

    /// <summary>
    /// One row per key: saving again replaces the hash, expiry, remaining tries and send window
    /// together, so the caller has to carry over any counter it wants to keep.
    /// </summary>
    public void SaveCode(CodeRow code) => Exec(
        """
        INSERT INTO codes (code_key, code_hash, expires_at, tries_left, window_start, sent_in_window, player_id) VALUES (@k, @h, @e, @t, @ws, @n, @p)
        ON CONFLICT (code_key) DO UPDATE SET code_hash = @h, expires_at = @e, tries_left = @t, window_start = @ws, sent_in_window = @n, player_id = @p
        """,
        ("k", code.Key), ("h", code.CodeHash), ("e", code.ExpiresAt), ("t", code.TriesLeft), ("ws", code.WindowStart), ("n", code.SentInWindow), ("p", code.PlayerId));

    public void DeleteCode(string key) => Exec("DELETE FROM codes WHERE code_key = @k", ("k", key));

    public void InsertChallenge(ChallengeRow ch) => Exec(
        """
        INSERT INTO challenges (token_hash, kind, player_id, status, telegram_id, telegram_username, error_code, expires_at)
        VALUES (@h, @k, @p, @s, @t, @u, @e, @x)
        """,
        ("h", ch.TokenHash), ("k", ch.Kind), ("p", ch.PlayerId), ("s", ch.Status), ("t", ch.TelegramId), ("u", ch.TelegramUsername), ("e", ch.ErrorCode), ("x", ch.ExpiresAt));

    public ChallengeRow? FindChallenge(string tokenHash) => One(
        "SELECT token_hash, kind, player_id, status, telegram_id, telegram_username, error_code, expires_at FROM challenges WHERE token_hash = @h",
        r => new ChallengeRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetInt64(7)),
        ("h", tokenHash));

    /// <summary>
    /// Only the outcome fields change; kind, player_id and expires_at keep the values from
    /// InsertChallenge, so an update cannot extend a challenge.
    /// </summary>
    public void UpdateChallenge(ChallengeRow ch) => Exec(
        "UPDATE challenges SET status = @s, telegram_id = @t, telegram_username = @u, error_code = @e WHERE token_hash = @h",
        ("s", ch.Status), ("t", ch.TelegramId), ("u", ch.TelegramUsername), ("e", ch.ErrorCode), ("h", ch.TokenHash));

    public void DeleteChallenge(string tokenHash) => Exec("DELETE FROM challenges WHERE token_hash = @h", ("h", tokenHash));

    // ---- Leaderboards ----

    // (table, id column, rank column, weekly?) per board; constants, never input.
    private static (string Table, string Id, string Key, bool Weekly) BoardOf(Board board, bool guests) => (board, guests) switch
    {
        (Board.AllTime, false) => ("players", "player_id", "neg_score", false),
        (Board.Weekly, false) => ("players", "player_id", "neg_weekly", true),
        (Board.DestroyedShips, false) => ("players", "player_id", "neg_ships", false),
        (Board.AllTime, true) => ("guests", "guest_id", "neg_score", false),
        (Board.Weekly, true) => ("guests", "guest_id", "neg_weekly", true),
        _ => throw new ArgumentException("Guests have no destroyed-ships board."),
    };

    /// <summary>
    /// Places are positions in the sorted result, so equal scores still get different places, the
    /// lower id first.
    /// </summary>
    public IReadOnlyList<BoardRow> Top(Board board, bool guests, int week, int limit)
    {
        var (table, id, key, weekly) = BoardOf(board, guests);
        var where = weekly ? "WHERE week_key = @wk" : "";
        // On the weekly board week_key is constant after the filter; naming it first in ORDER BY
        // makes the order match the (week_key, neg_weekly, id) index.
        var rows = Many($"SELECT {id}, name, {key} FROM {table} {where} ORDER BY {(weekly ? "week_key, " : "")}{key}, {id} LIMIT @n",
            r => (Id: r.GetString(0), Name: r.GetString(1), Score: -r.GetInt64(2)), ("wk", week), ("n", limit));
        return rows.Select((r, i) => new BoardRow(i + 1, r.Id, r.Name, r.Score, guests)).ToArray();
    }

    /// <summary>
    /// The rows above (neg, id): the bucket counts of every wider bucket before the place, level by
    /// level inside the bucket above it, then the rows of the place's narrowest bucket before it.
    /// </summary>
    public long CountAbove(Board board, bool guests, int week, long score, string id)
    {
        // Worked example for score 1000, so neg is -1000. At shifts 40 to 16 its bucket is -1, and
        // those levels count the scores above 65536. At shift 8 its bucket is -4, and buckets -256
        // to -5 cover scores 1025 to 65536. The final scan covers stored values from -1024 up to
        // this place.
        var (table, idColumn, key, weekly) = BoardOf(board, guests);
        long neg = -score;
        var boardKey = BoardKey(board, guests, week);
        using var c = Open();
        long above = 0;
        for (int level = 0; level < s_rankShifts.Length; level++)
        {
            int shift = s_rankShifts[level];
            // The shift rounds toward minus infinity, also for negative numbers: -1000 >> 8 is -4,
            // the bucket of stored values -1024 to -769. A lower bucket number therefore means
            // better scores.
            long mine = neg >> shift;
            if (level == 0)
            {
                // The widest level has no enclosing bucket, so it takes every bucket before its
                // own. COALESCE covers a board without counters, where SUM gives NULL.
                above += Scalar<long>(c, null, "SELECT COALESCE(SUM(n), 0) FROM rank_counts WHERE board_key = @b AND level = 0 AND bucket < @m",
                    ("b", boardKey), ("m", mine));
            }
            else
            {
                // First bucket of this level inside the enclosing wider bucket. Everything before
                // it was already counted one level up, so starting lower would count rows twice.
                // Each level is 256 times finer, which leaves at most 255 buckets to add.
                long first = (neg >> s_rankShifts[level - 1]) << (s_rankShifts[level - 1] - shift);
                above += Scalar<long>(c, null,
                    "SELECT COALESCE(SUM(n), 0) FROM rank_counts WHERE board_key = @b AND level = @l AND bucket >= @f AND bucket < @m",
                    ("b", boardKey), ("l", level), ("f", first), ("m", mine));
            }
        }
        // Clears the low 8 bits to get the lowest stored value in the narrowest bucket, such as
        // -1024 for -1000.
        long narrowest = (neg >> s_rankShifts[^1]) << s_rankShifts[^1];
        var filter = weekly ? "week_key = @wk AND " : "";
        // Rows sharing the narrowest bucket are compared one by one, with ties decided by id. The
        // comparison is strict, so the row at the given place does not count itself.
        above += Scalar<long>(c, null, $"SELECT COUNT(*) FROM {table} WHERE {filter}{key} >= @lo AND ({key}, {idColumn}) < (@s, @id)",
            ("wk", week), ("lo", narrowest), ("s", neg), ("id", id));
        return above;
    }

    /// <summary>
    /// Bucket widths as powers of two, widest first; the index is the level stored in rank_counts.
    /// Changing a value makes the stored buckets wrong until RebuildRankCounts has run, and the
    /// last value sets how many scores CountAbove scans.
    /// </summary>
    private static readonly int[] s_rankShifts = [40, 32, 24, 16, 8];

    /// <summary>
    /// Names a board in rank_counts, such as "p:all" or "g:week:12". The week matters only for
    /// weekly boards, so callers pass 0 for the others. RebuildRankCounts builds the same strings
    /// in SQL, and the two must stay alike.
    /// </summary>
    private static string BoardKey(Board board, bool guests, int week) => (guests ? "g:" : "p:") + board switch
    {
        Board.Weekly => "week:" + week.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Board.DestroyedShips => "ships",
        _ => "all",
    };

    /// <summary>
    /// Adds delta to the one bucket per level that holds neg, creating the bucket on first use. It
    /// takes the negated score and belongs in the transaction that changes the row, or the ranks
    /// drift from the table.
    /// </summary>
    private static void Count(DbConnection c, DbTransaction t, string boardKey, long neg, long delta)
    {
        for (int level = 0; level < s_rankShifts.Length; level++)
        {
            Exec(c, t, """
                INSERT INTO rank_counts (board_key, level, bucket, n) VALUES (@b, @l, @k, @d)
                ON CONFLICT (board_key, level, bucket) DO UPDATE SET n = rank_counts.n + excluded.n
                """, ("b", boardKey), ("l", level), ("k", neg >> s_rankShifts[level]), ("d", delta));
        }
    }

    /// <summary>
    /// Takes a row out of its old place and adds it at the new one. Where both places share a
    /// bucket, the -1 and +1 cancel out: going from score 1000 to 1010 changes no count, as both
    /// lie in bucket -4 at shift 8.
    /// </summary>
    private static void Move(DbConnection c, DbTransaction t, string fromKey, long fromNeg, string toKey, long toNeg)
    {
        // Saves ten upserts when nothing moved.
        if (fromKey == toKey && fromNeg == toNeg) return;
        Count(c, t, fromKey, fromNeg, -1);
        Count(c, t, toKey, toNeg, +1);
    }

    /// <summary>Recounts every board's buckets from the rows (after a bulk load that bypassed the store).</summary>
    public void RebuildRankCounts()
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        // Deletion and recount share a transaction, so a failure part way leaves the former
        // counters in place.
        Exec(c, t, "DELETE FROM rank_counts");
        for (int level = 0; level < s_rankShifts.Length; level++)
        {
            int shift = s_rankShifts[level];
            // One entry per kind of board: the SQL expression for its key, its table, its score
            // column and any extra grouping. Weekly boards also group by week_key, giving each
            // stored week its own counters. The keys must equal those of BoardKey.
            foreach (var (keyExpression, table, column, group) in new[]
                     {
                         ("'p:all'", "players", "neg_score", ""), ("'p:ships'", "players", "neg_ships", ""), ("'g:all'", "guests", "neg_score", ""),
                         ("'p:week:' || CAST(week_key AS TEXT)", "players", "neg_weekly", "week_key, "),
                         ("'g:week:' || CAST(week_key AS TEXT)", "guests", "neg_weekly", "week_key, "),
                     })
            {
                // The SQL shift has to put a row in the same bucket as the C# shift in Count,
                // since later score changes adjust the counters made here.
                Exec(c, t, $"INSERT INTO rank_counts (board_key, level, bucket, n) SELECT {keyExpression}, @l, {column} >> {shift}, COUNT(*) FROM {table} " +
                           $"GROUP BY {group}{column} >> {shift}", ("l", level));
            }
        }
        t.Commit();
    }

    /// <summary>
    /// The row at (score, id) is itself left out by the strict comparisons. The first field of each
    /// result is 0, where Top puts the place, because this query does not know the rank.
    /// </summary>
    public IReadOnlyList<BoardRow> Neighbours(Board board, bool guests, int week, long score, string id, int count, bool above)
    {
        // Stops before the query because a negative LIMIT does not mean "no rows" in SQL: SQLite
        // reads it as unlimited and PostgreSQL rejects it.
        if (count <= 0) return [];
        var (table, idColumn, key, weekly) = BoardOf(board, guests);
        var filter = weekly ? "week_key = @wk AND " : "";
        var order = weekly ? "week_key, " : "";
        // Going upward, the sort is reversed so that LIMIT keeps the nearest rows and not the top
        // of the board. Replace turns "week_key, " into "week_key DESC, ", so all columns run the
        // same way and the index can be read backwards.
        var sql = above
            ? $"SELECT {idColumn}, name, {key} FROM {table} WHERE {filter}({key}, {idColumn}) < (@s, @id) ORDER BY {order.Replace(", ", " DESC, ")}{key} DESC, {idColumn} DESC LIMIT @n"
            : $"SELECT {idColumn}, name, {key} FROM {table} WHERE {filter}({key}, {idColumn}) > (@s, @id) ORDER BY {order}{key}, {idColumn} LIMIT @n";
        var rows = Many(sql, r => new BoardRow(0, r.GetString(0), r.GetString(1), -r.GetInt64(2), guests), ("wk", week), ("s", -score), ("id", id), ("n", count));
        // Back to board order: for place 6 and count 2 the query yields places 5 and 4, and the
        // caller gets 4 and 5.
        if (above) rows.Reverse();
        return rows;
    }

    // ---- Saves ----

    public SaveHead? FindSave(string playerId) => One("SELECT save_id, revision, schema_version FROM saves WHERE player_id = @p",
        r => new SaveHead(r.GetString(0), r.GetInt64(1), r.GetInt32(2)), ("p", playerId));

    public IReadOnlyList<SaveValue> SaveValues(string playerId) => Many(
        "SELECT value_key, value_json, revision, install_id FROM save_values WHERE player_id = @p ORDER BY value_key",
        r => new SaveValue(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3)), ("p", playerId));

    public string? FindBootstrap(string playerId, string bootstrapId) => One(
        "SELECT answer FROM bootstraps WHERE player_id = @p AND bootstrap_id = @b", r => r.GetString(0), ("p", playerId), ("b", bootstrapId));

    /// <summary>
    /// An existing save wins: values, installId and schemaVersion are then ignored, and the stored
    /// head comes back with Created false.
    /// </summary>
    public (SaveHead Head, bool Created) Bootstrap(string playerId, string installId, string bootstrapId, int schemaVersion,
        IReadOnlyList<KeyValuePair<string, string>> values, Func<SaveHead, bool, string> answer)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        var head = One(c, t, "SELECT save_id, revision, schema_version FROM saves WHERE player_id = @p" + ForUpdate,
            r => new SaveHead(r.GetString(0), r.GetInt64(1), r.GetInt32(2)), ("p", playerId));
        bool created = head is null;
        if (head is null)
        {
            // A new save starts at revision 1 and all its first values carry that revision, so a
            // client whose base is 1 has seen them all.
            head = new SaveHead(Guid.NewGuid().ToString("N"), 1, schemaVersion);
            Exec(c, t, "INSERT INTO saves (player_id, save_id, revision, schema_version) VALUES (@p, @s, @r, @v)",
                ("p", playerId), ("s", head.SaveId), ("r", head.Revision), ("v", head.SchemaVersion));
            foreach (var (key, json) in values) WriteValue(c, t, playerId, key, json, head.Revision, installId);
        }
        // The callback runs inside the open transaction, since the answer needs the final head; if
        // it throws, a newly made save is rolled back too. A bootstrap id already stored keeps its
        // first answer, which FindBootstrap returns.
        Exec(c, t, "INSERT INTO bootstraps (player_id, bootstrap_id, answer) VALUES (@p, @b, @a) ON CONFLICT (player_id, bootstrap_id) DO NOTHING",
            ("p", playerId), ("b", bootstrapId), ("a", answer(head, created)));
        t.Commit();
        return (head, created);
    }

    /// <summary>
    /// Merges one install's changes into the save, key by key. The locked head row makes syncs of
    /// one player take turns, so each sees the revision the previous one left. The early returns
    /// write nothing and leave outcome null.
    /// </summary>
    public SyncStatus Sync(SyncWrite write, out SyncOutcome? outcome)
    {
        outcome = null;
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        var head = One(c, t, "SELECT save_id, revision, schema_version FROM saves WHERE player_id = @p" + ForUpdate,
            r => new SaveHead(r.GetString(0), r.GetInt64(1), r.GetInt32(2)), ("p", write.PlayerId));
        if (head is null) return SyncStatus.NotFound;
        // The save id differs when the client's copy belongs to another save than the one now
        // stored; its base revision would mean nothing here.
        if (head.SaveId != write.SaveId) return SyncStatus.Replaced;

        // Loads every stored value once, to find the overrides and to give Accept the old value of
        // each key.
        var stored = Many(c, t, "SELECT value_key, value_json, revision, install_id FROM save_values WHERE player_id = @p",
            r => new SaveValue(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3)), ("p", write.PlayerId))
            .ToDictionary(v => v.Key, StringComparer.Ordinal);
        // With base revision 5 and a write from install A, a value B wrote at revision 7 is an
        // override. A value A wrote at 7 is not, as A already has it, nor is one B wrote at 5,
        // which the base includes.
        var overrides = stored.Values.Where(v => v.Revision > write.BaseRevision && v.InstallId != write.InstallId)
            .OrderBy(v => v.Key, StringComparer.Ordinal).ToList();
        var overridden = overrides.Select(v => v.Key).ToHashSet(StringComparer.Ordinal);
        // Provisional: all changes of one sync share this number, and it is stored only if at
        // least one is applied.
        long revision = head.Revision + 1;
        var rejected = new List<string>();
        var applied = new List<KeyValuePair<string, string>>();
        foreach (var (key, json) in write.Changes)
        {
            if (overridden.Contains(key)) continue; // the other install's value wins and goes back as an override
            stored.TryGetValue(key, out var existing);
            // Accept receives the value stored before this sync, or null for a new key. A refused
            // key is reported in rejected, while the other changes still go through.
            if (!write.Accept(key, existing?.Json, json))
            {
                rejected.Add(key);
                continue;
            }
            WriteValue(c, t, write.PlayerId, key, json, revision, write.InstallId);
            applied.Add(new(key, json));
        }
        // The schema version never drops, so a sync from an older client leaves a newer number in
        // place.
        int schema = Math.Max(head.SchemaVersion, write.SchemaVersion);
        if (applied.Count > 0 || schema != head.SchemaVersion)
        {
            // When only the schema version rose, no value changed and the revision stays, for
            // example at 7 and not 8.
            if (applied.Count == 0) revision = head.Revision;
            Exec(c, t, "UPDATE saves SET revision = @r, schema_version = @v WHERE player_id = @p", ("r", revision), ("v", schema), ("p", write.PlayerId));
            head = head with { Revision = revision, SchemaVersion = schema };
        }
        t.Commit();
        // Set after the commit, so a caller never receives an outcome that was not stored.
        outcome = new SyncOutcome(head, overrides, rejected, applied);
        return SyncStatus.Ok;
    }

    /// <summary>
    /// Stamps each value with the revision and the install that wrote it; the override test in Sync
    /// depends on both. Run it inside the caller's transaction, together with the head's revision.
    /// </summary>
    private void WriteValue(DbConnection c, DbTransaction t, string playerId, string key, string json, long revision, string installId) => Exec(c, t,
        """
        INSERT INTO save_values (player_id, value_key, value_json, revision, install_id) VALUES (@p, @k, @j, @r, @i)
        ON CONFLICT (player_id, value_key) DO UPDATE SET value_json = @j, revision = @r, install_id = @i
        """,
        ("p", playerId), ("k", key), ("j", json), ("r", revision), ("i", installId));

    // ---- Push ----

    public void UpsertPush(string fid, string playerId, string appVersion, string platform, long now) => Exec(
        """
        INSERT INTO push_installations (fid, player_id, app_version, platform, updated_at) VALUES (@f, @p, @a, @o, @n)
        ON CONFLICT (fid) DO UPDATE SET player_id = @p, app_version = @a, platform = @o, updated_at = @n
        """,
        ("f", fid), ("p", playerId), ("a", appVersion), ("o", platform), ("n", now));

    /// <summary>
    /// The player id must match as well: once UpsertPush has moved an installation to another
    /// player, a delete from the former one removes nothing.
    /// </summary>
    public void DeletePush(string fid, string playerId) =>
        Exec("DELETE FROM push_installations WHERE fid = @f AND player_id = @p", ("f", fid), ("p", playerId));

    // ---- Plumbing: every value goes in as a parameter ----

    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>
    /// Turns a unique violation into false; any other database error goes on to the caller.
    /// </summary>
    private bool TryUnique(Func<int> write)
    {
        try
        {
            write();
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Parameter names are given without the @, which is added here. Null becomes DBNull, which is
    /// how an absent phone or messenger id is stored as NULL. A null transaction means the
    /// statement runs on its own.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql, (string Name, object? Value)[] parameters)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = t;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// For steps inside a caller's transaction: it takes neither gate nor connection, since the
    /// caller already holds both. Returns the number of affected rows.
    /// </summary>
    protected static int Exec(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(c, t, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// For a write that is complete in one statement, which the database commits by itself. Do not
    /// call it from a method that holds a transaction: it opens a second connection, outside that
    /// transaction.
    /// </summary>
    private int Exec(string sql, params (string, object?)[] parameters)
    {
        using var gate = WriteGate();
        using var c = Open();
        return Exec(c, null, sql, parameters);
    }

    /// <summary>
    /// The conversion is needed because databases return different types for one query: PostgreSQL,
    /// for instance, gives SUM over BIGINT as numeric. ChangeType cannot target a nullable type, so
    /// the underlying one is used. NULL or no row gives the default, 0 for long and null for long?.
    /// </summary>
    private static T Scalar<T>(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(c, t, sql, parameters);
        var value = command.ExecuteScalar();
        if (value is null || value is DBNull) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads only the first row. Without one the result is the default of T: null for a class or a
    /// nullable type, but zeros for a tuple or number, so choose a nullable T where a missing row
    /// must be noticed.
    /// </summary>
    private static T? One<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        using var command = Command(c, t, sql, parameters);
        using var reader = command.ExecuteReader();
        return reader.Read() ? read(reader) : default;
    }

    /// <summary>
    /// Reads skip the write gate, so they do not queue behind writers.
    /// </summary>
    private T? One<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        using var c = Open();
        return One(c, null, sql, read, parameters);
    }

    /// <summary>
    /// Reads all rows into a list before returning, so the reader is closed by the time the caller
    /// runs its next command on the same connection, as Sync does.
    /// </summary>
    private static List<T> Many<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        using var command = Command(c, t, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// The list is complete before the connection closes, so callers can use it freely afterwards.
    /// </summary>
    private List<T> Many<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        using var c = Open();
        return Many(c, null, sql, read, parameters);
    }
}
