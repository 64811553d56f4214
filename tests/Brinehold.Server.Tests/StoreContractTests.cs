/*
 * Checks the uniqueness, score, ranking, session and sync rules of the game store, with one test
 * body for each database kind. Stores lists the kinds, and Create turns a kind into a migrated
 * store over a new database, so tests share no rows. Player and Write fill in the values a test
 * does not care about. The class at the end reads the same environment variable to query the
 * PostgreSQL server or to report why it was skipped.
 */
using Brinehold.Server.Storage;
using Npgsql;

namespace Brinehold.Server.Tests;

/// <summary>
/// The storage port's contract, run against every implementation: SQLite always, PostgreSQL when
/// BRINEHOLD_TEST_POSTGRES names a server (scripts/test.sh starts one from Debian's packages).
/// </summary>
public sealed class StoreContractTests
{
    public const string PostgresVariable = "BRINEHOLD_TEST_POSTGRES";

    public static TheoryData<string> Stores
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            // An empty variable counts as unset, and the theories then run for SQLite alone.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable))) data.Add("postgres");
            return data;
        }
    }

    /// <summary>A store over an empty database of the kind.</summary>
    private static IGameStore Create(string kind)
    {
        IGameStore store;
        if (kind == "sqlite")
        {
            store = new SqliteGameStore(Path.Combine(Path.GetTempPath(), "brinehold-store-" + Guid.NewGuid().ToString("N") + ".db"));
        }
        else
        {
            var admin = Environment.GetEnvironmentVariable(PostgresVariable)!;
            // Gives "bh_" and 12 lowercase hex digits. PostgreSQL folds unquoted names to lower
            // case, so the created name equals the one in the connection string below.
            var name = "bh_" + Guid.NewGuid().ToString("N")[..12];
            using (var c = new NpgsqlConnection(admin))
            {
                c.Open();
                using var create = c.CreateCommand();
                create.CommandText = "CREATE DATABASE " + name; // a generated identifier, not input
                create.ExecuteNonQuery();
            }
            // Keeps the server and login of the admin connection string and replaces only the
            // database.
            store = new PostgresGameStore(new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString());
        }
        store.Migrate();
        store.Migrate(); // a second start finds the schema in place
        return store;
    }

    private static PlayerRow Player(string id, long score = 0, string? phone = null, int week = 202601, long weekly = 0) =>
        new(id, "n-" + id, phone, null, "", score, weekly, week, 0, 0, 1);

    [Theory]
    [MemberData(nameof(Stores))]
    public void PlayersKeepTheirPhoneAndMessengerIdsUnique(string kind)
    {
        using var store = Create(kind);
        Assert.True(store.InsertPlayer(Player("p1", phone: "+981")));
        Assert.False(store.InsertPlayer(Player("p2", phone: "+981")));
        // Succeeds only if the refused insert above left no p2 row behind.
        Assert.True(store.InsertPlayer(Player("p2")));
        Assert.False(store.SetPhone("p2", "+981"));
        Assert.True(store.SetTelegram("p2", "tg:a", "a"));
        Assert.False(store.SetTelegram("p1", "tg:a", "a"));
        // The refused changes must leave the first owner of each id in place.
        Assert.Equal("p1", store.FindPlayerByPhone("+981")!.PlayerId);
        Assert.Equal("p2", store.FindPlayerByTelegram("tg:a")!.PlayerId);
        // The quote and the SQL in this id must be compared as plain text, so nothing is found.
        Assert.Null(store.FindPlayer("p'; DROP TABLE players; --"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ScoresOnlyRiseAndTheWeeklyOneStartsOverEachWeek(string kind)
    {
        using var store = Create(kind);
        store.InsertPlayer(Player("p1", week: 202601));
        Assert.Equal(new ScoreChange(50, 50, true), store.SubmitScore("p1", 50, 202601));
        // 20 is below both stored scores, so neither moves and the flag is false.
        Assert.Equal(new ScoreChange(50, 50, false), store.SubmitScore("p1", 20, 202601));
        // A new week restarts the weekly score at 20 while the all-time score stays 50; the flag
        // is true although only the weekly score changed.
        Assert.Equal(new ScoreChange(50, 20, true), store.SubmitScore("p1", 20, 202602));
        store.RaiseDestroyedShips("p1", 7);
        store.RaiseDestroyedShips("p1", 3);
        // The count keeps the highest value reported, 7, and not the sum, 10.
        Assert.Equal(7, store.FindPlayer("p1")!.DestroyedShips);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void BoardsRankByScoreThenIdAndAroundMeMatchesTheFullOrder(string kind)
    {
        using var store = Create(kind);
        // The fixed seed gives each kind the same data and makes a failure repeatable.
        var random = new Random(5);
        // Scores from ties at 0 to values far apart, so every bucket width is crossed.
        long NextScore() => random.Next(4) switch
        {
            0 => random.Next(0, 8) * 10,
            1 => random.Next(0, 1 << 20),
            2 => random.NextInt64(0, 1L << 41),
            _ => 0,
        };
        // Even players get week 202601 and odd ones 202552, so the weekly board must leave rows
        // out. Padded ids (p000 to p119) sort the same as text and as numbers. ToList matters: a
        // lazy query would draw new random scores each time it is read.
        var players = Enumerable.Range(0, 120).Select(i => Player("p" + i.ToString("D3"), NextScore(), week: i % 2 == 0 ? 202601 : 202552, weekly: NextScore())).ToList();
        foreach (var p in players) store.InsertPlayer(p);
        // Later submissions move players between buckets and weeks.
        for (int i = 0; i < 40; i++)
        {
            // Only the id is used from this row, since its scores may be out of date by now.
            var p = players[random.Next(players.Count)];
            store.SubmitScore(p.PlayerId, NextScore(), 202601);
        }
        // The expected order is built from what the store holds now, because a submission lower
        // than the stored score changes nothing.
        players = players.Select(p => store.FindPlayer(p.PlayerId)!).ToList();

        // Compares the store's answers with a plain in-memory sort of the same rows.
        void Check()
        {
            // Ordinal comparison fixes how ties are ordered; a database that sorted ids by a
            // language's rules could disagree.
            var order = players.OrderByDescending(p => p.Score).ThenBy(p => p.PlayerId, StringComparer.Ordinal).ToList();
            Assert.Equal(order.Take(10).Select(p => p.PlayerId), store.Top(Board.AllTime, false, 202601, 10).Select(r => r.Id));
            // Steps of 7 sample 18 of the 120 places, including the first (0) and the last (119).
            for (int index = 0; index < order.Count; index += 7)
            {
                var me = order[index];
                // Ties are broken by id, so the number of rows above a player equals its
                // zero-based place.
                Assert.Equal(index, store.CountAbove(Board.AllTime, false, 202601, me.Score, me.PlayerId));
                // Place 7 expects places 3 to 6, best first; place 0 has nobody above and expects
                // an empty list.
                Assert.Equal(order.Skip(Math.Max(0, index - 4)).Take(Math.Min(4, index)).Select(p => p.PlayerId),
                    store.Neighbours(Board.AllTime, false, 202601, me.Score, me.PlayerId, 4, above: true).Select(r => r.Id));
                // The last place, 119, expects an empty list here.
                Assert.Equal(order.Skip(index + 1).Take(4).Select(p => p.PlayerId),
                    store.Neighbours(Board.AllTime, false, 202601, me.Score, me.PlayerId, 4, above: false).Select(r => r.Id));
            }
            var weekly = players.Where(p => p.WeekKey == 202601).OrderByDescending(p => p.WeeklyScore).ThenBy(p => p.PlayerId, StringComparer.Ordinal).ToList();
            // The limit of 200 exceeds the 120 players, so the whole weekly board comes back.
            Assert.Equal(weekly.Select(p => p.PlayerId), store.Top(Board.Weekly, false, 202601, 200).Select(r => r.Id));
            for (int index = 0; index < weekly.Count; index += 5)
                Assert.Equal(index, store.CountAbove(Board.Weekly, false, 202601, weekly[index].WeeklyScore, weekly[index].PlayerId));
            // A player off this week's board stands at 0 among this week's rows.
            Assert.Equal(weekly.Count(p => p.WeeklyScore > 0 || string.CompareOrdinal(p.PlayerId, "zzz") < 0), store.CountAbove(Board.Weekly, false, 202601, 0, "zzz"));
        }
        // The first check covers the state left by inserts and submissions, the second the state
        // after RebuildRankCounts; both must give the same ranks. The cast requires each store
        // kind to derive from SqlGameStore.
        Check();
        ((SqlGameStore)store).RebuildRankCounts();
        Check();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void GuestAndShipBoardsCountTheirRowsAndADeletedGuestLeavesThem(string kind)
    {
        using var store = Create(kind);
        foreach (var (id, score) in new[] { ("g_a", 300L), ("g_b", 1L << 30), ("g_c", 300L) })
        {
            store.InsertGuest(new GuestRow(id, "h", "n", 0, 0, 202601, 1));
            store.SubmitGuestScore(id, score, 202601);
        }
        // Two guests stand above g_c: g_b by score, and g_a, which ties at 300 but has the smaller
        // id.
        Assert.Equal(2, store.CountAbove(Board.AllTime, true, 202601, 300, "g_c"));
        Assert.True(store.DeleteGuest("g_b"));
        // With g_b deleted only g_a is left above, on the all-time board and on the weekly one.
        Assert.Equal(1, store.CountAbove(Board.AllTime, true, 202601, 300, "g_c"));
        Assert.Equal(1, store.CountAbove(Board.Weekly, true, 202601, 300, "g_c"));
        store.InsertPlayer(Player("p1"));
        store.InsertPlayer(Player("p2"));
        store.RaiseDestroyedShips("p2", 12);
        // p2 has 12 ships and p1 has none, so one player is above p1 and nobody above p2.
        Assert.Equal(1, store.CountAbove(Board.DestroyedShips, false, 0, 0, "p1"));
        Assert.Equal(0, store.CountAbove(Board.DestroyedShips, false, 0, 12, "p2"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ARefreshTokenIsTakenOnce(string kind)
    {
        using var store = Create(kind);
        store.InsertSession(new SessionRow("r1", "a1", "p1", 10, 20));
        Assert.Equal("p1", store.FindSessionByAccess("a1")!.PlayerId);
        Assert.NotNull(store.TakeSessionByRefresh("r1"));
        Assert.Null(store.TakeSessionByRefresh("r1"));
        // Taking the refresh token ends the whole session, so its access token stops working too.
        Assert.Null(store.FindSessionByAccess("a1"));
    }

    /// <summary>
    /// Builds a sync for player p1. The last argument decides whether each change is accepted: here
    /// a change is refused when its JSON is exactly the string "refuse".
    /// </summary>
    private static SyncWrite Write(string install, long baseRevision, string saveId, params (string Key, string Json)[] changes) =>
        new("p1", install, saveId, baseRevision, 31, changes.Select(c => new KeyValuePair<string, string>(c.Key, c.Json)).ToList(),
            (_, _, json) => json != "\"refuse\"");

    [Theory]
    [MemberData(nameof(Stores))]
    public void ASyncAppliesChangesAndSendsBackWhatOtherInstallsWrote(string kind)
    {
        using var store = Create(kind);
        // A sync cannot create a save; before Bootstrap it reports NotFound.
        Assert.Equal(SyncStatus.NotFound, store.Sync(Write("a", 0, "s"), out _));
        var (head, created) = store.Bootstrap("p1", "a", "b1", 31, [new("Oil", "5")], (h, isNew) => isNew + ":" + h.Revision);
        Assert.True(created);
        // The second bootstrap finds the save made by the first, still at revision 1. The text
        // returned by each callback is kept under its request id, b1 or b2, and read back below.
        Assert.False(store.Bootstrap("p1", "b", "b2", 31, [new("Oil", "9")], (h, isNew) => isNew + ":" + h.Revision).Created);
        Assert.Equal("True:1", store.FindBootstrap("p1", "b1"));
        Assert.Equal("False:1", store.FindBootstrap("p1", "b2"));

        // The base revision is current, but a save id other than the stored one is answered with
        // Replaced.
        Assert.Equal(SyncStatus.Replaced, store.Sync(Write("a", 1, "other"), out _));
        // Install b moves the save from revision 1 to 2 with Oil = 7. The refused Gold is reported
        // and does not stop Oil from being applied.
        Assert.Equal(SyncStatus.Ok, store.Sync(Write("b", 1, head.SaveId, ("Oil", "7"), ("Gold", "\"refuse\"")), out var fromB));
        Assert.Equal(2L, fromB!.Head.Revision);
        Assert.Equal(["Gold"], fromB.Rejected);
        // Install a still builds on revision 1, but b wrote Oil at revision 2, so a's 6 loses and
        // 7 is sent back as an override. Gold has no stored value yet, so it is applied and makes
        // revision 3.
        Assert.Equal(SyncStatus.Ok, store.Sync(Write("a", 1, head.SaveId, ("Oil", "6"), ("Gold", "1")), out var fromA));
        Assert.Equal([("Oil", "7")], fromA!.Overrides.Select(o => (o.Key, o.Json)));
        Assert.Equal(["Gold"], fromA.Applied.Select(a => a.Key));
        Assert.Equal(3, fromA.Head.Revision);
        Assert.Equal(SyncStatus.Ok, store.Sync(Write("a", 3, head.SaveId), out var nothing));
        Assert.Equal(3, nothing!.Head.Revision); // nothing applied, nothing counted
        // Values come back ordered by key, and the losing 6 and 9 are not among them.
        Assert.Equal([("Gold", "1"), ("Oil", "7")], store.SaveValues("p1").Select(v => (v.Key, v.Json)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ConcurrentSyncsOfOneSaveEachGetTheirOwnRevision(string kind)
    {
        using var store = Create(kind);
        var (head, _) = store.Bootstrap("p1", "a", "b1", 31, [], (_, _) => "{}");
        var revisions = new System.Collections.Concurrent.ConcurrentBag<long>();
        // Sixteen installs, up to eight at once, each write their own key from base revision 1, so
        // no change conflicts with another.
        Parallel.For(0, 16, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            Assert.Equal(SyncStatus.Ok, store.Sync(Write("i" + i, 1, head.SaveId, ("K" + i, i.ToString())), out var outcome));
            revisions.Add(outcome!.Head.Revision);
        });
        // The save starts at revision 1, so 16 syncs must produce 2 to 17 with no gap or repeat.
        // The bag has no order, hence the sort.
        Assert.Equal(Enumerable.Range(2, 16).Select(i => (long)i), revisions.Order());
        // A lost write would show here as fewer than 16 values.
        Assert.Equal(16, store.SaveValues("p1").Count);
    }
}

/// <summary>Runs when PostgreSQL is configured; otherwise it is skipped and the reason printed.</summary>
public sealed class PostgresAvailabilityTests
{
    /// <summary>
    /// xUnit does not run a test whose Skip text is set and reports that text instead. The theories
    /// only leave out their PostgreSQL rows, so this makes the gap visible.
    /// </summary>
    private sealed class PostgresFactAttribute : FactAttribute
    {
        public PostgresFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StoreContractTests.PostgresVariable)))
                Skip = "PostgreSQL contract tests skipped: " + StoreContractTests.PostgresVariable
                       + " is not set (scripts/test.sh starts a server when PostgreSQL is installed).";
        }
    }

    [PostgresFact]
    public void ThePostgresServerAnswers()
    {
        using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(StoreContractTests.PostgresVariable));
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT 1";
        // ExecuteScalar returns an object, so the value is converted before it is compared.
        Assert.Equal(1, Convert.ToInt32(command.ExecuteScalar()));
    }
}
