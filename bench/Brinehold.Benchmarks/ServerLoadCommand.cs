/*
 * Holds two console commands that measure the backend over SQLite. The first hosts the server in
 * this process, runs many signed clients against it over HTTP and reports latencies per route; the
 * clients share one local Send, which signs, times and counts each request in concurrent
 * collections that are read once the clients have finished. The second skips HTTP, fills a
 * database file directly and times leaderboard reads on the store. Both keep their data under a
 * fresh name in the temp folder, delete it at the end and use the same percentile function.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Brinehold.Protocol;
using Brinehold.Server;
using Brinehold.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Brinehold.Benchmarks;

/// <summary>
/// <c>server-load [CLIENTS] [SECONDS]</c>: the game server in this process on a loopback port over
/// SQLite, and CLIENTS simulated players (200 by default) that each sign in, bootstrap a save and then,
/// every second for SECONDS (60), each at its own moment of the second, sync a few changed keys, with a heartbeat every fifth second and a
/// leaderboard read every third. Prints requests per second, p50/p99 per route, errors and the database
/// size. Loopback only; it stops by itself.
/// </summary>
internal static class ServerLoadCommand
{
    /// <summary>
    /// The server takes this array as its signing key and Send signs with it, so both sides must
    /// keep using the same one.
    /// </summary>
    private static readonly byte[] s_key = Enumerable.Range(0, 32).Select(i => (byte)(i * 3 + 5)).ToArray();

    /// <summary>
    /// The exit code is 0 when no request failed and 1 otherwise, so a script can judge the run by
    /// it.
    /// </summary>
    public static int Run(string[] args)
    {
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        int seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        var folder = Path.Combine(Path.GetTempPath(), "brinehold-load-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read back from the server's address feature.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], o =>
        {
            o.SigningKey = s_key;
            o.DataFolder = folder;
            o.CodesPerWindow = 1000;
        })!;
        app.StartAsync().GetAwaiter().GetResult();
        var baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // A player awaits each request before sending the next, so a limit of twice the player
        // count keeps requests from queueing for a connection inside the client and inflating the
        // latencies.
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, UseProxy = false };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        var latencies = new ConcurrentDictionary<string, ConcurrentBag<double>>();
        var errors = new ConcurrentDictionary<string, int>();
        long requests = 0;

        // Sends one signed request and returns its status and text. A transport failure or timeout
        // does not throw but comes back as status 0 with the exception's message, so a player
        // carries on after it.
        async Task<(int, string)> Send(string route, string method, string path, string? body, string? token)
        {
            // The signature covers a hash of these same bytes, so the body is encoded once and
            // used for both; a missing body is hashed as an empty array.
            var bytes = body is null ? [] : Encoding.UTF8.GetBytes(body);
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (bytes.Length > 0)
            {
                request.Content = new ByteArrayContent(bytes);
                request.Content.Headers.ContentType = new("application/json");
            }
            if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
            var timestamp = RequestSignature.Timestamp(DateTimeOffset.UtcNow);
            var nonce = RequestSignature.NewNonce();
            request.Headers.Add(RequestSignature.VersionHeader, "1");
            request.Headers.Add(RequestSignature.TimestampHeader, timestamp);
            request.Headers.Add(RequestSignature.NonceHeader, nonce);
            request.Headers.Add(RequestSignature.SignatureHeader,
                RequestSignature.HmacHex(s_key, RequestSignature.CanonicalText(method, path, timestamp, nonce, RequestSignature.Sha256Hex(bytes))));
            // The clock starts after signing and stops once the whole body has been read, so the
            // figure leaves out the client's hashing. Failed requests are recorded too.
            var watch = Stopwatch.StartNew();
            int status;
            string text;
            try
            {
                using var response = await http.SendAsync(request);
                text = await response.Content.ReadAsStringAsync();
                status = (int)response.StatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                (status, text) = (0, e.Message);
            }
            latencies.GetOrAdd(route, _ => new()).Add(watch.Elapsed.TotalMilliseconds);
            Interlocked.Increment(ref requests);
            // Errors are grouped by route and status: a refused sync could show as "save/sync
            // 409", and a request without any answer as "save/sync 0".
            if (status is 0 or >= 400) errors.AddOrUpdate(route + " " + status, 1, (_, n) => n + 1);
            return (status, text);
        }

        // A fragment without braces, which the bootstrap and sync bodies each put first inside
        // their own object.
        const string Envelope = "\"protocol\":1,\"schema_version\":31,\"compat_level\":1,\"app_version\":\"1.0\"";
        // One player's whole session. The steps build on each other: the code from the first
        // answer buys the token, the token authorises the bootstrap, and the bootstrap yields the
        // save id and revision that each sync sends.
        async Task Player(int n, DateTime until)
        {
            var phone = "+98910" + n.ToString("D7", CultureInfo.InvariantCulture);
            var (_, sent) = await Send("otp/request", "POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = phone }), null);
            var code = WireJson.Deserialize<OtpRequestResultDto>(sent)?.DebugCode ?? "";
            var (_, signed) = await Send("otp/verify", "POST", ApiRoutes.OtpVerify, WireJson.Serialize(new OtpVerifyRequestDto { Phone = phone, Code = code }), null);
            var token = WireJson.Deserialize<TokenPairDto>(signed)?.AccessToken;
            var install = "load" + n;
            var (_, boot) = await Send("save/bootstrap", "POST", ApiRoutes.SaveBootstrap,
                "{" + Envelope + ",\"install_id\":\"" + install + "\",\"bootstrap_id\":\"b" + n + "\",\"data\":{\"Oil\":10,\"Gold\":5,\"PlayerXp\":0}}", token);
            var node = JsonNode.Parse(boot);
            var saveId = (string?)node?["save_id"] ?? "";
            long revision = (long?)node?["revision"] ?? 1;
            // Seeding with the player's number gives each player its own sequence, and the same
            // one on every run.
            var random = new Random(n);
            await Send("score", "PUT", ApiRoutes.PlayerScore, "{\"score\":" + random.Next(0, 100_000) + "}", token);
            // Players do not tick in step: each starts its second at its own moment.
            await Task.Delay(random.Next(1000));
            // The end time is checked only between ticks, so a tick that has begun finishes its
            // requests and its wait, and the run can last somewhat longer than asked.
            for (int tick = 0; DateTime.UtcNow < until; tick++)
            {
                var next = DateTime.UtcNow.AddSeconds(1);
                int first = random.Next(20);
                // The offsets 0, 7 and 14 stay distinct modulo 20, so a change set never repeats a
                // key: first = 15 gives Key15, Key2 and Key9.
                var changes = string.Join(",", Enumerable.Range(0, 3).Select(k => "\"Key" + (first + k * 7) % 20 + "\":" + random.Next(1000)));
                var (status, answer) = await Send("save/sync", "POST", ApiRoutes.SaveSync,
                    "{" + Envelope + ",\"install_id\":\"" + install + "\",\"save_id\":\"" + saveId + "\",\"base_revision\":" + revision + ",\"changes\":{" + changes + "}}", token);
                // The next sync must name the revision the server last reported; after a failed
                // sync, or an answer without a revision, the old one is kept.
                if (status == 200) revision = (long?)JsonNode.Parse(answer)?["revision"] ?? revision;
                if (tick % 5 == 0) await Send("heartbeat", "POST", ApiRoutes.Heartbeat, "{\"app_version\":\"1.0\",\"platform\":\"LoadTest\"}", token);
                // Ticks 0, 3, 6 read the top and ticks 1, 4, 7 the player's surroundings; ticks 2,
                // 5, 8 read neither.
                if (tick % 3 == 0) await Send("leaderboard/top", "GET", ApiRoutes.LeaderboardTop + "?limit=50", null, token);
                if (tick % 3 == 1) await Send("leaderboard/around-me", "GET", ApiRoutes.LeaderboardAroundMe + "?radius=10", null, token);
                // The deadline was set before the requests, so their time comes out of the pause:
                // 300 ms of requests leaves about 700 ms. A tick longer than a second is followed
                // at once by the next.
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }

        Console.WriteLine($"{clients} clients for {seconds} s against {baseUrl} (SQLite in {folder})");
        var started = Stopwatch.StartNew();
        // The end is fixed before the players start, so signing in uses up part of the requested
        // seconds.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        Task.WaitAll(Enumerable.Range(0, clients).Select(n => Task.Run(() => Player(n, end))).ToArray());
        var elapsed = started.Elapsed.TotalSeconds;

        Console.WriteLine($"{requests} requests in {elapsed:0.0} s: {requests / elapsed:0} per second");
        foreach (var (route, bag) in latencies.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var sorted = bag.Order().ToArray();
            Console.WriteLine($"  {route,-22} n={sorted.Length,6}  p50 {Percentile(sorted, 0.50),7:0.00} ms  p99 {Percentile(sorted, 0.99),7:0.00} ms");
        }
        int errorCount = errors.Values.Sum();
        Console.WriteLine(errorCount == 0 ? "errors: 0" : "errors: " + errorCount + " (" + string.Join(", ", errors.Select(e => e.Key + " ×" + e.Value)) + ")");
        // The server is shut down first because it owns the files that are measured and deleted
        // below.
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
        var size = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"database after: {size / 1024.0 / 1024.0:0.0} MiB ({string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName))})");
        Directory.Delete(folder, true);
        return errorCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// Nearest rank on an array that must already be sorted ascending; an empty one gives 0. With
    /// 10 values, 0.50 takes index 4 and 0.99 takes index 9, the largest.
    /// </summary>
    internal static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>
/// <c>around-me [PLAYERS] [QUERIES]</c>: fills an SQLite board with PLAYERS (1,000,000) and times QUERIES
/// (2,000) around-me reads of random players through the store (rank count plus the rows above and below).
/// </summary>
internal static class AroundMeCommand
{
    public static int Run(string[] args)
    {
        int players = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
        int queries = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2_000;
        var path = Path.Combine(Path.GetTempPath(), "brinehold-board-" + Guid.NewGuid().ToString("N") + ".db");
        using var store = new SqliteGameStore(path);
        // The schema has to exist before the raw inserts below.
        store.Migrate();
        var random = new Random(42);
        var fill = Stopwatch.StartNew();
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
        {
            c.Open();
            // One transaction around all inserts spares a commit per row, which would dominate the
            // fill.
            using var t = c.BeginTransaction();
            using var insert = c.CreateCommand();
            insert.Transaction = t;
            insert.CommandText = "INSERT INTO players (player_id, name, telegram_username, neg_score, neg_weekly, week_key, neg_ships, name_changed_at, last_seen, created_at) " +
                                 "VALUES (@id, 'n', '', @s, 0, 0, 0, 0, 0, 0)";
            var id = insert.Parameters.Add("@id", Microsoft.Data.Sqlite.SqliteType.Text);
            var score = insert.Parameters.Add("@s", Microsoft.Data.Sqlite.SqliteType.Integer);
            for (int i = 0; i < players; i++)
            {
                id.Value = "p_" + i.ToString("x8", CultureInfo.InvariantCulture);
                // Scores are stored negated, so ascending order puts the highest first: 1200 is
                // written as -1200.
                score.Value = -(long)random.Next(0, 5_000_000);
                insert.ExecuteNonQuery();
            }
            t.Commit();
        }
        // The inserts bypassed the store, so its rank counts are rebuilt before any read is timed.
        store.RebuildRankCounts();
        Console.WriteLine($"{players} players written in {fill.Elapsed.TotalSeconds:0.0} s");
        var times = new double[queries];
        for (int q = 0; q < queries; q++)
        {
            // The id is formatted exactly as in the fill and drawn below the player count, so the
            // row exists. The lookup stays outside the timing.
            var me = store.FindPlayer("p_" + random.Next(players).ToString("x8", CultureInfo.InvariantCulture))!;
            var watch = Stopwatch.StartNew();
            // These three calls together form one timed read: the rank count, then up to ten rows
            // on each side.
            store.CountAbove(Board.AllTime, false, 0, me.Score, me.PlayerId);
            store.Neighbours(Board.AllTime, false, 0, me.Score, me.PlayerId, 10, above: true);
            store.Neighbours(Board.AllTime, false, 0, me.Score, me.PlayerId, 10, above: false);
            times[q] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"around-me on {players} players, {queries} reads: p50 {ServerLoadCommand.Percentile(times, 0.5):0.00} ms, p99 {ServerLoadCommand.Percentile(times, 0.99):0.00} ms");
        // Disposed here because the using declaration would act only after the files are deleted;
        // the wildcard also catches side files SQLite names after the database.
        store.Dispose();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*")) File.Delete(f);
        return 0;
    }
}
