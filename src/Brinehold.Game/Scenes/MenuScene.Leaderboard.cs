/*
 * Builds the leaderboard tab and connects it to a Leaderboard component. BuildLeaderboardTab finds
 * the tab, creates the hidden page and a separate host for the component, fills the component's
 * entries with widgets from Row, adds the larger panel through BuildDetailedPanel and only then
 * activates the host. Host and page are siblings, so the component can run while the page is
 * hidden. The loops take their counts from the component's arrays, but the list heights and
 * offsets are fixed numbers here, so a change in row count needs both adjusted.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>
/// The Leaderboards tab's page: the compact all-time board of five rows with a button to the detailed
/// panel (weekly, all-time and ships-destroyed tabs; top three, places 4 to 9 and the rows around the
/// player). The leaderboard itself runs for the whole menu visit, so the tab's red dot tells of a rank
/// that changed while another page was shown.
/// </summary>
public static partial class MenuScene
{
    public const string LeaderboardPageName = "LeaderboardPage";
    public const string LeaderboardDetailedName = "LeaderboardDetailed";

    /// <summary>
    /// Width of the row lists. A row is 20 narrower (940) and the compact board's plate 40 wider
    /// (1000).
    /// </summary>
    private const float RowWidth = 960f;

    private static void BuildLeaderboardTab(MenuBottomNavigation navigation, RectTransform content)
    {
        int index = navigation.FindTabIndex(MenuPageId.Leaderboards);
        // Leaves before anything is created, so a menu without this tab gets no stray page or
        // running leaderboard.
        if (index < 0 || navigation.tabs[index] is not { } tab) return;
        var page = Fill(LeaderboardPageName, content);
        page.GameObject.SetActive(false);

        // Inactive while it is put together, so it wakes up with every widget in place.
        var host = UiFactory.CreateRect("Leaderboard", content);
        host.GameObject.SetActive(false);
        var board = host.GameObject.AddComponent<Leaderboard>();
        board.youSuffix = " (شما)";

        PlacedLabel("Title", page, Top, new Vector2(0f, -70f), new Vector2(1000f, 120f), "رتبه‌ها", 72f);
        PlacedLabel("Subtitle", page, Top, new Vector2(0f, -190f), new Vector2(1000f, 70f), "برترین ناخداهای همه‌ی زمان‌ها", 44f).Color = MenuArt.Foam;
        // Holds five rows at a step of 130 with a 20 margin above: the last starts at -540 and
        // ends at -662 of the 690 height.
        var compact = Place("CompactBoard", page, Top, new Vector2(0f, -280f), new Vector2(RowWidth + 40f, 5 * 130f + 40f));
        Picture(compact, MenuArt.PanelDark, MenuArt.Navy);
        for (int i = 0; i < board.entries.Length; i++)
            board.entries[i] = Row(compact, "Row " + (i + 1), -20f - i * 130f, 122f, 52f);
        // The board ends at -970 (280 + 690), so the status line starts 20 below it.
        board.statusText = StatusLabel(page, -990f);
        board.detailedOpenButton = Button("OpenDetailedButton", page, Top, new Vector2(0f, -1120f), new Vector2(560f, 140f),
            NavalArt.Button(NavalButtonStyle.Primary, NavalButtonState.Normal), MenuArt.NavyLight, "جدول کامل", 54f);

        BuildDetailedPanel(board, page);
        // The dot belongs to the tab's button, not to the page, so it can show while the page is
        // hidden. Without a button the field stays unset.
        if (tab.button is { } tabButton) board.rankChangedRedDot = Dot(tabButton.Transform, "RedDot", new Vector2(1f, 1f), new Vector2(-50f, -14f), 34f);
        host.GameObject.SetActive(true);

        // Reached only once the page is complete: the tab is unblocked and given the page to show.
        navigation.blockLeaderboardTab = false;
        tab.pageRoot = page.GameObject;
    }

    private static void BuildDetailedPanel(Leaderboard board, RectTransform page)
    {
        var panel = UiFactory.CreateRect(LeaderboardDetailedName, page);
        // Leaves a strip of TabBarHeight free at the bottom, so the panel does not cover the tab
        // bar. Its raycast picture keeps taps from the compact board underneath.
        panel.Stretch(0f, TabBarHeight, 0f, 0f);
        Picture(panel, null, MenuArt.Ink, raycast: true);
        board.detailedPanelRoot = panel.GameObject;
        PlacedLabel("Title", panel, Top, new Vector2(0f, -40f), new Vector2(760f, 110f), "جدول رتبه‌ها", 64f);
        board.detailedCloseButton = Button("CloseButton", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(120f, 120f),
            MenuArt.RoundButton, MenuArt.Signal, "×", 64f);

        var tabs = Place("Tabs", panel, Top, new Vector2(0f, -170f), new Vector2(1020f, 110f));
        // The tabs read from right to left. Three of 330 in a 1020 row leave a gap of 15 on each
        // side of the middle one.
        board.weeklyTab = TabButton(tabs, "WeeklyTab", new Vector2(1f, 0.5f), "هفتگی");
        board.allTimeTab = TabButton(tabs, "AllTimeTab", Centre, "همه‌ی زمان‌ها");
        board.killsTab = TabButton(tabs, "KillsTab", new Vector2(0f, 0.5f), "غرق‌شده‌ها");

        var topThree = Place("TopThree", panel, Top, new Vector2(0f, -350f), new Vector2(RowWidth, 3 * 110f));
        for (int i = 0; i < board.detailedTopThreeEntries.Length; i++)
            board.detailedTopThreeEntries[i] = Row(topThree, "Top " + (i + 1), -i * 110f, 102f, 50f, MedalColour(i));
        // Fits between the tabs, which end at -280, and the top three, which start at -350: the
        // label covers -288 to -348.
        board.detailedStatusText = StatusLabel(panel, -288f);

        // The sections are stacked by hand: the top three end at -680, these six rows run from
        // -690 to -1170, and the nearby title follows at -1180. Growing one means moving all below
        // it. Names start at Rank 4 because the top three have their own list.
        var ranks = Place("Ranks", panel, Top, new Vector2(0f, -690f), new Vector2(RowWidth, 6 * 80f));
        for (int i = 0; i < board.detailedRankEntries.Length; i++)
            board.detailedRankEntries[i] = Row(ranks, "Rank " + (i + 4), -i * 80f, 74f, 40f);

        PlacedLabel("NearbyTitle", panel, Top, new Vector2(0f, -1180f), new Vector2(1000f, 60f), "اطراف شما", 42f).Color = MenuArt.Foam;
        var nearby = Place("Nearby", panel, Top, new Vector2(0f, -1245f), new Vector2(RowWidth, 5 * 80f));
        for (int i = 0; i < board.detailedNearbyEntries.Length; i++)
            board.detailedNearbyEntries[i] = Row(nearby, "Nearby " + (i + 1), -i * 80f, 74f, 40f);
        // Beside the rows on the reading side's far edge, moved to the player's line.
        var marker = Place("YouMarker", nearby, Top, new Vector2(-RowWidth / 2f + 8f, 0f), new Vector2(16f, 74f));
        Picture(marker, null, MenuArt.Brass);
        marker.GameObject.SetActive(false);
        // The marker shares the rows' parent, top anchor and height of 74, so a row's y also
        // serves for the marker: -160 puts it on the third line.
        board.detailedYouMarker = marker;
    }

    /// <summary>
    /// The last case covers the third place and any index after it, so a longer list would repeat
    /// that colour.
    /// </summary>
    private static Color? MedalColour(int place) => place switch
    {
        0 => new Color(0.95f, 0.78f, 0.30f, 1f),
        1 => new Color(0.78f, 0.82f, 0.88f, 1f),
        _ => new Color(0.80f, 0.55f, 0.33f, 1f),
    };

    /// <summary>One row: the highlight behind it, the rank at the right, the name beside it and the score at the left.</summary>
    private static UiLeaderboardEntry Row(RectTransform list, string name, float y, float height, float fontSize, Color? rankColour = null)
    {
        var row = Place(name, list, Top, new Vector2(0f, y), new Vector2(RowWidth - 20f, height));
        // Added before the labels so that it draws behind them, and hidden until the row is the
        // player's.
        var highlight = Fill("you", row);
        Picture(highlight, null, MenuArt.Brass.WithAlpha(0.35f));
        highlight.GameObject.SetActive(false);
        var right = new Vector2(1f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var rank = PlacedLabel("Rank", row, right, new Vector2(-10f, 0f), new Vector2(130f, height), "", fontSize);
        // Only the top three pass a colour; other rows fall back to brass.
        rank.Color = rankColour ?? MenuArt.Brass;
        var player = PlacedLabel("Name", row, right, new Vector2(-150f, 0f), new Vector2(520f, height), "-", fontSize, TextAnchor.MiddleRight);
        // A long name stays on one line instead of breaking into a second that the row has no
        // height for.
        player.WrapText = false;
        var score = PlacedLabel("Score", row, left, new Vector2(10f, 0f), new Vector2(270f, height), "-", fontSize, TextAnchor.MiddleLeft);
        score.Color = MenuArt.Foam;
        // row_image refers to the highlight, not to the whole row, so switching it off leaves the
        // texts visible.
        return new UiLeaderboardEntry { playerName = player, score = score, rank = rank, row_image = highlight.GameObject };
    }

    /// <summary>
    /// The button's own picture is fully transparent; the look comes from two plates stacked on it.
    /// Silver is added after golden and covers it while both are active, so silver must be hidden
    /// for golden to show. The label comes last, above both.
    /// </summary>
    private static UiLeaderboardTab TabButton(RectTransform row, string name, Vector2 anchor, string text)
    {
        var button = Button(name, row, anchor, Vector2.Zero, new Vector2(330f, 110f), null, Color.White.WithAlpha(0f));
        var golden = Fill("Golden", button.Transform);
        Picture(golden, NavalArt.Button(NavalButtonStyle.Primary, NavalButtonState.Normal), MenuArt.Brass);
        var silver = Fill("Silver", button.Transform);
        Picture(silver, MenuArt.PanelDark, MenuArt.Steel);
        Label(button.Transform, "Label", text, 42f).WrapText = false;
        return new UiLeaderboardTab { button = button, golden = golden.GameObject, silver = silver.GameObject };
    }

    private static UiText StatusLabel(RectTransform parent, float y)
    {
        var label = PlacedLabel("Status", parent, Top, new Vector2(0f, y), new Vector2(1000f, 60f), "", 42f);
        label.Color = MenuArt.Foam;
        // Starts inactive as well as empty, so setting the text alone shows nothing: the object
        // has to be activated too.
        label.GameObject.SetActive(false);
        return label;
    }
}
