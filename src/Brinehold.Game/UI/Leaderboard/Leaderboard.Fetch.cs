/*
 * Loads the boards from the backend in two steps: Fetch asks for the top list, OnTop then asks for
 * the rows around the player if there is an identity to rank, and Finish stores both lists
 * together and renders. A board's inFlight flag stays set across both steps, so one chain runs per
 * board at a time. The request id and identity taken in Fetch are checked by each callback before
 * it touches the board.
 */
using Brinehold.Backend;
using Brinehold.Protocol;

namespace Brinehold.UI;

public sealed partial class Leaderboard
{
    /// <summary>Rows asked of a board's top list: what the compact board (all-time) and the detailed panel show.</summary>
    public int TopLimit(LeaderboardTab tab)
    {
        // With the default rows this is 3 + 6 = 9 for each tab; a compact board of 12 rows would
        // raise only the all-time limit, to 12.
        int detailed = detailedTopThreeEntries.Length + detailedRankEntries.Length;
        return tab == LeaderboardTab.AllTime ? Math.Max(entries.Length, detailed) : detailed;
    }

    /// <summary>
    /// A change of identity (signing in or out, a new guest) drops every board and every answer on its
    /// way, and loads the rank notice of the new identity.
    /// </summary>
    private void EnsureIdentity()
    {
        var identity = CurrentIdentity();
        if (identity == _noticeIdentity) return;
        foreach (var board in Boards())
        {
            // Invalidate moves the request id on and clears inFlight, so old callbacks are ignored
            // and the next Fetch is not held back by them.
            board.Invalidate();
            board.ClearRows();
            board.unavailable = false;
            board.lastFailure = "";
        }
        _noticeIdentity = identity;
        LoadRankNotice();
        RenderTab(LeaderboardTab.AllTime);
        if (_selectedTab != LeaderboardTab.AllTime) RenderTab(_selectedTab);
        UpdateDot();
    }

    /// <summary>
    /// With placeholders true the old rows are dropped at once; with false, loaded rows stay on
    /// screen until the answer replaces them, so polling does not flicker.
    /// </summary>
    private void Fetch(LeaderboardTab tab, bool placeholders)
    {
        var board = Board(tab);
        if (board.inFlight) return;
        int id = ++board.requestId;
        var identity = CurrentIdentity();
        board.identity = identity;
        if (placeholders || !board.loaded)
        {
            board.ClearRows();
            RenderTab(tab);
        }
        var api = BackendApi.Instance;
        // This exit leaves inFlight false, so the next poll tries again; the warning is logged
        // only the first time.
        if (!IsAlive(api))
        {
            if (!_missingApiReported) Log.Warning("Leaderboard: no BackendApi instance; add one to a bootstrap object.");
            _missingApiReported = true;
            board.unavailable = true;
            RenderTab(tab);
            return;
        }
        // Set before the call, because a callback that ran synchronously would clear the flag
        // first and leave the board blocked for good.
        board.inFlight = true;
        int limit = TopLimit(tab);
        if (tab == LeaderboardTab.Kills)
            api!.GetDestroyedShipsLeaderboardTop(r => OnTop(tab, id, r), e => OnTopError(tab, id, e), limit);
        else
            api!.GetCombinedLeaderboardTop(tab == LeaderboardTab.Weekly, r => OnTop(tab, id, r), e => OnTopError(tab, id, e), limit);
    }

    /// <summary>
    /// Comparing identities as well as ids catches a sign-in or sign-out that EnsureIdentity has
    /// not yet processed.
    /// </summary>
    private bool IsCurrent(LeaderboardTab tab, int id)
    {
        var board = Board(tab);
        return IsAlive(this) && id == board.requestId && board.identity == CurrentIdentity();
    }

