/*
 * Draws the stored board state into the row widgets without requesting anything. RenderTab is the
 * entry point after a board changes: it fills the compact board for all-time and the detailed
 * panel for the selected tab, so one call may do both. Both go through ShowRow, which turns a
 * missing entry into placeholders, so rows left over from a longer list are overwritten.
 */
using System.Globalization;
using System.Text;
using Brinehold.Protocol;

namespace Brinehold.UI;

public sealed partial class Leaderboard
{
    /// <summary>
    /// A score or rank as the rows show it: grouped by thousands the invariant way ("1,234,567") and
    /// written in Persian digits like every number of the game.
    /// </summary>
    public static string FormatNumber(long value) => GameplayUiText.ToPersianDigits(value.ToString("N0", CultureInfo.InvariantCulture))!;

    /// <summary>
    /// A server-supplied name as plain text: control characters and explicit direction controls are
    /// dropped, so that a name cannot break its row or turn the order of the text beside it.
    /// </summary>
    public static string DisplayName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // The builder is created at the first dropped character, with the text before it copied
        // in; a name with nothing to drop allocates none. For 'A', U+202E, 'B' it starts as "A" at
        // index 1 and ends as "AB".
        StringBuilder? kept = null;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool dropped = char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
            if (dropped && kept is null) kept = new StringBuilder(name, 0, i, name.Length);
            else if (!dropped) kept?.Append(c);
        }
        return (kept?.ToString() ?? name).Trim();
    }

    /// <summary>
    /// A tab that is neither all-time nor selected draws nothing; its stored rows appear when it is
    /// selected.
    /// </summary>
    private void RenderTab(LeaderboardTab tab)
    {
        if (tab == LeaderboardTab.AllTime) FillCompact();
        if (tab == _selectedTab) FillDetailed();
    }

    private void FillCompact()
    {
        var board = _allTime;
        var top = board.top ?? [];
        int rows = entries.Length;
        bool meInTop = false;
        // Only the visible rows count: with five rows, a player in seventh place is not in the top
        // here and is looked up among the nearby rows.
        for (int i = 0; i < Math.Min(rows, top.Count); i++)
            if (top[i] is { IsMe: true }) meInTop = true;
        var meNearby = meInTop ? null : FindMe(board.nearby);
        for (int i = 0; i < rows; i++)
        {
            // The player's own row replaces the last one. With five rows and the player at rank
            // 42, rows 0 to 3 show the top four and row 4 shows rank 42.
            var entry = meNearby is not null && i == rows - 1 ? meNearby : i < top.Count ? top[i] : null;
            ShowRow(entries[i], entry, withSuffix: true);
        }
        SetStatus(statusText, board);
    }

    private void FillDetailed()
    {
        var board = Board(_selectedTab);
        var top = board.top ?? [];
        for (int i = 0; i < detailedTopThreeEntries.Length; i++)
            ShowRow(detailedTopThreeEntries[i], i < top.Count ? top[i] : null, withSuffix: false);
        // The rank rows continue where the top three stop: with an offset of 3, the first shows
        // top[3], the fourth place.
        int offset = detailedTopThreeEntries.Length;
        for (int i = 0; i < detailedRankEntries.Length; i++)
            ShowRow(detailedRankEntries[i], offset + i < top.Count ? top[offset + i] : null, withSuffix: false);
        var nearby = board.nearby ?? [];
        for (int i = 0; i < detailedNearbyEntries.Length; i++)
            ShowRow(detailedNearbyEntries[i], i < nearby.Count ? nearby[i] : null, withSuffix: false);
        PlaceMarker(nearby);
        SetStatus(detailedStatusText, board);
    }

    private void SetStatus(UiText? label, BoardState board)
    {
        if (!IsAlive(label)) return;
        // A failed refresh over rows already loaded stays silent, since those rows are still on
        // screen.
        bool show = board.unavailable && !board.loaded;
        label!.Text = show ? unavailableText : "";
        label.GameObject.SetActive(show);
    }

    private void ShowRow(UiLeaderboardEntry? row, LeaderboardEntryDto? entry, bool withSuffix)
    {
        if (row is null) return;
        bool me = entry is { IsMe: true };
        // The suffix is added after DisplayName, whose trimming and filtering therefore do not
        // touch it.
        var name = entry is null ? placeholder : DisplayName(entry.Name) + (me && withSuffix ? youSuffix : "");
        if (IsAlive(row.playerName)) row.playerName!.Text = name;
        if (IsAlive(row.score)) row.score!.Text = entry is null ? placeholder : FormatNumber(entry.Score);
        if (IsAlive(row.rank)) row.rank!.Text = entry is null ? "" : FormatNumber(entry.Rank);
        if (IsAlive(row.row_image)) row.row_image!.SetActive(me);
    }

    /// <summary>The marker stands beside the player's own row among the nearby rows, on its line.</summary>
    private void PlaceMarker(List<LeaderboardEntryDto> nearby)
    {
        if (!IsAlive(detailedYouMarker)) return;
        // Hidden first, so it stays hidden when the player is not among the visible nearby rows or
        // their row cannot be used.
        detailedYouMarker!.GameObject.SetActive(false);
        for (int i = 0; i < Math.Min(nearby.Count, detailedNearbyEntries.Length); i++)
        {
            if (nearby[i] is not { IsMe: true }) continue;
            var name = detailedNearbyEntries[i]?.playerName;
            // Anchored positions are copied directly between the two, which makes sense only under
            // a common parent; a row elsewhere is skipped. Only Y is taken, so the marker keeps
            // its own column.
            if (!IsAlive(name) || name!.Transform.Parent is not RectTransform rowRect || rowRect.Parent != detailedYouMarker.Parent) continue;
            detailedYouMarker.AnchoredPosition = new System.Numerics.Vector2(detailedYouMarker.AnchoredPosition.X, rowRect.AnchoredPosition.Y);
            detailedYouMarker.GameObject.SetActive(true);
            return;
        }
    }
}
