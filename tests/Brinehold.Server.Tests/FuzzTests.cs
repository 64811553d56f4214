/*
 * Sends a fixed, seeded series of malformed and badly signed requests to the server and checks
 * every answer. The loop picks a route, method, body and headers at random, and for about half the
 * requests spoils one signing header just before sending. Body builds the payloads from the value
 * and key tables, and Rows counts the database rows before and after a spoiled request. The random
 * calls run in a fixed order from one seed, so adding or moving one changes all later requests.
 */
using System.Text;
using Brinehold.Protocol;
using Microsoft.Data.Sqlite;

namespace Brinehold.Server.Tests;

/// <summary>
/// Ten thousand seeded bad requests against the running server: wrong types, huge numbers, deep JSON,
/// broken UTF-8, replayed nonces, stale timestamps, wrong signatures. None may fail with 500, and a
/// refused request writes nothing.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    private const int Requests = 10_000;
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The spelling steers the loop: a route ending in "=" gets a random value appended, and one
    /// with "?" is sent as GET.
    /// </summary>
    private static readonly string[] s_routes =
    [
        ApiRoutes.OtpRequest, ApiRoutes.OtpVerify, ApiRoutes.TelegramConfirm, ApiRoutes.TokenRefresh, ApiRoutes.Logout, ApiRoutes.PlayerName,
        ApiRoutes.PlayerScore, ApiRoutes.SaveSync, ApiRoutes.SaveBootstrap, ApiRoutes.Heartbeat, ApiRoutes.PushInstallation, ApiRoutes.GuestScore,
        ApiRoutes.PhoneLinkConfirm, ApiRoutes.LeaderboardAroundMe + "?radius=", ApiRoutes.CombinedTop + "?limit=",
    ];

    /// <summary>
    /// Raw JSON fragments, pasted in unescaped. They cover numbers too large for a double or a
    /// long, a 5,000-letter string and arrays nested 200 deep.
    /// </summary>
    private static readonly string[] s_values =
    [
        "\"x\"", "1", "-1", "1e400", "99999999999999999999999999", "1.5", "true", "null", "[]", "{}", "\"\\u0000\"", "\"" + new string('a', 5000) + "\"",
        new string('[', 200) + new string(']', 200), "{\"a\":" + new string('{', 40) + new string('}', 40) + "}", "\"ناخدا\"",
    ];

    /// <summary>
    /// "changes" is listed twice, which doubles its chance of being picked to 2 in 21.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "phone", "code", "challenge_token", "refresh_token", "fid", "name", "score", "protocol", "install_id", "schema_version", "compat_level",
        "save_id", "base_revision", "changes", "data", "bootstrap_id", "app_version", "platform", "Locations.x", "zz", "changes",
    ];

    /// <summary>
    /// One roll in six gives bytes that are not valid UTF-8, one a sync-like envelope, one a bare
    /// value, and the other three a flat object of 0 to 5 members, where keys may repeat.
    /// </summary>
    private static byte[] Body(Random random)
    {
        switch (random.Next(6))
        {
            case 0: return [0xC3, 0x28, 0xFF, 0xFE, (byte)'{'];
            // Protocol, schema and install id are good here, so the request can get as far as its
            // changes: 1 to 19 entries with names such as "score0" or "zz2".
            case 1: return Encoding.UTF8.GetBytes("{\"changes\":{" + string.Join(",", Enumerable.Range(0, random.Next(1, 20))
                .Select(i => "\"" + s_keys[random.Next(s_keys.Length)] + (i % 3) + "\":" + s_values[random.Next(s_values.Length)])) + "},\"protocol\":1,\"schema_version\":31,\"install_id\":\"i\"}");
            case 2: return Encoding.UTF8.GetBytes(s_values[random.Next(s_values.Length)]);
            default:
                return Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, random.Next(0, 6))
                    .Select(_ => "\"" + s_keys[random.Next(s_keys.Length)] + "\":" + s_values[random.Next(s_values.Length)])) + "}");
        }
    }

    /// <summary>
    /// Opens its own connection to the server's database file and adds up the rows of nine tables,
    /// so a row added or removed in any of them shifts the total.
    /// </summary>
    private long Rows()
    {
        using var c = new SqliteConnection("Data Source=" + _server.DatabasePath);
        c.Open();
        long total = 0;
        foreach (var table in new[] { "players", "guests", "sessions", "codes", "challenges", "saves", "save_values", "bootstraps", "push_installations" })
        {
            using var command = c.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM " + table; // table names of this test, not input
            total += (long)command.ExecuteScalar()!;
        }
        return total;
    }

    [Fact]
    public async Task BadRequestsNeverFailTheServerAndRefusedOnesWriteNothing()
    {
        // One real session, so that part of the requests carry a good token and get beyond the
        // sign-in check.
        var tokens = await _server.SignIn("+989129990000");
        var random = new Random(1234);
        var statuses = new Dictionary<int, int>();
        string? lastNonceHeaders = null;
        for (int i = 0; i < Requests; i++)
        {
            var route = s_routes[random.Next(s_routes.Length)];
            // Trim takes the JSON quotes off, so "x" in quotes becomes ?limit=x and -1 becomes
            // ?limit=-1.
            if (route.EndsWith('=')) route += s_values[random.Next(s_values.Length)].Trim('"');
            var method = route.Contains('?') ? "GET" : random.Next(4) == 0 ? "PUT" : "POST";
            var headers = new List<KeyValuePair<string, string>>();
            if (random.Next(2) == 0) headers.Add(ServerFixture.Bearer(random.Next(3) == 0 ? "junk" : tokens.AccessToken));
            if (random.Next(5) == 0) headers.Add(new(ApiRoutes.GuestIdHeader, "g_" + random.Next(100)));
            // Rolls 0 to 4 spoil the signing headers and 5 to 9 leave them as they are. Rows are
            // counted for the first group alone, which saves the queries for the rest.
            int spoil = random.Next(10);
            long before = spoil < 5 ? Rows() : 0;
            var (status, body) = await _server.Send(method, route, rawBody: Body(random), headers: headers, spoil: r =>
            {
                void Set(string name, string value)
                {
                    r.Headers.Remove(name);
                    r.Headers.Add(name, value);
                }
                var now = _server.Clock.GetUtcNow().ToUnixTimeSeconds();
                switch (spoil)
                {
                    // Two 16-byte Guids give 32 bytes of hex, a signature that has a plausible
                    // form but does not match the request.
                    case 0: Set(RequestSignature.SignatureHeader, RequestSignature.ToHex(Guid.NewGuid().ToByteArray()) + RequestSignature.ToHex(Guid.NewGuid().ToByteArray())); break;
                    case 1: Set(RequestSignature.TimestampHeader, (now - 100_000).ToString()); break;
                    // Twenty digits, more than a long can hold, so parsing the timestamp has to
                    // cope with overflow.
                    case 2: Set(RequestSignature.TimestampHeader, "99999999999999999999"); break;
                    // Replays the nonce of an earlier unspoiled request. Until there is one, the
                    // guard sends this roll to the default case, which records the nonce.
                    case 3 when lastNonceHeaders is not null:
                        Set(RequestSignature.NonceHeader, lastNonceHeaders); break;
                    case 4: Set(RequestSignature.VersionHeader, "1;drop"); break;
                    default: lastNonceHeaders = r.Headers.GetValues(RequestSignature.NonceHeader).Single(); break;
                }
            });
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
            Assert.True(status < 500, $"request {i} to {route} answered {status}: {body}");
            // An empty body is accepted; anything else must begin as a JSON object, so an error
            // page in HTML or plain text fails here.
            Assert.StartsWith("{", body.Length == 0 ? "{" : body);
            if (spoil < 5 && !(spoil == 3 && lastNonceHeaders is null))
            {
                // The bad signature must decide the answer even when the body, route value or
                // token is wrong as well, and the row count must stay as it was.
                Assert.Equal(401, status);
                Assert.Equal(before, Rows());
            }
        }
        // Guards the mix itself. About 5,000 of the 10,000 requests are spoiled, so more than
        // 4,000 answers of 401 are expected, and the 400s show that well-signed requests did reach
        // the body checks.
        Assert.True(statuses.GetValueOrDefault(401) > 4000);
        Assert.True(statuses.GetValueOrDefault(400) > 100);
    }
}