    /// <summary>
    /// A missing answer counts as an empty top list. The second request reuses the same id, so an
    /// invalidation between the two steps stops the chain.
    /// </summary>
    private void OnTop(LeaderboardTab tab, int id, LeaderboardResponseDto? answer)
    {
        if (!IsCurrent(tab, id)) return;
        var top = answer?.Entries ?? [];
        bool ranked = tab == LeaderboardTab.Kills ? BackendSession.IsLoggedIn : BackendApi.HasLeaderboardIdentity;
        var api = BackendApi.Instance;
        if (!ranked || !IsAlive(api))
        {
            Finish(tab, top, null);
            return;
        }
        if (tab == LeaderboardTab.Kills)
            api!.GetDestroyedShipsLeaderboardAroundMe(r => OnAroundMe(tab, id, top, r), e => OnAroundMeError(tab, id, top, e), AroundMeRadius);
        else
            api!.GetCombinedLeaderboardAroundMe(tab == LeaderboardTab.Weekly, r => OnAroundMe(tab, id, top, r), e => OnAroundMeError(tab, id, top, e),
                AroundMeRadius);
    }

    /// <summary>
    /// A 403 empties the board without calling it unavailable, so only placeholders show. Other
    /// errors keep the rows already loaded, and SetStatus shows its text only if there are none.
    /// </summary>
    private void OnTopError(LeaderboardTab tab, int id, BackendError error)
    {
        if (!IsCurrent(tab, id)) return;
        var board = Board(tab);
        board.inFlight = false;
        ReportFailure(board, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Leaderboard {0} fetch failed: {1}", tab, error));
        if (error.StatusCode == 403)
        {
            board.ClearRows();
            board.unavailable = false;
        }
        else board.unavailable = true;
        RenderTab(tab);
    }

    private void OnAroundMe(LeaderboardTab tab, int id, List<LeaderboardEntryDto> top, LeaderboardResponseDto? answer)
    {
        if (!IsCurrent(tab, id)) return;
        Finish(tab, top, answer?.Entries ?? []);
    }

    /// <summary>
    /// A 403 here discards the top list too; after any other error the top list is still shown,
    /// with null for the nearby rows.
    /// </summary>
    private void OnAroundMeError(LeaderboardTab tab, int id, List<LeaderboardEntryDto> top, BackendError error)
    {
        if (!IsCurrent(tab, id)) return;
        var board = Board(tab);
        if (error.StatusCode == 403)
        {
            board.inFlight = false;
            board.ClearRows();
            board.unavailable = false;
            RenderTab(tab);
            return;
        }
        ReportFailure(board, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Leaderboard {0} self-rank fetch failed: {1}", tab, error));
        Finish(tab, top, null);
    }

    /// <summary>A failure is logged once until the board answers again: a poll against a server that is down does not repeat it every few seconds.</summary>
    private static void ReportFailure(BoardState board, string line)
    {
        if (line == board.lastFailure) return;
        board.lastFailure = line;
        Log.Warning(line);
    }

    private void Finish(LeaderboardTab tab, List<LeaderboardEntryDto> top, List<LeaderboardEntryDto>? nearby)
    {
        var board = Board(tab);
        board.top = top;
        board.nearby = nearby;
        board.loaded = true;
        board.inFlight = false;
        board.unavailable = false;
        // Null means the player's rows were not requested or failed. Keeping lastFailure then
        // stops a repeating self-rank failure from being logged on every poll.
        if (nearby is not null) board.lastFailure = "";
        if (tab == LeaderboardTab.AllTime)
        {
            var me = FindMe(nearby) ?? FindMe(top);
            // Clamping before the cast keeps a rank above int.MaxValue from wrapping; a negative
            // one becomes 0, which ObserveRank ignores.
            if (me is not null) ObserveRank((int)Math.Clamp(me.Rank, 0, int.MaxValue), DetailedVisible && _selectedTab == LeaderboardTab.AllTime);
        }
        RenderTab(tab);
    }

    private static LeaderboardEntryDto? FindMe(List<LeaderboardEntryDto>? rows)
    {
        if (rows is null) return null;
        foreach (var row in rows)
            if (row is { IsMe: true }) return row;
        return null;
    }
}
