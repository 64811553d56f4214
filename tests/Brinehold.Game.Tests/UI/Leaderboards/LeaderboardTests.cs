/*
 * Drives the leaderboard through a fake server and checks what it asks for, what it shows and what
 * it stores. A typical test picks an identity, fills the boards by route, creates the leaderboard,
 * changes something and steps until requests have settled. The groups cover routes and rows,
 * formatting, late answers, errors, and the red dot for a changed rank. Held exchanges let an
 * answer arrive after the situation has changed, and a one-second refresh is used where a later
 * poll matters. The rank notice lives in stored settings under a key per identity, so some tests
 * also simulate a restart.
 */
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Game.Tests.Backend;
using Brinehold.Protocol;
using Brinehold.UI;
using static Brinehold.Game.Tests.UI.Leaderboards.LeaderboardFixture;

namespace Brinehold.Game.Tests.UI.Leaderboards;

public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so boards, warnings and the
    /// identity environment start afresh and Dispose ends them.
    /// </summary>
    private readonly LeaderboardFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Any other word, such as "none", leaves the test without an identity. It can also be called
    /// with a board already running, which then has to notice the change itself.
    /// </summary>
    private static void Identity(string who)
    {
        if (who == "player") BackendTestEnvironment.SignIn(player: "p-1");
        if (who == "guest") BackendTestEnvironment.StoreGuest("g-1");
    }

    // ---- Routes, limits and the rows they fill ----

    [Theory]
    [InlineData("player", LeaderboardTab.AllTime, ApiRoutes.CombinedTop + "?limit=9", ApiRoutes.CombinedAroundMe + "?radius=2")]
    [InlineData("guest", LeaderboardTab.AllTime, ApiRoutes.CombinedTop + "?limit=9", ApiRoutes.CombinedAroundMe + "?radius=2")]
    [InlineData("none", LeaderboardTab.AllTime, ApiRoutes.CombinedTop + "?limit=9", null)]
    [InlineData("player", LeaderboardTab.Weekly, ApiRoutes.CombinedWeeklyTop + "?limit=9", ApiRoutes.CombinedWeeklyAroundMe + "?radius=2")]
    [InlineData("guest", LeaderboardTab.Weekly, ApiRoutes.CombinedWeeklyTop + "?limit=9", ApiRoutes.CombinedWeeklyAroundMe + "?radius=2")]
    [InlineData("none", LeaderboardTab.Weekly, ApiRoutes.CombinedWeeklyTop + "?limit=9", null)]
    [InlineData("player", LeaderboardTab.Kills, ApiRoutes.DestroyedShipsTop + "?limit=9", ApiRoutes.DestroyedShipsAroundMe + "?radius=2")]
    // Only a signed-in player stands on the ships-destroyed board.
    [InlineData("guest", LeaderboardTab.Kills, ApiRoutes.DestroyedShipsTop + "?limit=9", null)]
    public void EachTabAsksItsTopAndTheRowsAroundAPlayerWhoCanBeRanked(string who, LeaderboardTab tab, string top, string? aroundMe)
    {
        Identity(who);
        var board = _f.Create();
        board.OpenDetailed();
        // Creating and opening the board has already sent all-time requests; they are dropped so
        // that only those of the tab under test are compared.
        _f.Env.Transport.Requests.Clear();
        // The all-time tab is already selected and loaded, and selecting a loaded tab sends
        // nothing, so it has to be refreshed explicitly.
        if (tab == LeaderboardTab.AllTime) board.Refresh();
        else board.SelectTab(tab);
        _f.Settle();

        // Order counts: the top comes first, then the rows around the player. A radius of 2 means
        // two either side plus the player, the five rows of the nearby list.
        Assert.Equal(aroundMe is null ? [top] : [top, aroundMe], _f.Sent);
        Assert.True(board.IsLoaded(tab));
    }

    [Fact]
    public void TheAllTimeTopCoversTheCompactBoardWhenItIsTheLonger()
    {
        var board = _f.Create();
        // The detailed view needs 3 + 6 = 9 rows, more than the five compact ones, so 9 is asked
        // for on both tabs.
        Assert.Equal((9, 9), (board.TopLimit(LeaderboardTab.AllTime), board.TopLimit(LeaderboardTab.Kills)));
        // The elements are null; only the array's length matters to the limit. The compact board
        // shows all-time ranks, so the weekly limit stays at 9.
        board.entries = new UiLeaderboardEntry[12];
        Assert.Equal((12, 9), (board.TopLimit(LeaderboardTab.AllTime), board.TopLimit(LeaderboardTab.Weekly)));
    }

    [Fact]
    public void APlayerAtRankTwelveTakesTheLastCompactRowAndTheMarkerStandsOnTheirNearbyRow()
    {
        Identity("player");
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9);
        // The player is missing from the top nine and only appears in this answer, so the compact
        // board has to combine the two.
        _f.Boards[ApiRoutes.CombinedAroundMe] = Ranks(10, 14, me: 12);
        var board = _f.Create();

        // The player's row replaces fifth place instead of being added, so the list keeps its
        // length and jumps from 4 to 12.
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4", "Player 12 (you)"], Names(board.entries));
        Assert.Equal(["۱", "۲", "۳", "۴", "۱۲"], RankTexts(board.entries));
        Assert.Equal([false, false, false, false, true], Highlights(board.entries));
        Assert.Equal("۹,۸۸۰", board.entries[4].score!.Text);

        board.OpenDetailed();
        Assert.Equal(["Player 1", "Player 2", "Player 3"], Names(board.detailedTopThreeEntries));
        Assert.Equal(["Player 4", "Player 5", "Player 6", "Player 7", "Player 8", "Player 9"], Names(board.detailedRankEntries));
        // The detailed rows carry no suffix; their highlight is the "you" beside the name.
        Assert.Equal(["Player 10", "Player 11", "Player 12", "Player 13", "Player 14"], Names(board.detailedNearbyEntries));
        Assert.Equal([false, false, true, false, false], Highlights(board.detailedNearbyEntries));
        var marker = board.detailedYouMarker!;
        Assert.True(marker.GameObject.ActiveSelf);
        // Rank 12 is the third nearby row, index 2, so the height is -80 x 2 = -160. The x stays
        // at the -300 the marker was built with.
        Assert.Equal(new System.Numerics.Vector2(-300f, -160f), marker.AnchoredPosition);
    }

    [Fact]
    public void APlayerInTheTopFiveKeepsTheTopRowsAndShortBoardsShowPlaceholders()
    {
        Identity("guest");
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 3, me: 2);
        // The player is in both answers. Since the top already has their row, the last compact row
        // must not repeat it.
        _f.Boards[ApiRoutes.CombinedAroundMe] = Ranks(1, 4, me: 2);
        var board = _f.Create();

        Assert.Equal(["Player 1", "Player 2 (you)", "Player 3", "-", "-"], Names(board.entries));
        // Placeholder rows have an empty rank but a dash for name and score.
        Assert.Equal(["۱", "۲", "۳", "", ""], RankTexts(board.entries));
        Assert.Equal(["-", "-"], board.entries[3..].Select(r => r.score!.Text));
        Assert.Equal([false, true, false, false, false], Highlights(board.entries));
        board.OpenDetailed();
        // Three entries are used up by the top three, so all six rows below are placeholders. The
        // nearby answer has four rows, which leaves its fifth as a placeholder too.
        Assert.All(board.detailedRankEntries, r => Assert.Equal(("-", "-", ""), (r.playerName!.Text, r.score!.Text, r.rank!.Text)));
        Assert.Equal("-", board.detailedNearbyEntries[4].playerName!.Text);
    }

    [Fact]
    public void ThePlayersOwnRowIsNotMarkedWithoutANearbyAnswer()
    {
        // Nobody is signed in, so the rows around the player are never requested and no top row is
        // flagged as theirs.
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9);
        var board = _f.Create();
        board.OpenDetailed();
        Assert.False(board.detailedYouMarker!.GameObject.ActiveSelf);
        Assert.All(board.detailedNearbyEntries, r => Assert.Equal("-", r.playerName!.Text));
        Assert.DoesNotContain(true, Highlights(board.entries));
    }

    // ---- Numbers and names ----

    [Theory]
    [InlineData(0L, "۰")]
    [InlineData(999L, "۹۹۹")]
    [InlineData(1234567L, "۱,۲۳۴,۵۶۷")]
    [InlineData(1_000_000_000_000L, "۱,۰۰۰,۰۰۰,۰۰۰,۰۰۰")]
    public void NumbersAreGroupedTheInvariantWayInPersianDigits(long value, string shown) => Assert.Equal(shown, Brinehold.UI.Leaderboard.FormatNumber(value));

    /// <summary>
    /// Markup, emoji and Persian digits pass through unchanged. Direction overrides are dropped
    /// because they could reorder the text around the name. Line breaks and tabs are removed, not
    /// replaced by a space, so "two", newline, "lines" becomes "twolines".
    /// </summary>
    [Theory]
    [InlineData("Captain <b>Nemo</b>", "Captain <b>Nemo</b>")]
    [InlineData("ناخدا Reza ۱۲", "ناخدا Reza ۱۲")]
    [InlineData("Kraken 🐙", "Kraken 🐙")]
    [InlineData("\u202Eevil\u202C name", "evil name")]
    [InlineData("two\nlines\t", "twolines")]
    public void NamesArePlainTextWithoutControlOrDirectionCharacters(string name, string shown) =>
        Assert.Equal(shown, Brinehold.UI.Leaderboard.DisplayName(name));

    // ---- Stale answers, in-flight requests and identities ----

    [Fact]
    public void ATabSelectedTwiceWhileItsRequestIsOnItsWaySendsOneRequest()
    {
        // This exchange stays unanswered until Complete is called, which keeps the weekly request
        // in flight across the tab changes below.
        var held = FakeExchange.Held();
        _f.Answer = path => path == ApiRoutes.CombinedWeeklyTop ? held : null;
        var board = _f.Create();
        board.OpenDetailed();
        _f.Env.Transport.Requests.Clear();

        board.SelectWeekly();
        _f.Env.Engine.StepFrames(3);
        board.SelectWeekly();
        // Going back to all-time sends nothing because it is loaded, and returning to weekly must
        // join the request already on its way.
        board.SelectAllTime();
        board.SelectWeekly();
        _f.Env.Engine.StepFrames(3);
        Assert.Equal([ApiRoutes.CombinedWeeklyTop + "?limit=9"], _f.Sent);
        Assert.True(board.IsInFlight(LeaderboardTab.Weekly));

        // Two entries for three places, so the third row turns into a placeholder. The answer
        // still counts although the tab was left and selected again while it was pending.
        held.Complete(200, WireJson.Serialize(new LeaderboardResponseDto { Entries = Ranks(1, 2) }));
        _f.Settle();
        Assert.Equal(["Player 1", "Player 2", "-"], Names(board.detailedTopThreeEntries));
        Assert.Equal(LeaderboardTab.Weekly, board.SelectedTab);
        Assert.Equal([true, false, false], new[] { board.weeklyTab!, board.allTimeTab!, board.killsTab! }.Select(t => t.golden!.ActiveSelf));
        // The exact opposite of the line above: each tab shows one of its two images, never both
        // or neither.
        Assert.Equal([false, true, true], new[] { board.weeklyTab!, board.allTimeTab!, board.killsTab! }.Select(t => t.silver!.ActiveSelf));
    }

    [Fact]
    public void SigningInDropsTheGuestsAnswersAndShowsThePlayersBoard()
    {
        Identity("guest");
        var guestAnswer = FakeExchange.Held();
        // The login state is read when each request is made: the guest's top request is held,
        // while the same route after signing in is answered from Boards.
        _f.Answer = path => path == ApiRoutes.CombinedTop && !BackendSession.IsLoggedIn ? guestAnswer : null;
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9);
        _f.Boards[ApiRoutes.CombinedAroundMe] = Ranks(20, 24, me: 22);
        var board = _f.Create(settle: false);
        Assert.True(board.IsInFlight(LeaderboardTab.AllTime));

        // The board is not told about the sign-in. It has to notice the new identity while
        // stepping, give up the guest's request and ask again.
        BackendTestEnvironment.SignIn(player: "p-7");
        _f.Settle();
        Assert.Equal("player:p-7", board.NoticeIdentity);
        Assert.Equal("Player 22 (you)", board.entries[4].playerName!.Text);

        // The old answer arrives last and claims rank 1 for the player. If it were applied, it
        // would replace the first row and store a wrong rank.
        guestAnswer.Complete(200, WireJson.Serialize(new LeaderboardResponseDto { Entries = [new LeaderboardEntryDto { Rank = 1, Name = "guest row", IsMe = true }] }));
        _f.Env.Engine.StepFrames(5);
        Assert.Equal("Player 1", board.entries[0].playerName!.Text);
        // Still the rank from the player's own nearby rows, so the guest's answer has not reached
        // the rank notice either.
        Assert.Equal(22, board.LastObservedRank);
    }

    [Fact]
    public void AnAnswerThatArrivesAfterTheBoardWasDisabledIsDropped()
    {
        var held = FakeExchange.Held();
        _f.Answer = path => path == ApiRoutes.CombinedTop ? held : null;
        var board = _f.Create(settle: false);
        board.Enabled = false;
        // Disabling forgets the request at once instead of waiting for its answer; otherwise the
        // tab would count as busy when enabled again.
        Assert.False(board.IsInFlight(LeaderboardTab.AllTime));
        held.Complete(200, WireJson.Serialize(new LeaderboardResponseDto { Entries = Ranks(1, 9) }));
        _f.Env.Engine.StepFrames(5);
        // The late answer neither fills the rows nor marks the tab as loaded, so the tab still
        // counts as never fetched.
        Assert.False(board.IsLoaded(LeaderboardTab.AllTime));
        Assert.Equal("-", board.entries[0].playerName!.Text);
    }

    // ---- Errors ----

    public enum Failing { Top, AroundMe }

    /// <summary>
    /// A 403 on either request empties the whole board and unloads the tab. A 500 on the top keeps
    /// everything shown. A 500 on the nearby rows still lets the top answer in, so the last row
    /// falls back from the player to "Player 5". A refused nearby request is the one case with no
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(Failing.Top, 403, new[] { "-", "-" }, "Leaderboard AllTime fetch failed: FORBIDDEN")]
    [InlineData(Failing.Top, 500, new[] { "Player 1", "Player 12 (you)" }, "Leaderboard AllTime fetch failed: INTERNAL")]
    [InlineData(Failing.AroundMe, 403, new[] { "-", "-" }, null)]
    [InlineData(Failing.AroundMe, 500, new[] { "Player 1", "Player 5" }, "Leaderboard AllTime self-rank fetch failed: INTERNAL")]
    public void ARefusalClearsTheBoardAndOtherErrorsKeepWhatIsShown(Failing failing, int status, string[] firstAndLast, string? logged)
    {
        Identity("player");
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9);
        _f.Boards[ApiRoutes.CombinedAroundMe] = Ranks(10, 14, me: 12);
        var board = _f.Create(refreshSeconds: 1f);
        // Confirms that the board was filled before anything fails; otherwise "kept" and "cleared"
        // could not be told apart.
        Assert.Equal("Player 12 (you)", board.entries[4].playerName!.Text);

        var path = failing == Failing.Top ? ApiRoutes.CombinedTop : ApiRoutes.CombinedAroundMe;
        _f.Answer = p => p == path ? FakeExchange.ErrorEnvelope(status, status == 403 ? "FORBIDDEN" : "INTERNAL") : null;
        // Just over one refresh interval, enough for one poll to meet the failing route.
        _f.Env.Engine.StepSeconds(1.1f);
        _f.Settle();

        Assert.Equal(firstAndLast, new[] { board.entries[0].playerName!.Text, board.entries[4].playerName!.Text });
        Assert.Equal(status != 403, board.IsLoaded(LeaderboardTab.AllTime));
        if (logged is null) Assert.DoesNotContain(_f.Warnings, w => w.StartsWith("Leaderboard", StringComparison.Ordinal));
        else Assert.Single(_f.Warnings, w => w.StartsWith(logged, StringComparison.Ordinal));
        // Rows that are still shown are not called unavailable.
        Assert.False(board.statusText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// NoServer has a client with an empty base address, Unreachable a client whose requests get no
    /// connection, and NoClient never creates a client.
    /// </summary>
    public enum Offline { NoServer, Unreachable, NoClient }

    [Theory]
    [InlineData(Offline.NoServer)]
    [InlineData(Offline.Unreachable)]
    [InlineData(Offline.NoClient)]
    public void WithoutAReachableServerTheBoardsSayTheLeaderboardIsUnavailableAndPollingGoesOn(Offline offline)
    {
        if (offline == Offline.Unreachable) _f.Answer = _ => FakeExchange.NoConnection();
        var board = _f.Create(withApi: offline != Offline.NoClient, refreshSeconds: 1f, baseUrl: offline == Offline.NoServer ? "" : BackendTestEnvironment.ServerUrl);
        board.OpenDetailed();
        board.SelectKills();
        // Long enough for three polls at one-second intervals, so repeated failures can be told
        // from a single one.
        _f.Env.Engine.StepSeconds(3.2f);

        Assert.False(board.IsInFlight(LeaderboardTab.AllTime));
        Assert.Equal(("جدول رتبه‌ها در دسترس نیست", true), (board.statusText!.Text, board.statusText.GameObject.ActiveSelf));
        Assert.True(board.detailedStatusText!.GameObject.ActiveSelf);
        Assert.All(board.entries, r => Assert.Equal("-", r.playerName!.Text));
        // Each failure is logged once, not at every poll.
        Assert.InRange(_f.Warnings.Count(w => w.StartsWith("Leaderboard", StringComparison.Ordinal)), 1, 2);
        // The first request plus three polls makes about four; the range allows one either way for
        // frame timing. Only this case is counted, as it is the one where a request should reach
        // the transport.
        if (offline == Offline.Unreachable) Assert.InRange(_f.Env.Transport.To(ApiRoutes.CombinedTop).Count(), 3, 5);

        // The server comes back: the next poll fills the board and the notice goes.
        _f.Answer = _ => null;
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9);
        // The base address can be changed on the living client, and the next poll uses it without
        // the board being rebuilt.
        if (offline == Offline.NoServer) _f.Api!.BaseUrl = BackendTestEnvironment.ServerUrl;
        // There is no client whose server could come back, so this case ends with the checks
        // above.
        if (offline == Offline.NoClient) return;
        _f.Env.Engine.StepSeconds(1.1f);
        _f.Settle();
        Assert.Equal("Player 1", board.entries[0].playerName!.Text);
        Assert.False(board.statusText.GameObject.ActiveSelf);
    }

    // ---- The rank-change notice ----

    [Fact]
    public void AFirstSightingOnlyStoresTheRank()
    {
        Identity("player");
        // Only the top answer carries the player here; the nearby route has no entry and answers
        // an empty list. The rank must therefore also be taken from the top rows.
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9, me: 7);
        var board = _f.Create();
        Assert.Equal(7, StoredSettings.GetInt(Brinehold.UI.Leaderboard.RankKey("player:p-1")));
        // The default of -1 tells a stored 0 from a missing key: a first sighting writes "read"
        // explicitly.
        Assert.Equal(0, StoredSettings.GetInt(Brinehold.UI.Leaderboard.UnreadKey("player:p-1"), -1));
        Assert.False(board.RankChangeUnread);
        Assert.False(_f.DotShown);
    }

    [Fact]
    public void ARankThatMovedWhileNotViewedStaysUnreadAcrossARestartUntilTheAllTimeTabIsOpened()
    {
        Identity("player");
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9, me: 7);
        _f.Create(refreshSeconds: 1f);
        _f.Board.OpenDetailed();
        // Leaves the all-time tab, so the next rank change happens unseen although the detailed
        // panel is open.
        _f.Board.SelectWeekly();
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9, me: 5);
        _f.Env.Engine.StepSeconds(1.1f);
        _f.Settle();
        Assert.True(_f.DotShown);
        // The new rank is stored together with the unread flag. The flag has to be kept
        // separately, because the next comparison with 5 would find no change.
        Assert.Equal((5, 1), (StoredSettings.GetInt(Brinehold.UI.Leaderboard.RankKey("player:p-1")), StoredSettings.GetInt(Brinehold.UI.Leaderboard.UnreadKey("player:p-1"))));

        _f.Restart();
        // Back offline: the stored notice alone shows the dot.
        _f.Answer = _ => FakeExchange.NoConnection();
        var board = _f.Create();
        Assert.True(_f.DotShown);

        // The panel opens on the all-time tab, which counts as viewing it. The stored notice is
        // cleared even though no answer has arrived since the restart.
        board.OpenDetailed();
        Assert.False(_f.DotShown);
        // Reads the settings back from disk, so the cleared flag must have been saved at once and
        // not just changed in memory.
        _f.Env.Folder.SimulateRestart();
        Assert.Equal(0, StoredSettings.GetInt(Brinehold.UI.Leaderboard.UnreadKey("player:p-1"), -1));
    }

    [Fact]
    public void ARankThatChangesWhileTheAllTimeTabIsViewedIsReadAtOnce()
    {
        Identity("guest");
        // No top rows are set, so the guest's rank comes only from the nearby answer.
        _f.Boards[ApiRoutes.CombinedAroundMe] = Ranks(30, 34, me: 32);
        var board = _f.Create(refreshSeconds: 1f);
        board.OpenDetailed();
        _f.Boards[ApiRoutes.CombinedAroundMe] = Ranks(28, 32, me: 30);
        _f.Env.Engine.StepSeconds(1.1f);
        _f.Settle();
        // The move from 32 to 30 is recorded, but raises no notice because the player is looking
        // at the board it happened on.
        Assert.Equal((30, false, false), (board.LastObservedRank, board.RankChangeUnread, _f.DotShown));
    }

    [Fact]
    public void EachIdentityHasItsOwnNoticeAndTheEmptyIdentityWritesNothing()
    {
        // The server marks rank 3 as the player's for whoever asks, even with no identity, which
        // tests that the board itself refuses to store it.
        _f.Boards[ApiRoutes.CombinedTop] = Ranks(1, 9, me: 3);
        var board = _f.Create();
        Assert.Equal("", board.NoticeIdentity);
        Assert.False(StoredSettings.HasKey(Brinehold.UI.Leaderboard.RankKey("")) || StoredSettings.HasKey(Brinehold.UI.Leaderboard.UnreadKey("")));
        // A clean store shows that nothing is waiting to be written; the file check below covers
        // what may have been written already.
        Assert.False(StoredSettings.Store.IsDirty);
        var file = _f.Env.Folder.File(StoredSettings.FileName);
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains(Brinehold.UI.Leaderboard.RankNoticeKeyPrefix, StringComparison.Ordinal));

        // Seeds an older rank and an unread notice for the guest before that identity is active,
        // as if left by an earlier session.
        StoredSettings.SetInt(Brinehold.UI.Leaderboard.RankKey("guest:g-1"), 9);
        StoredSettings.SetInt(Brinehold.UI.Leaderboard.UnreadKey("guest:g-1"), 1);
        Identity("guest");
        _f.Settle();
        Assert.Equal(("guest:g-1", true), (board.NoticeIdentity, _f.DotShown));
        BackendTestEnvironment.SignIn(player: "p-2");
        _f.Settle();
        // The player has no stored rank, so 3 is a first sighting and raises nothing. The dot goes
        // out because it follows the current identity, not because the guest's notice was read.
        Assert.Equal(("player:p-2", false), (board.NoticeIdentity, _f.DotShown));
        Assert.Equal(3, StoredSettings.GetInt(Brinehold.UI.Leaderboard.RankKey("player:p-2")));
        // The guest's rank moved from 9 to 3 while nothing was viewed: its notice stays unread.
        Assert.Equal((3, 1), (StoredSettings.GetInt(Brinehold.UI.Leaderboard.RankKey("guest:g-1")), StoredSettings.GetInt(Brinehold.UI.Leaderboard.UnreadKey("guest:g-1"))));
    }
}
