/*
 * Builds two pieces of the menu in code: the start button with its progress bar, and the campaign
 * page with the season title, day tiles and challenge panel. Each builder lays out rectangles,
 * pictures and labels, then hands the ones that change to a component through its fields.
 * BuildCampaignPage drives the page: it calls BuildDayTile for each tile and then
 * BuildChallengePanel, which makes the row template with BuildChallengeRow. No progress is read
 * here, so the labels for it start empty or at a placeholder.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

public static partial class MenuScene
{
    /// <summary>Tiles on the campaign page: enough for the longest authored season.</summary>
    public const int DayTileCount = 6;

    /// <summary>
    /// The words hang from the button's top and the progress track sits at its bottom.
    /// MenuStartButton goes on the button's own object and is given the parts it works with.
    /// </summary>
    private static MenuStartButton BuildPlayButton(RectTransform page)
    {
        var button = Button("PlayButton", page, Bottom, new Vector2(0f, 270f), new Vector2(660f, 210f), MenuArt.PlayButton, MenuArt.Go);
        var label = PlacedLabel("PlayLabel", button.Transform, Top, new Vector2(0f, -18f), new Vector2(600f, 110f), "شروع نبرد", 76f);
        // Kept out of hit testing, so a tap on the words lands on the button's picture behind
        // them.
        label.RaycastTarget = false;
        // The track is 420 wide and shifted 40 left, so it runs from -250 to 170 about the centre.
        // The percent label, 120 wide at 250, starts at 190 and stays 20 clear of it.
        var track = Place("LatestLevelTrack", button.Transform, Bottom, new Vector2(-40f, 28f), new Vector2(420f, 34f));
        Picture(track, MenuArt.Bar, MenuArt.Ink.WithAlpha(0.7f));
        var fill = RightToLeftFill(Picture(Inset("LatestLevelFill", track), null, MenuArt.Brass));
        fill.Color = MenuArt.Brass;
        var play = button.GameObject.AddComponent<MenuStartButton>();
        play.startButton = button;
        play.latestLevelProgressFill = fill;
        play.latestLevelProgressText = PlacedLabel("LatestLevelPercent", button.Transform, Bottom, new Vector2(250f, 20f), new Vector2(120f, 50f), "0%", 36f);
        return play;
    }

    private static MenuSeasonProgressUI BuildCampaignPage(RectTransform page)
    {
        var campaignRect = Fill("CampaignPage", page);
        var campaign = campaignRect.GameObject.AddComponent<MenuSeasonProgressUI>();

        var title = Place("SeasonTitle", campaignRect, Top, new Vector2(0f, -240f), new Vector2(760f, 170f));
        // The title and the day row each get their own CanvasGroup, so either can fade as a whole
        // while the arrows stay as they are.
        campaign.seasonTitleGroup = title.GameObject.AddComponent<CanvasGroup>();
        Picture(title, MenuArt.SeasonBanner, MenuArt.NavyLight);
        campaign.seasonText = Label(title, "SeasonText", "", 64f);
        campaign.seasonText.RectTransform.Stretch(60f, 20f, 60f, 20f);
        // Right is backwards for a right-to-left reader: the previous season sits on the right.
        campaign.previousSeasonButton = Button("PreviousSeason", campaignRect, Top, new Vector2(450f, -265f), new Vector2(120f, 120f),
            MenuArt.ArrowRight, MenuArt.Steel);
        campaign.nextSeasonButton = Button("NextSeason", campaignRect, Top, new Vector2(-450f, -265f), new Vector2(120f, 120f),
            MenuArt.ArrowLeft, MenuArt.Steel);

        var row = Place("DaySlots", campaignRect, Top, new Vector2(0f, -460f), new Vector2(1040f, 240f));
        campaign.daySlotsGroup = row.GameObject.AddComponent<CanvasGroup>();
        // The list is in day order: index i holds the tile named Day i + 1, beginning with the
        // rightmost.
        for (int i = 0; i < DayTileCount; i++) campaign.daySlots.Add(BuildDayTile(row, i));

        // Across the 520 width the label takes 300 from the right and the summary 160 from the
        // left, each with a margin of 30. That uses it all up, so widening one means narrowing the
        // other.
        var open = Button("ChallengesButton", campaignRect, Top, new Vector2(0f, -760f), new Vector2(520f, 120f), MenuArt.Panel, MenuArt.Navy);
        PlacedLabel("ChallengesLabel", open.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 90f), "چالش‌ها", 50f,
            TextAnchor.MiddleRight);
        campaign.challengeSummaryText = PlacedLabel("ChallengeSummary", open.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(160f, 90f),
            "", 46f, TextAnchor.MiddleLeft);
        campaign.challengeRedDot = Dot(open.Transform, "RedDot", new Vector2(1f, 1f), new Vector2(6f, 6f), 38f);
        campaign.challengeOpenButton = open;
        // The panel is a child of page, not of campaignRect, and is added after it, so it draws
        // over the campaign page and is not hidden along with it.
        BuildChallengePanel(campaign, page);
        return campaign;
    }

    /// <summary>
    /// Tiles are 165 wide at a step of 173.5, which leaves gaps of 8.5. Six of them span 5 * 173.5
    /// + 165 = 1032.5 of the row's 1040, so raising DayTileCount needs a smaller step or a wider
    /// row.
    /// </summary>
    private static SeasonDayProgressSlot BuildDayTile(RectTransform row, int index)
    {
        // Day order runs right to left.
        var rt = Place("Day " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row, new Vector2(1f, 0.5f),
            new Vector2(-index * 173.5f, 0f), new Vector2(165f, 230f));
        var background = Picture(rt, MenuArt.DayTileNormal, MenuArt.NavyLight, raycast: true);
        var tile = rt.GameObject.AddComponent<SeasonDayProgressSlot>();
        // The tile starts with the plain background; the four sprites are stored so that the slot
        // can swap it for a selected day, a boss day or both.
        tile.background = background;
        tile.normalSprite = MenuArt.DayTileNormal;
        tile.selectedSprite = MenuArt.DayTileSelected;
        tile.bossSprite = MenuArt.DayTileBoss;
        tile.selectedBossSprite = MenuArt.DayTileSelectedBoss;
        var dayRoot = Place("DayNumber", rt, Centre, new Vector2(0f, 22f), new Vector2(150f, 100f));
        tile.dayText = Label(dayRoot, "DayText", "", 72f);
        tile.dayTextRoot = dayRoot;

        var reward = Place("Reward", rt, Bottom, new Vector2(0f, 8f), new Vector2(155f, 70f));
        tile.rewardRoot = reward.GameObject;
        tile.oilOrGoldRewardImage = Picture(Place("Currency", reward, new Vector2(1f, 0.5f), new Vector2(-2f, 0f), new Vector2(50f, 50f)), MenuArt.Coin, MenuArt.Brass);
        tile.boxRewardImage = Picture(Place("Chest", reward, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)), MenuArt.Chest, MenuArt.Brass);
        // Centred at -22 and 96 wide, the amount ends at 26, just where the currency picture
        // begins (25.5). It also lies over the chest's place and, being added later, draws on top
        // of it.
        tile.rewardAmountText = PlacedLabel("Amount", reward, new Vector2(0.5f, 0.5f), new Vector2(-22f, 0f), new Vector2(96f, 60f), "", 32f);
        tile.coinRewardSprite = MenuArt.Coin;
        tile.oilBarrelRewardSprite = MenuArt.Barrel;
        tile.fallbackBoxRewardSprite = MenuArt.Chest;
        var claimed = Place("Claimed", rt, new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(58f, 58f));
        Picture(claimed, MenuArt.Claimed, MenuArt.Go);
        tile.claimedRewardObject = claimed.GameObject;
        tile.challengeRedDot = Dot(rt, "RedDot", new Vector2(1f, 1f), new Vector2(-4f, -4f), 34f);
        return tile;
    }

    private static void BuildChallengePanel(MenuSeasonProgressUI campaign, RectTransform page)
    {
        // The shade fills the page and takes raycasts, so taps beside the panel do not reach the
        // campaign page behind. It is also the object stored as challengePage, so one switch shows
        // or hides shade and panel together.
        var cover = Fill("ChallengePage", page);
        Picture(cover, null, MenuArt.Shade, raycast: true);
        var panel = Place("Panel", cover, Centre, new Vector2(0f, 60f), new Vector2(960f, 1160f));
        Picture(panel, MenuArt.Frame, MenuArt.Navy);
        campaign.challengePageTitleText = PlacedLabel("Title", panel, Top, new Vector2(0f, -40f), new Vector2(700f, 110f), "", 64f);
        campaign.challengeCloseButton = Button("Close", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(110f, 110f), MenuArt.RoundButton,
            MenuArt.Signal, "×", 70f);
        // A late day has more challenges than the panel shows at once: the rows scroll.
        var view = Place("RowsScroll", panel, Top, new Vector2(0f, -180f), new Vector2(880f, 940f));
        var rows = VerticalScroll(view, "Rows", startsAtTop: true).Content!;
        // Sizes the content to its rows, which is what gives the scroll its range. Three rows need
        // 3 * 290 + 2 * 24 = 918 and fit the 940 view; four need 1232 and scroll.
        rows.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        campaign.challengeRoot = rows;
        BuildChallengeRow(rows);
        campaign.challengePage = cover.GameObject;
        cover.GameObject.SetActive(false);
    }

    /// <summary>The row template the campaign page copies; its children are found by these names.</summary>
    private static void BuildChallengeRow(RectTransform rows)
    {
        // Object names in this template serve as lookup keys, so keep their exact spelling, or
        // change it together with the code that searches for them.
        var row = Place("Challange 1", rows, Top, Vector2.Zero, new Vector2(880f, 290f));
        // Copies are stacked below the first by a vertical layout.
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24f;
        // With both flags off, each row keeps its own height of 290 and spare room is not shared
        // out among a few rows.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        Picture(row, MenuArt.PanelDark, MenuArt.Ink.WithAlpha(0.85f));
        var text = PlacedLabel("Challange Text", row, new Vector2(1f, 1f), new Vector2(-30f, -20f), new Vector2(820f, 110f), "", 42f, TextAnchor.MiddleRight);
        // The track reaches 550 in from the right edge of the 880 wide row, and the claim button
        // ends 290 from the left, which leaves 40 between them.
        var track = Place("Track", row, new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(520f, 44f));
        Picture(track, MenuArt.Bar, MenuArt.Ink);
        var fill = RightToLeftFill(Picture(Inset("Fill", track), null, MenuArt.Brass));
        fill.Color = MenuArt.Brass;
        var progress = PlacedLabel("Progress", track, Centre, Vector2.Zero, new Vector2(300f, 44f), "", 34f);
        var claim = Button("Button", row, new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(260f, 110f), MenuArt.PlayButton, MenuArt.Go);
        Picture(Place("Coin", claim.Transform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(64f, 64f)), MenuArt.Coin, MenuArt.Brass);
        var coin = PlacedLabel("CoinTxt", claim.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(160f, 90f), "", 44f);
    }
}
