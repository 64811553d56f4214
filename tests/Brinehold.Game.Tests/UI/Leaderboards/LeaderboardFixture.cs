/*
 * Builds a complete leaderboard without a scene and answers its requests from memory, so tests can
 * steer each reply. A request goes to the transport handler, which asks Answer first and then
 * looks the path up in Boards; both are read at request time, so a test can change them between
 * polls. Create wires the rows, tabs, marker and status texts and must run before Settle, Restart
 * or DotShown, which use the board. Settle steps the engine until the three tabs are idle. Dispose
 * releases the log sink and the backend environment.
 */
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Backend;
using Brinehold.Protocol;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Leaderboards;

/// <summary>
/// A leaderboard built in code over the fake game-server transport: every board answers from
/// <see cref="Boards"/> by route (a missing route answers an empty list), and <see cref="Answer"/>
/// can replace any answer (held, failed). Warnings are collected.
/// </summary>
internal sealed class LeaderboardFixture : IDisposable
{
    public readonly BackendTestEnvironment Env = new();
    /// <summary>
    /// Keyed by path without the query, so limit and radius do not affect the lookup and the rows
    /// come back exactly as stored, however many were asked for.
    /// </summary>
    public readonly Dictionary<string, List<LeaderboardEntryDto>> Boards = new();
    public readonly List<string> Warnings = new();
    /// <summary>
    /// Returning null passes the request on to Boards, so a test can replace one route and leave
    /// the rest working.
    /// </summary>
    public Func<string, FakeExchange?> Answer = _ => null;
    /// <summary>
    /// Stays null when the board is created without a client; otherwise it outlives Restart and is
    /// reused by the next Create.
    /// </summary>
    public BackendApi? Api;
    public Brinehold.UI.Leaderboard Board = null!;
    private readonly IDisposable _sink;

    public LeaderboardFixture()
    {
        // Keeps warnings only. The sink is registered with the shared log, so it must be disposed
        // or it would go on collecting after the test.
        _sink = Log.AddSink((level, message) => { if (level == LogLevel.Warning) Warnings.Add(message); });
        Env.Transport.Handler = request =>
        {
            var path = new Uri(request.Url).AbsolutePath;
            return Answer(path) ?? FakeExchange.Json(new LeaderboardResponseDto { Entries = Boards.TryGetValue(path, out var rows) ? rows : [] });
        };
    }

    /// <summary>The request paths with their queries, in order.</summary>
    public List<string> Sent => Env.Transport.Requests.Select(FakeBackendTransport.PathAndQuery).ToList();

    /// <summary>
    /// Both ends are included, so 10 to 14 gives five rows. The score falls by 10 per rank: rank 12
    /// has 10,000 - 120 = 9,880. The default me of 0 matches no rank when the range starts at 1, so
    /// no row is the player's.
    /// </summary>
    public static List<LeaderboardEntryDto> Ranks(int from, int to, int me = 0) =>
        Enumerable.Range(from, to - from + 1)
            .Select(r => new LeaderboardEntryDto { Rank = r, Name = "Player " + r, Score = 10_000 - r * 10, IsMe = r == me })
            .ToList();

    /// <summary>Creates the client (unless <paramref name="withApi"/> is false) and the leaderboard, and lets the first answers arrive (when <paramref name="settle"/>).</summary>
    public Brinehold.UI.Leaderboard Create(bool withApi = true, float refreshSeconds = 0f, string baseUrl = BackendTestEnvironment.ServerUrl,
        bool settle = true)
    {
        if (withApi && Api is null) Api = Env.CreateApi(baseUrl);
        var root = new GameObject("Leaderboard");
        // The board stays inactive until its fields are assigned; activating it earlier would let
        // it start with rows and texts missing.
        root.SetActive(false);
        var board = root.AddComponent<Brinehold.UI.Leaderboard>();
        board.refreshIntervalSeconds = refreshSeconds;
        board.youSuffix = " (you)";
        var compact = UiFactory.CreateRect("Compact", root.Transform);
        board.entries = Rows(compact, "Row", 5, highlight: true);
        var panel = UiFactory.CreateRect("Detailed", root.Transform);
        board.detailedPanelRoot = panel.GameObject;
        // Three top rows and the six rank rows below make the nine places that the detailed view
        // needs from one top request.
        board.detailedTopThreeEntries = Rows(UiFactory.CreateRect("TopThree", panel), "Top", 3, highlight: false);
        board.detailedRankEntries = Rows(UiFactory.CreateRect("Ranks", panel), "Rank", 6, highlight: false);
        var nearby = UiFactory.CreateRect("Nearby", panel);
        board.detailedNearbyEntries = Rows(nearby, "Nearby", 5, highlight: false);
        board.detailedYouMarker = UiFactory.CreateRect("Marker", nearby);
        // The starting height of 55 matches no row, so a test can tell that the marker was moved;
        // the x of -300 should survive the move.
        board.detailedYouMarker.AnchoredPosition = new System.Numerics.Vector2(-300f, 55f);
        // Created without a parent, so it is not destroyed with the leaderboard; each Create makes
        // a new one and DotShown reads the current board's.
        board.rankChangedRedDot = new GameObject("RedDot");
        board.statusText = UiFactory.CreateRect("Status", compact).GameObject.AddComponent<UiText>();
        board.detailedStatusText = UiFactory.CreateRect("DetailedStatus", panel).GameObject.AddComponent<UiText>();
        board.weeklyTab = Tab(panel, "Weekly");
        board.allTimeTab = Tab(panel, "AllTime");
        board.killsTab = Tab(panel, "Kills");
        root.SetActive(true);
        Board = board;
        if (settle) Settle();
        return board;
    }

