/*
 * Builds the shop page, its two overlays and the slot objects through which the shop components
 * reach their widgets. BuildShopTab is the entry: it finds the tab, registers the art, loads the
 * chests and builds the chest reveal first, because both the pack panel and the chest shop keep a
 * reference to it. The sections then go into one scroll body at fixed offsets from its top, so
 * moving or enlarging one means shifting those below it. Rows run from right to left. Product ids,
 * amounts and gold prices travel in the slots; the store price labels are only text on the
 * buttons.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>
/// The Shop tab's page: the pack panel at the top, the chest offers, the oil for gold and the daily
/// free oil in one scroll area; the chest chance panel and the chest reveal over the whole menu.
/// </summary>
public static partial class MenuScene
{
    public const string ShopPageName = "ShopPage";
    /// <summary>
    /// Must reach past the lowest cards: the oil row starts 2100 below the top and is 380 high, so
    /// it ends at 2480 and leaves a margin of 40. Raise this when a section grows or is added, or
    /// the last cards can't be scrolled fully into view.
    /// </summary>
    public const float ShopContentHeight = 2520f;

    /// <summary>The packs on offer: product ids, contents and the price labels the store would show.</summary>
    private static readonly (string Id, int Gold, string Price)[] s_goldPacks =
    [
        ("gold_pack_small", 500, "۴۹٬۰۰۰ ریال"), ("gold_pack_medium", 1200, "۹۹٬۰۰۰ ریال"), ("gold_pack_large", 3000, "۱۹۹٬۰۰۰ ریال"),
    ];

    /// <summary>The starter pack's price label, on its shop card and on the buy button of its popup.</summary>
    public const string StarterPackPrice = "۲۹٬۰۰۰ ریال";

    /// <summary>
    /// Oil amount and its price in gold. Larger packs cost less per unit: 10 gold, then 9, then
    /// about 8.1. The position in the list also picks the card's picture and its place in the row.
    /// </summary>
    private static readonly (int Oil, int Gold)[] s_oilPacks = [(100, 1000), (300, 2700), (800, 6500)];

    /// <summary>
    /// Fills the navigation's shop tab. The page goes under the content area, while the reveal and
    /// the chance panel go under the menu's root so that they can cover everything.
    /// </summary>
    private static void BuildShopTab(MenuBottomNavigation navigation, RectTransform content, RectTransform root)
    {
        // Without a shop tab nothing is built, and the navigation's shopSection stays as it was.
        int index = navigation.FindTabIndex(MenuPageId.Shop);
        if (index < 0 || navigation.tabs[index] is not { } tab) return;
        // Both art sets are registered before the first picture is looked up in the steps below.
        ShopArt.EnsureRegistered();
        UpgradeArt.EnsureRegistered();
        // Without content the list is empty and the shop is still built: the chest slots then hold
        // no chest, and the special packs come without one.
        var chests = ContentLoader.LoadDefault()?.Chests.ToArray() ?? [];
        var opening = BuildChestReveal(root, chests);
        var page = Fill(ShopPageName, content);
        // Hidden before its components are added, because a hidden object runs nothing: their
        // start-up waits until the slots below are filled in.
        page.GameObject.SetActive(false);
        BuildResourceStrip(page);

        var view = UiFactory.CreateRect("ShopScroll", page);
        // The list ends a little above the tab bar, so its last cards are never under it.
        view.Stretch(0f, TabBarHeight + 10f, 0f, 220f);
        var scroll = VerticalScroll(view, "ShopContent", ShopContentHeight);
        // Every section below hangs from the top of this body, so their y offsets are negative and
        // share one scale.
        var body = scroll.Content!;

        var packs = BuildPackPanel(page, body, chests, opening);
        // Sits on the page beside the ShopManager added above; the two share one chest reveal.
        var shop = page.GameObject.AddComponent<MenuChestShopUI>();
        shop.shopScrollView = scroll;
        shop.openingUI = opening;
        BuildChestOffers(shop, body, chests);
        BuildOilOffers(shop, body);
        BuildChestChance(shop, root);
        _ = packs;
        // Linked last, when the slots and both overlays are complete.
        navigation.shopSection = shop;
        tab.pageRoot = page.GameObject;
    }

    /// <summary>
    /// A ribbon 90 high at offset y. Callers start their cards 110 below that y, which leaves a gap
    /// of 20: the packs header at -20 ends at -110 and its cards begin at -130.
    /// </summary>
    private static RectTransform SectionHeader(RectTransform body, string name, string text, float y)
    {
        var header = Place(name, body, Top, new Vector2(0f, y), new Vector2(1000f, 90f));
        Picture(header, ShopArt.Get(ShopArt.RibbonId), MenuArt.Signal);
        Label(header, "Text", text, 50f);
        return header;
    }

    // ---- Packs ---------------------------------------------------------------------------------

    private static ShopManager BuildPackPanel(RectTransform page, RectTransform body, ChestData[] chests, ChestOpeningUI opening)
    {
        // Both kinds of pack are handed to this manager, gold packs and special packs, each as an
        // array of slots.
        var manager = page.GameObject.AddComponent<ShopManager>();
        manager.chestOpeningUI = opening;
        SectionHeader(body, "PacksHeader", "بسته‌های ویژه", -20f);
        var badge = Place("FirstPurchaseX2", body, new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(190f, 90f));
        Picture(badge, NavalArt.Button(NavalButtonStyle.Confirm, NavalButtonState.Normal), MenuArt.Go);
        Label(badge, "Text", "۲× خرید اول", 36f);
        // The manager gets the whole badge object, so plate and text are shown or hidden together.
        manager.firstGoldPurchaseX2UI = badge.GameObject;

        var goldSlots = new List<GoldPackSlot?>();
        for (int i = 0; i < s_goldPacks.Length; i++)
        {
            var (id, gold, price) = s_goldPacks[i];
            // Cards are 320 wide and step by 340 to the left: the right edges lie at -40, -380 and
            // -720, and the third card ends at -1040, where the other rows end too. A fourth would
            // begin beyond that.
            var card = Place("GoldPack " + i, body, new Vector2(1f, 1f), new Vector2(-40f - i * 340f, -130f), new Vector2(320f, 420f));
            Picture(card, MenuArt.Panel, MenuArt.Navy);
            // The picture goes by position in the list, not by product id, so reordering the packs
            // changes which picture each one gets.
            Picture(Place("Art", card, Top, new Vector2(0f, -20f), new Vector2(220f, 220f)), ShopArt.Get(ShopArt.GoldPackId(i)), MenuArt.Brass);
            var amount = PlacedLabel("Amount", card, Top, new Vector2(0f, -235f), new Vector2(300f, 60f), GameplayUiText.FormatNumber(gold), 48f);
            amount.Color = NavalPalette.BrassLight;
            // Left empty here; the slot passes it on so that a gift text can be written later.
            var gift = PlacedLabel("Gift", card, Top, new Vector2(0f, -290f), new Vector2(300f, 44f), "", 32f);
            gift.Color = MenuArt.Go;
            var buy = Button("Buy", card, Bottom, new Vector2(0f, 14f), new Vector2(290f, 80f), MenuArt.PlayButton, MenuArt.Go, price, 34f);
            goldSlots.Add(new GoldPackSlot { productId = id, amount = gold, buyButton = buy, giftText = gift });
        }
        manager.goldPacks = goldSlots.ToArray();

        // Takes the first chest of the tier, or null when the content has none; the pack then
        // shows no chest and its slot carries none.
        var rare = Array.Find(chests, c => c.Tier == ChestTier.Rare);
        var epic = Array.Find(chests, c => c.Tier == ChestTier.Epic);
        manager.specialPacks =
        [
            SpecialPack(body, 0, "starter_pack", "بستهٔ شروع", 500, 200, 2, rare, StarterPackPrice, starter: true),
            SpecialPack(body, 1, "special_pack_fleet", "بستهٔ ناوگان", 2500, 600, 5, epic, "۲۴۹٬۰۰۰ ریال", starter: false),
        ];
        return manager;
    }

    /// <summary>
    /// One wide card and the slot that describes it. The amounts are used twice, for the gift icons
    /// and for the slot's data, so the card shows what the slot holds. The starter flag picks the
    /// brass frame tint and is stored as marksStarterPackBought.
    /// </summary>
    private static SpecialPackSlot SpecialPack(RectTransform body, int index, string id, string title, int gold, int oil, int drones, ChestData? chest,
        string price, bool starter)
    {
        // Cards are 490 wide and step by 510, so the two span -40 to -530 and -550 to -1040. They
        // begin 20 below the gold cards, which end at -550.
        var card = Place("SpecialPack " + index, body, new Vector2(1f, 1f), new Vector2(-40f - index * 510f, -570f), new Vector2(490f, 380f));
        Picture(card, MenuArt.Frame, starter ? MenuArt.Brass : MenuArt.NavyLight);
        PlacedLabel("Title", card, Top, new Vector2(0f, -16f), new Vector2(440f, 64f), title, 46f).Color = NavalPalette.BrassLight;
        // The gifts of the pack, right to left: gold, oil, drones and the chest.
        (Sprite? Icon, string Text)[] gifts =
        [
            (MenuArt.Coin, GameplayUiText.FormatNumber(gold)), (MenuArt.Barrel, GameplayUiText.FormatNumber(oil)),
            (NavalArt.Get(NavalArt.IconDrone), GameplayUiText.FormatNumber(drones)),
            (chest is null ? null : ShopArt.Chest(chest.Tier, false), chest is null ? "" : "۱"),
        ];
        for (int g = 0; g < gifts.Length; g++)
        {
            // A gift without a picture is left out together with its amount. The place comes from
            // g, so a skipped gift leaves its place empty; the chest is last, so a pack without
            // one shows no hole.
            if (gifts[g].Icon is null) continue;
            // Cells are 105 wide and step by 113. The fourth starts at -359 and ends at -464,
            // inside the card's 490.
            var cell = Place("Gift " + g, card, new Vector2(1f, 1f), new Vector2(-20f - g * 113f, -90f), new Vector2(105f, 150f));
            Picture(Place("Icon", cell, Top, Vector2.Zero, new Vector2(96f, 96f)), gifts[g].Icon, MenuArt.Brass);
            PlacedLabel("Amount", cell, Bottom, Vector2.Zero, new Vector2(105f, 48f), gifts[g].Text, 34f);
        }
        var countdown = PlacedLabel("Countdown", card, Bottom, new Vector2(0f, 110f), new Vector2(440f, 48f), "", 34f);
        countdown.Color = MenuArt.SteelLight;
        // Built without a caption, so that the price can be a separate label whose reference goes
        // into the slot.
        var buy = Button("Buy", card, Bottom, new Vector2(0f, 16f), new Vector2(330f, 90f), MenuArt.PlayButton, MenuArt.Go);
        var priceText = Label(buy.Transform, "Price", price, 38f);
        return new SpecialPackSlot
        {
            productId = id, goldAmount = gold, oilAmount = oil, droneAmount = drones, chestReward = chest, marksStarterPackBought = starter,
            buyButton = buy, countdownText = countdown, priceText = priceText,
        };
    }

    // ---- Chests and oil ------------------------------------------------------------------------

    private static void BuildChestOffers(MenuChestShopUI shop, RectTransform body, ChestData[] chests)
    {
        // Four cards are built whatever the number of chests. With three chests the fourth slot
        // holds null, and a fifth chest would get no card here.
        SectionHeader(body, "ChestsHeader", "صندوق‌ها", -980f);
        var slots = new ChestShopSlot?[4];
        for (int i = 0; i < slots.Length; i++)
        {
            // Two columns, filled right then left, two cards to a row. Card 3 has an odd index and
            // 3 / 2 = 1, so it sits at x -550 and y -1530. Cards are 420 high in steps of 440, so
            // the last row ends at -1950, above the oil header.
            float x = i % 2 == 0 ? -40f : -550f;
            float y = -1090f - (i / 2) * 440f;
            var card = Place("Chest " + i, body, new Vector2(1f, 1f), new Vector2(x, y), new Vector2(490f, 420f));
            Picture(card, MenuArt.Panel, MenuArt.Navy);
            var image = Picture(Place("ChestImage", card, Top, new Vector2(0f, -50f), new Vector2(240f, 240f)), null, Color.White);
            // Chest pictures of different shapes keep their proportions inside the 240 square.
            image.PreserveAspect = true;
            var title = PlacedLabel("Title", card, Top, new Vector2(0f, -12f), new Vector2(400f, 60f), "", 44f);
            title.Color = NavalPalette.BrassLight;
            var info = Button("Info", card, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(80f, 80f), MenuArt.RoundButton, MenuArt.NavyLight, "؟", 48f);
            var buy = Button("Buy", card, Bottom, new Vector2(0f, 16f), new Vector2(300f, 100f), MenuArt.PlayButton, MenuArt.Go);
            Picture(Place("Coin", buy.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(70f, 70f)), MenuArt.Coin, MenuArt.Brass);
            var price = PlacedLabel("Price", buy.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(180f, 80f), "", 46f);
            var odds = PlacedLabel("Odds", card, Bottom, new Vector2(0f, 120f), new Vector2(400f, 40f), "", 28f);
            // Picture, title, price and odds are still blank; the slot carries the chest together
            // with the widgets that are to show it.
            slots[i] = new ChestShopSlot
            {
                chest = i < chests.Length ? chests[i] : null, purchaseButton = buy, infoButton = info, chestImage = image, titleText = title,
                priceText = price, oddsPreviewText = odds,
            };
        }
        shop.chestSlots = slots;
    }

    /// <summary>
    /// The free card takes the rightmost place and the paid packs follow to its left, all in one
    /// row.
    /// </summary>
    private static void BuildOilOffers(MenuChestShopUI shop, RectTransform body)
    {
        SectionHeader(body, "OilHeader", "نفت", -1990f);
        var free = Place("FreeOil", body, new Vector2(1f, 1f), new Vector2(-40f, -2100f), new Vector2(235f, 380f));
        Picture(free, MenuArt.Frame, MenuArt.Go);
        PlacedLabel("Title", free, Top, new Vector2(0f, -12f), new Vector2(220f, 50f), "رایگان", 40f).Color = MenuArt.Go;
        // Shares its picture with the first paid pack, as both ask for index 0.
        Picture(Place("Art", free, Top, new Vector2(0f, -60f), new Vector2(170f, 170f)), ShopArt.Get(ShopArt.OilPackId(0)), MenuArt.Ink);
        // The amount is set on the slot and the label below reads it from there, so changing it
        // here changes both.
        var freeDaily = new DailyFreeOilSlot { oilAmount = 25 };
        PlacedLabel("Amount", free, Top, new Vector2(0f, -230f), new Vector2(220f, 50f), "+" + GameplayUiText.FormatNumber(freeDaily.oilAmount), 40f);
        freeDaily.claimButton = Button("Claim", free, Bottom, new Vector2(0f, 12f), new Vector2(210f, 84f), MenuArt.PlayButton, MenuArt.Go);
        freeDaily.text = Label(freeDaily.claimButton.Transform, "Text", "", 36f);
        shop.dailyFreeOil = freeDaily;

        // The slot array is sized from the pack list, so the two can't differ in length.
        var packs = new OilPackShopSlot?[s_oilPacks.Length];
        for (int i = 0; i < packs.Length; i++)
        {
            var (oil, gold) = s_oilPacks[i];
            // The free card spans -40 to -275, so the first pack starts at -295 after a gap of 20.
            // Steps of 255 put the third at -805 to -1040; a fourth would pass the edge the other
            // rows keep.
            var card = Place("OilPack " + i, body, new Vector2(1f, 1f), new Vector2(-295f - i * 255f, -2100f), new Vector2(235f, 380f));
            Picture(card, MenuArt.Panel, MenuArt.Navy);
            Picture(Place("Art", card, Top, new Vector2(0f, -30f), new Vector2(180f, 180f)), ShopArt.Get(ShopArt.OilPackId(i)), MenuArt.Ink);
            var amount = PlacedLabel("Amount", card, Top, new Vector2(0f, -220f), new Vector2(220f, 56f), "", 44f);
            var buy = Button("Buy", card, Bottom, new Vector2(0f, 12f), new Vector2(210f, 84f), MenuArt.PlayButton, MenuArt.Go);
            Picture(Place("Coin", buy.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(54f, 54f)), MenuArt.Coin, MenuArt.Brass);
            var price = PlacedLabel("Price", buy.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 70f), "", 36f);
            // Unlike the gold cards, amount and price are stored as numbers and their labels are
            // left empty here.
            packs[i] = new OilPackShopSlot { oilAmount = oil, priceGold = gold, purchaseButton = buy, amountText = amount, priceText = price };
        }
        shop.oilPackSlots = packs;
    }

    /// <summary>
    /// Builds the panel around a single sample row, a title with a card grid, and one hidden
    /// preview card. The shop component gets references to these and to the cover, which starts
    /// hidden.
    /// </summary>
    private static void BuildChestChance(MenuChestShopUI shop, RectTransform root)
    {
        var cover = Fill("ChestChance", root);
        Picture(cover, null, MenuArt.Shade, raycast: true);
        var panel = Place("ChancePanel", cover, Centre, new Vector2(0f, 40f), new Vector2(1000f, 1500f));
        Picture(panel, MenuArt.Frame, MenuArt.Navy, raycast: true);
        shop.chestChanceRoot = cover.GameObject;
        shop.chestChanceTitleText = PlacedLabel("Title", panel, Top, new Vector2(0f, -40f), new Vector2(760f, 90f), "", 56f);
        shop.chestChanceTitleText.Color = NavalPalette.BrassLight;
        shop.chestChanceCloseButton = Button("Close", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(100f, 100f), MenuArt.RoundButton, MenuArt.Signal, "×", 64f);
        var oilRow = Place("OilRow", panel, Top, new Vector2(0f, -140f), new Vector2(900f, 70f));
        Picture(Place("Icon", oilRow, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)), MenuArt.Barrel, MenuArt.Ink);
        shop.chestChanceOilText = PlacedLabel("Oil", oilRow, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(500f, 64f), "", 42f, TextAnchor.MiddleRight);

        // A chest with many chance groups has more rows than the panel shows at once: the rows scroll.
        var view = Place("ChanceScroll", panel, Top, new Vector2(0f, -230f), new Vector2(920f, 1240f));
        var rows = VerticalScroll(view, "Rows", startsAtTop: true).Content!;
        // The fitter takes the content's height from the layout group, so the scroll range follows
        // the rows. One group needs 56 + 10 + 260 = 326.
        rows.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = true;
        var title = PlacedLabel("Chance Title 1", rows, Top, Vector2.Zero, new Vector2(920f, 56f), "", 40f, TextAnchor.MiddleRight);
        title.Color = MenuArt.Brass;
        // The layout group sets the children's heights, so each row states its own; a still empty
        // title would otherwise have no text to take its height from.
        title.GameObject.AddComponent<LayoutElement>().PreferredHeight = 56f;
        var grid = Place("Chance Grid 1", rows, Top, Vector2.Zero, new Vector2(920f, 260f));
        grid.GameObject.AddComponent<LayoutElement>().PreferredHeight = 260f;
        var gridLayout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Five cells of 170 with four gaps of 12 take 898 of the 920 available, so a sixth column
        // would not fit. The preferred height of 260 holds one line of 250-high cards.
        gridLayout.CellSize = new Vector2(170f, 250f);
        gridLayout.Spacing = new Vector2(12f, 10f);
        // Cards fill from the upper right, to match the right-to-left menu.
        gridLayout.StartCorner = GridCorner.UpperRight;
        gridLayout.ChildAlignment = TextAnchor.UpperRight;
        gridLayout.Constraint = GridConstraint.FixedColumnCount;
        gridLayout.ConstraintCount = 5;
        // The title is the grid's sibling, not its child, so the row keeps both: acting on root
        // alone leaves the title as it is.
        shop.chestChanceRows = [new ChestChanceRow { root = grid.GameObject, chanceText = title }];
        // The same 170 by 250 as a grid cell, so the card's inner layout fits the size the grid
        // gives it.
        var preview = CardWidget("ChancePreview", panel, new Vector2(170f, 250f));
        preview.GameObject.SetActive(false);
        shop.chestChanceCardPrefab = preview;
        cover.GameObject.SetActive(false);
    }

    // ---- Chest reveal --------------------------------------------------------------------------

    private static ChestOpeningUI BuildChestReveal(RectTransform root, ChestData[] chests)
    {
        // The component lives on an always-active holder so its start-up restore runs while the overlay is hidden.
        var host = Fill("ChestOpening", root);
        var opening = host.GameObject.AddComponent<ChestOpeningUI>();
        var cover = Fill("ChestOpeningOverlay", host);
        Picture(cover, null, MenuArt.Ink.WithAlpha(0.92f), raycast: true);
        // Only the overlay is the root to show and hide. Passing the host instead would switch off
        // the component itself.
        opening.root = cover.GameObject;
        // These are all the chests of the content, not a list of rewards owed to the player.
        opening.pendingRewardChests = chests;
        opening.oilSprite = MenuArt.Barrel;
        opening.titleText = PlacedLabel("Title", cover, Top, new Vector2(0f, -170f), new Vector2(900f, 110f), "", 72f);
        opening.titleText.Color = NavalPalette.BrassLight;
        // The chest, its open picture and the rays behind them burst open together on the "Open" trigger.
        var chest = Place("Chest", cover, Centre, new Vector2(0f, 330f), new Vector2(900f, 900f));
        // The rays are added first so that both chest pictures are drawn over them. Those two
        // share one centre and the same 520 box, so changing from closed to open does not shift
        // the chest.
        Picture(Place("Rays", chest, Centre, Vector2.Zero, new Vector2(900f, 900f)), ShopArt.Get(ShopArt.RaysId), MenuArt.Brass);
        opening.closedChestImage = Picture(Place("ClosedChest", chest, Centre, Vector2.Zero, new Vector2(520f, 520f)), null, Color.White);
        opening.closedChestImage.PreserveAspect = true;
        opening.openChestImage = Picture(Place("OpenChest", chest, Centre, Vector2.Zero, new Vector2(520f, 520f)), null, Color.White);
        opening.openChestImage.PreserveAspect = true;
        opening.animator = chest.GameObject.AddComponent<Animator>();
        opening.animator.Controller = UiAnimations.Chest;
        // Unscaled time keeps the reveal moving even while the game's time scale is zero; the
        // entrance below does the same.
        opening.animator.UpdateMode = AnimationUpdateMode.UnscaledTime;
        cover.GameObject.AddComponent<CanvasGroup>();
        var entrance = cover.GameObject.AddComponent<ClipAnimation>();
        entrance.Clip = UiAnimations.ChestRevealEntrance;
        entrance.UpdateMode = AnimationUpdateMode.UnscaledTime;
        var rewards = Place("Rewards", cover, Centre, new Vector2(0f, -240f), new Vector2(1040f, 360f));
        // The row places the tiles without resizing them, so they keep their own 196 by 340. Five
        // tiles with four gaps of 12 take 1028 of the 1040 available.
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        // Puts the first reward at the right end of the row.
        row.ReverseArrangement = true;
        opening.rewardContent = rewards;
        // Both sample tiles hang from the overlay, not from the reward row, so they are never
        // among the row's own children.
        opening.powerupRewardPrefab = RevealCardTile(cover);
        opening.oilRewardPrefab = RevealOilTile(cover);
        opening.closeButton = Button("Close", cover, Bottom, new Vector2(0f, 260f), new Vector2(460f, 130f), MenuArt.PlayButton, MenuArt.Go, "بستن", 54f);
        return opening;
    }

    /// <summary>
    /// Returns only the root of a hidden sample tile, with no component that refers to its parts.
    /// Code that fills in a copy has to reach them through the hierarchy, so treat the child names,
    /// their nesting and their order as something others may depend on.
    /// </summary>
    private static GameObject RevealCardTile(RectTransform parent)
    {
        var tile = Place("CardReward", parent, Centre, Vector2.Zero, new Vector2(196f, 340f));
        Picture(tile, MenuArt.PanelDark, MenuArt.Ink);
        var art = Picture(Place("CardImage", tile, Top, new Vector2(0f, -10f), new Vector2(150f, 200f)), null, Color.White);
        art.PreserveAspect = true;
        PlacedLabel("Name", tile, Top, new Vector2(0f, -212f), new Vector2(186f, 40f), "", 26f);
        PlacedLabel("TierText", tile, new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(90f, 50f), "", 40f).Color = NavalPalette.BrassLight;
        var track = Place("Bar", tile, Bottom, new Vector2(0f, 14f), new Vector2(176f, 44f));
        Picture(track, MenuArt.Bar, MenuArt.Ink);
        // The fill grows from the right, and is added before the count label so that the number
        // stays readable on top of it.
        var fill = RightToLeftFill(Picture(Inset("Fill", track), null, MenuArt.Go));
        PlacedLabel("Collected", track, Centre, Vector2.Zero, new Vector2(176f, 44f), "", 28f);
        var arrow = Place("Upgrade", tile, new Vector2(0f, 0f), new Vector2(-14f, 40f), new Vector2(64f, 64f));
        Picture(arrow, ShopArt.Get(ShopArt.UpgradeArrowId), MenuArt.Go);
        // The arrow starts hidden on its own, so showing a tile does not show the arrow with it.
        arrow.GameObject.SetActive(false);
        tile.GameObject.SetActive(false);
        return tile.GameObject;
    }

    /// <summary>
    /// The counterpart of the card tile, of the same size so that both line up in one row. Its icon
    /// has no picture yet; the oil picture is held by the reveal component as oilSprite.
    /// </summary>
    private static GameObject RevealOilTile(RectTransform parent)
    {
        var tile = Place("OilReward", parent, Centre, Vector2.Zero, new Vector2(196f, 340f));
        Picture(tile, MenuArt.PanelDark, MenuArt.Ink);
        Picture(Place("Icon", tile, Top, new Vector2(0f, -40f), new Vector2(150f, 150f)), null, Color.White);
        PlacedLabel("Amount", tile, Bottom, new Vector2(0f, 40f), new Vector2(186f, 70f), "", 52f).Color = NavalPalette.BrassLight;
        tile.GameObject.SetActive(false);
        return tile.GameObject;
    }
}