    /// <summary>Steps until no board has a request on its way.</summary>
    public void Settle() => Env.Engine.StepUntil(() => !Board.IsInFlight(LeaderboardTab.Weekly) && !Board.IsInFlight(LeaderboardTab.AllTime)
        && !Board.IsInFlight(LeaderboardTab.Kills), 200);

    /// <summary>The player restarts the game: the leaderboard goes and the stored settings are read back from disk.</summary>
    public void Restart()
    {
        EngineObject.Destroy(Board.GameObject);
        // Steps once after the destroy call and before the settings are reloaded, so the board's
        // own teardown does not run against the reloaded store.
        Env.Engine.Step();
        Env.Folder.SimulateRestart();
    }

    public static string[] Names(UiLeaderboardEntry[] rows) => rows.Select(r => r.playerName!.Text).ToArray();
    public static string[] RankTexts(UiLeaderboardEntry[] rows) => rows.Select(r => r.rank!.Text).ToArray();
    /// <summary>
    /// Needs row_image to be set. Compact rows have it from the start; detailed rows begin with
    /// null and depend on the board having found their "you" child.
    /// </summary>
    public static bool[] Highlights(UiLeaderboardEntry[] rows) => rows.Select(r => r.row_image!.ActiveSelf).ToArray();

    public bool DotShown => Board.rankChangedRedDot!.ActiveSelf;

    /// <summary>
    /// Row i is placed at -80 x i, which is what the marker's expected height is computed from.
    /// Each row gets a child named "you", whether or not it is assigned as the highlight.
    /// </summary>
    private static UiLeaderboardEntry[] Rows(RectTransform list, string name, int count, bool highlight)
    {
        var rows = new UiLeaderboardEntry[count];
        for (int i = 0; i < count; i++)
        {
            var row = UiFactory.CreateRect(name + " " + (i + 1), list);
            row.AnchoredPosition = new System.Numerics.Vector2(0f, -80f * i);
            var you = UiFactory.CreateRect("you", row).GameObject;
            rows[i] = new UiLeaderboardEntry
            {
                playerName = UiFactory.CreateRect("Name", row).GameObject.AddComponent<UiText>(),
                score = UiFactory.CreateRect("Score", row).GameObject.AddComponent<UiText>(),
                rank = UiFactory.CreateRect("Rank", row).GameObject.AddComponent<UiText>(),
                // The detailed rows find their highlight by name, as the panel's rows are laid out.
                row_image = highlight ? you : null,
            };
        }
        return rows;
    }

    /// <summary>
    /// The two images are the tab's states: golden shows on the selected tab and silver on the
    /// others.
    /// </summary>
    private static UiLeaderboardTab Tab(RectTransform parent, string name)
    {
        var button = UiFactory.CreateRect(name + "Tab", parent).GameObject.AddComponent<Button>();
        return new UiLeaderboardTab
        {
            button = button,
            golden = UiFactory.CreateRect("Golden", button.Transform).GameObject,
            silver = UiFactory.CreateRect("Silver", button.Transform).GameObject,
        };
    }

    public void Dispose()
    {
        _sink.Dispose();
        Env.Dispose();
    }
}
