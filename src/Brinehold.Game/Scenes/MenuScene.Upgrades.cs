/*
 * Builds the Upgrade tab's objects in code and stores references to them in two components on the
 * page: MenuWeaponUpgradeUI for weapons and power-up slots, and UpgradeSectionTabsUI for the
 * section buttons, the card collection and the card popup. BuildUpgradeTab finds the tab,
 * BuildUpgradePage creates both components, and the other builders fill their fields. Texts that
 * depend on the player's progress start empty here. The picker and the card popup hang from the
 * canvas root instead of the page, so they can cover the whole menu. The tab list must be filled
 * before BuildUpgradeTab runs.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>The Upgrade tab's page: the Weapons page with its card slots and picker, the Cards page and the card popup.</summary>
public static partial class MenuScene
{
    public const string UpgradePageName = "UpgradePage";
    /// <summary>
    /// Number of card widgets made ahead for the collection grid: with four columns, 16 fills four
    /// rows.
    /// </summary>
    public const int CollectionWidgetCount = 16;

    /// <summary>
    /// List order is screen order, starting at the right edge. The day is copied to
    /// requiredCompletedDay of the weapon's entry; the first two weapons carry 0.
    /// </summary>
    private static readonly (WeaponType Weapon, int RequiredDay)[] s_weaponOrder =
    [
        (WeaponType.Missile, 0), (WeaponType.Gun, 0), (WeaponType.SingleDrone, 4), (WeaponType.Missile2, 8),
    ];

    /// <summary>Builds the page under <paramref name="content"/> and gives it to the Upgrade tab.</summary>
    private static void BuildUpgradeTab(MenuBottomNavigation navigation, RectTransform content, RectTransform root)
    {
        // BuildTabBar must have run, since it adds the slots searched here. With no Upgrade tab,
        // or a null slot, the method returns before building anything, and
        // navigation.upgradeSection stays unset.
        int index = navigation.FindTabIndex(MenuPageId.Upgrade);
        if (index < 0 || navigation.tabs[index] is not { } tab) return;
        tab.pageRoot = BuildUpgradePage(navigation, content, root);
    }

    /// <summary>
    /// Creates the page, then its two components, then the content that fills them. The tabs
    /// component has to exist before BuildCardsPage and BuildCardInfo, which write into it, and the
    /// screen component before BuildWeaponsPage.
    /// </summary>
    private static GameObject BuildUpgradePage(MenuBottomNavigation navigation, RectTransform content, RectTransform root)
    {
        UpgradeArt.EnsureRegistered();
        var page = Fill(UpgradePageName, content);
        // The page is switched off before any component is added, so its components are not
        // enabled until the tab is opened, when their fields are already filled.
        page.GameObject.SetActive(false);
        BuildResourceStrip(page);
        var screen = page.GameObject.AddComponent<MenuWeaponUpgradeUI>();
        // If the default content cannot be loaded, the catalogue becomes an empty array instead of
        // null and the page is still built, only without cards.
        screen.powerupCatalog = ContentLoader.LoadDefault()?.Cards.ToArray() ?? [];

        var tabs = BuildSectionButtons(page);
        var weaponsRoot = PageArea("WeaponsRoot", page);
        var cardsRoot = PageArea("CardsRoot", page);
        BuildWeaponsPage(screen, weaponsRoot);
        // The picker's parent is the root, not the page, so hiding the page does not hide the
        // picker; it is shown and hidden through its own root object.
        screen.powerupPicker = BuildPicker(root);
        BuildCardsPage(tabs, cardsRoot);
        BuildCardInfo(tabs, root);
        tabs.weaponsRoot = weaponsRoot.GameObject;
        tabs.cardsRoot = cardsRoot.GameObject;
        tabs.weaponUpgradeUI = screen;
        navigation.upgradeSection = tabs;
        return page.GameObject;
    }

    private static RectTransform PageArea(string name, RectTransform page)
    {
        var area = UiFactory.CreateRect(name, page);
        // The margins keep both sections clear of their neighbours. The 230 at the bottom is
        // TabBarHeight (210) plus 20; the 330 at the top is the section buttons' lower edge (200 +
        // 110 = 310) plus 20. Change these together with the bar or the button row.
        area.Stretch(0f, 230f, 0f, 330f);
        area.GameObject.AddComponent<CanvasGroup>();
        return area;
    }

    private static UpgradeSectionTabsUI BuildSectionButtons(RectTransform page)
    {
        // Three buttons of 320 anchored at the right, centre and left of a 1000 wide row leave two
        // gaps of 20. Read from the right, the order is weapons, cards, specials.
        var row = Place("UpgradeSections", page, Top, new Vector2(0f, -200f), new Vector2(1000f, 110f));
        // The tabs component sits on the page so it is enabled whenever the Upgrade tab is.
        var tabs = page.GameObject.AddComponent<UpgradeSectionTabsUI>();
        tabs.weaponsSelectedSprite = tabs.cardsSelectedSprite = NavalArt.Button(NavalButtonStyle.Primary, NavalButtonState.Normal);
        tabs.weaponsUnselectedSprite = tabs.cardsUnselectedSprite = tabs.specialsUnselectedSprite = MenuArt.PanelDark;
        tabs.selectedTextColor = MenuArt.Ink;
        tabs.unselectedTextColor = MenuArt.Foam;
        tabs.weaponsButton = Button("WeaponsTab", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), MenuArt.PanelDark, MenuArt.Navy, "سلاح‌ها", 46f);
        tabs.cardsButton = Button("CardsTab", row, Centre, Vector2.Zero, new Vector2(320f, 110f), MenuArt.PanelDark, MenuArt.Navy, "کارت‌ها", 46f);
        tabs.specialsButton = Button("SpecialsTab", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), MenuArt.PanelDark, MenuArt.Navy, "ویژه", 46f);
        // The caption labels are created inside Button from the caption argument, so they are
        // looked up afterwards. A button built without a caption would give no such text to find.
        tabs.weaponsButtonText = tabs.weaponsButton.GetComponentInChildren<UiText>();
        tabs.cardsButtonText = tabs.cardsButton.GetComponentInChildren<UiText>();
        tabs.specialsButtonText = tabs.specialsButton.GetComponentInChildren<UiText>();
        tabs.cardsButtonRedDot = Dot(tabs.cardsButton.Transform, "RedDot", new Vector2(1f, 1f), new Vector2(-10f, -6f), 34f);
        return tabs;
    }

    // ---- Weapons page ---------------------------------------------------------------------------

    private static void BuildWeaponsPage(MenuWeaponUpgradeUI screen, RectTransform area)
    {
        var list = new List<WeaponMenuItem>();
        for (int i = 0; i < s_weaponOrder.Length; i++)
        {
            var (weapon, day) = s_weaponOrder[i];
            list.Add(WeaponEntry(area, weapon, day, i));
        }
        screen.weapons = list.ToArray();

        // The page is stacked from the top with 20 units between blocks: tiles from -20 to -280,
        // this panel from -300 to -940, the upgrade button from -960 to -1100, and the slots from
        // -1120. A taller block means moving everything under it.
        var panel = Place("SelectedWeapon", area, Top, new Vector2(0f, -300f), new Vector2(1000f, 640f));
        Picture(panel, MenuArt.Panel, MenuArt.Navy);
        screen.selectedWeaponNameText = PlacedLabel("WeaponName", panel, new Vector2(1f, 1f), new Vector2(-40f, -20f), new Vector2(560f, 90f), "", 58f, TextAnchor.MiddleRight);
        screen.selectedLevelText = PlacedLabel("WeaponLevel", panel, new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(340f, 90f), "", 44f, TextAnchor.MiddleLeft);
        screen.selectedLevelText.Color = MenuArt.Brass;
        // The two headers share their x offsets and width with the value columns built in the loop
        // below: -420 for the current level and -700 for the next one. Move a header and its
        // column together.
        PlacedLabel("NowHeader", panel, new Vector2(1f, 1f), new Vector2(-420f, -115f), new Vector2(220f, 60f), "اکنون", 36f).Color = MenuArt.SteelLight;
        PlacedLabel("NextHeader", panel, new Vector2(1f, 1f), new Vector2(-700f, -115f), new Vector2(220f, 60f), "سطح بعد", 36f).Color = MenuArt.Go;
        (string Label, Action<UiText, UiText> Set)[] rows =
        [
            ("ظرفیت", (a, b) => { screen.ammoCapacityText = a; screen.nextAmmoCapacityText = b; }),
            ("سرعت پر شدن", (a, b) => { screen.ammoRefillRateText = a; screen.nextAmmoRefillRateText = b; }),
            ("سرعت", (a, b) => { screen.speedText = a; screen.nextSpeedText = b; }),
            ("قدرت", (a, b) => { screen.powerText = a; screen.nextPowerText = b; }),
            ("شعاع", (a, b) => { screen.radiusText = a; screen.nextRadiusText = b; }),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 62 apart and 58 tall. The first starts at -180 and the fifth at -180 - 4 *
            // 62 = -428, ending at -486, just above the ammo icons at -500. A sixth row would run
            // into them.
            float y = -180f - i * 62f;
            PlacedLabel("Stat" + i, panel, new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(340f, 58f), rows[i].Label, 38f, TextAnchor.MiddleRight);
            var now = PlacedLabel("Now" + i, panel, new Vector2(1f, 1f), new Vector2(-420f, y), new Vector2(220f, 58f), "", 40f);
            var next = PlacedLabel("Next" + i, panel, new Vector2(1f, 1f), new Vector2(-700f, y), new Vector2(220f, 58f), "", 40f);
            next.Color = MenuArt.Go;
            // The row's setter stores both labels in the screen fields for that stat, so
            // reordering the table moves a stat on screen without changing which field it feeds.
            rows[i].Set(now, next);
        }
        screen.currentAmmoIconsGrid = AmmoGrid("CurrentAmmo", panel, -500f);
        screen.nextAmmoIconsGrid = AmmoGrid("NextAmmo", panel, -560f);
        // Model for one ammo icon, the same 18 by 36 size as a grid cell. It sits in the panel,
        // outside both grids, and is switched off, so it is neither laid out with the icons nor
        // seen.
        var template = Place("AmmoIcon", panel, Centre, Vector2.Zero, new Vector2(18f, 36f));
        Picture(template, UpgradeArt.Get(UpgradeArt.AmmoPipId), MenuArt.Brass);
        screen.currentAmmoIconTemplate = template.GameObject;
        template.GameObject.SetActive(false);

        screen.upgradeButton = Button("UpgradeButton", area, Top, new Vector2(0f, -960f), new Vector2(560f, 140f), MenuArt.PlayButton, MenuArt.Go);
        PlacedLabel("Caption", screen.upgradeButton.Transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(220f, 100f), "ارتقا", 54f);
        Picture(Place("Oil", screen.upgradeButton.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(80f, 80f)), MenuArt.Barrel, MenuArt.Ink);
        screen.upgradePriceText = PlacedLabel("Price", screen.upgradeButton.Transform, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(200f, 100f), "", 50f);

        var slots = Place("PowerupSlots", area, Top, new Vector2(0f, -1120f), new Vector2(1000f, 200f));
        screen.powerupSlotsRoot = slots;
        // The slots are not collected in a list. The screen only receives their parent,
        // powerupSlotsRoot, so the row should hold nothing but slots, in index order.
        for (int i = 0; i < 6; i++) PowerupSlot(slots, i);
    }

    private static RectTransform AmmoGrid(string name, RectTransform panel, float y)
    {
        // A cell and its gap take 18 + 6 = 24 units, so a row of 920 holds 38 icons. The height of
        // 44 has room for one row of 36; a second would need 76 and reach into whatever lies
        // below.
        var grid = Place(name, panel, new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(920f, 44f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(18f, 36f);
        layout.Spacing = new Vector2(6f, 4f);
        layout.StartCorner = GridCorner.UpperRight;
        layout.ChildAlignment = TextAnchor.MiddleRight;
        return grid;
    }

    // Entries run right to left, the way the player reads.
    private static WeaponMenuItem WeaponEntry(RectTransform area, WeaponType weapon, int requiredDay, int index)
    {
        // Tiles are 230 wide at steps of 250, which leaves gaps of 20. Index 0 has its right edge
        // at -40, and index 3 at -790 with its left edge at -1020.
        var button = Button("Weapon " + weapon, area, new Vector2(1f, 1f), new Vector2(-40f - index * 250f, -20f), new Vector2(230f, 260f),
            UpgradeArt.Get(UpgradeArt.WeaponTileId), MenuArt.Navy);
        // A brass halo behind the portrait and the brass frame fade in when the entry is selected.
        Picture(Place("Glow", button.Transform, Centre, Vector2.Zero, new Vector2(300f, 330f)), NavalArt.Get(NavalArt.Glow), Color.White).Color = MenuArt.Brass.WithAlpha(0f);
        var selected = Place("Selected", button.Transform, Centre, Vector2.Zero, new Vector2(230f, 260f));
        Picture(selected, UpgradeArt.Get(UpgradeArt.WeaponTileSelectedId), MenuArt.Brass);
        var portrait = Picture(Place("Portrait", button.Transform, Top, new Vector2(0f, -20f), new Vector2(200f, 150f)), UpgradeArt.WeaponPortrait(weapon), MenuArt.Navy);
        var level = PlacedLabel("Level", button.Transform, Bottom, new Vector2(0f, 16f), new Vector2(210f, 60f), "", 36f);
        // The lock cover is created last, over the portrait and level text. The price is its
        // child, so hiding the one lockImage object also removes the padlock and the price.
        var lockCover = Place("Lock", button.Transform, Centre, Vector2.Zero, new Vector2(230f, 260f));
        Picture(lockCover, null, MenuArt.Ink.WithAlpha(0.6f));
        Picture(Place("Padlock", lockCover, Centre, new Vector2(0f, 30f), new Vector2(90f, 90f)), NavalArt.Get(NavalArt.IconLock), MenuArt.Foam);
        var price = PlacedLabel("Price", lockCover, Centre, new Vector2(0f, -50f), new Vector2(210f, 56f), "", 40f);
        price.Color = MenuArt.Brass;
        var animator = button.GameObject.AddComponent<Animator>();
        animator.Controller = UiAnimations.WeaponEntry;
        return new WeaponMenuItem
        {
            weapon = weapon, button = button, presentation = new WeaponUiPresentation { artwork = portrait }, animator = animator, lockImage = lockCover.GameObject, selectedImage = selected.GameObject,
            priceText = price, levelText = level, requiredCompletedDay = requiredDay,
        };
    }

    private static void PowerupSlot(RectTransform row, int index)
    {
        // Slots are 160 wide at steps of 167, so six fit the 1000 wide row: the last has its right
        // edge at -835 and its left edge at -995.
        var rt = Place("Slot " + index, row, new Vector2(1f, 0.5f), new Vector2(-index * 167f, 0f), new Vector2(160f, 200f));
        var slot = rt.GameObject.AddComponent<MenuWeaponPowerupSlotUI>();
        slot.emptySlotSprite = UpgradeArt.Get(UpgradeArt.SlotEmptyId);
        slot.assignedSlotSprite = UpgradeArt.Get(UpgradeArt.SlotAssignedId);
        slot.slotButton = Button("SlotButton", rt, Top, Vector2.Zero, new Vector2(160f, 160f), slot.emptySlotSprite, MenuArt.Navy);
        slot.slotBorderImage = slot.slotButton.GetComponent<Image>();
        // This object gets no picture. It only gives the slot something to switch on and off for
        // the empty state, while the visible look comes from the border sprite.
        var empty = Place("Empty", slot.slotButton.Transform, Centre, Vector2.Zero, new Vector2(10f, 10f));
        slot.emptyImage = empty.GameObject;
        var icon = Picture(Place("Card", slot.slotButton.Transform, Centre, Vector2.Zero, new Vector2(104f, 138f)), null, Color.White);
        icon.PreserveAspect = true;
        slot.powerupIconImage = icon;
        slot.levelText = PlacedLabel("Level", slot.slotButton.Transform, new Vector2(0f, 0f), new Vector2(6f, 6f), new Vector2(50f, 44f), "", 32f);
        slot.levelText.Color = MenuArt.Brass;
        slot.valueText = PlacedLabel("Name", rt, Bottom, Vector2.Zero, new Vector2(160f, 40f), "", 26f);
        // The unlock button has the same place and size as the slot button and is created after
        // it, so while active it covers the slot and takes the presses.
        slot.unlockButton = Button("Unlock", rt, Top, Vector2.Zero, new Vector2(160f, 160f), UpgradeArt.Get(UpgradeArt.SlotLockedId), MenuArt.Steel);
        slot.priceText = PlacedLabel("Price", slot.unlockButton.Transform, Bottom, new Vector2(0f, 8f), new Vector2(150f, 40f), "", 32f);
        slot.priceText.Color = NavalPalette.BrassLight;
    }

    // ---- Card widgets, picker, collection and popup --------------------------------------------

    private static MenuPowerupPickerItemUI CardWidget(string name, Transform parent, Vector2 size)
    {
        // One builder serves both the picker and the collection, and the height decides the
        // variant. Above 330 (the picker's 420) the card shows its upgrade button; at 330 or less
        // (the collection's 320) it does not. Inner sizes follow the width, so the art is 0.62 by
        // 0.83 of it, about 3 to 4.
        var rt = Place(name, parent, new Vector2(1f, 1f), Vector2.Zero, size);
        var item = rt.GameObject.AddComponent<MenuPowerupPickerItemUI>();
        item.button = rt.GameObject.AddComponent<Button>();
        item.button.TargetGraphic = Picture(rt, MenuArt.PanelDark, MenuArt.Ink, raycast: true);
        float w = size.X, h = size.Y;
        item.iconImage = Picture(Place("Art", rt, Top, new Vector2(0f, -10f), new Vector2(w * 0.62f, w * 0.83f)), null, Color.White);
        item.iconImage.PreserveAspect = true;
        // The selected and unsupported tints cover the whole card. They are made after the art and
        // before the labels, so they colour the picture and leave the text on top.
        item.selectedImage = Place("Selected", rt, Centre, Vector2.Zero, size).GameObject;
        Picture((RectTransform)item.selectedImage.Transform, null, MenuArt.Go.WithAlpha(0.25f));
        item.unsupportedImage = Place("Unsupported", rt, Centre, Vector2.Zero, size).GameObject;
        Picture((RectTransform)item.unsupportedImage.Transform, null, MenuArt.Ink.WithAlpha(0.55f));
        // The marks start hidden: the collection grid leaves them as the template has them.
        item.selectedImage.SetActive(false);
        item.unsupportedImage.SetActive(false);
        // The name starts 4 units below the art, which begins at 10 and is 0.83 of the width tall.
        // For a width of 220 the art ends at 192.6 and the name starts at 196.6.
        item.nameText = PlacedLabel("Name", rt, Top, new Vector2(0f, -(w * 0.83f + 14f)), new Vector2(w - 16f, 44f), "", 30f);
        item.countText = PlacedLabel("Count", rt, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(56f, 44f), "", 32f);
        item.countText.Color = NavalPalette.BrassLight;
        item.levelText = PlacedLabel("Level", rt, new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(w * 0.5f, 40f), "", 28f, TextAnchor.MiddleLeft);
        item.levelText.Color = MenuArt.SteelLight;
        item.compatibilityText = PlacedLabel("Compatibility", rt, Centre, Vector2.Zero, new Vector2(w, 40f), "", 24f);
        // On tall cards the bar sits at 90, above the upgrade button that covers 12 to 82. On
        // short cards it drops to 12, into the space the hidden button would use.
        var track = Place("Progress", rt, Bottom, new Vector2(0f, h > 330f ? 90f : 12f), new Vector2(w - 24f, 34f));
        Picture(track, MenuArt.Bar, MenuArt.Ink);
        var fill = Inset("Fill", track);
        item.upgradeProgressFill = RightToLeftFill(Picture(fill, null, MenuArt.Go));
        item.progressText = PlacedLabel("ProgressText", track, Centre, Vector2.Zero, new Vector2(w - 24f, 34f), "", 24f);
        item.upgradeReadyImage = Dot(rt, "Ready", new Vector2(1f, 1f), new Vector2(-4f, -4f), 30f);
        item.upgradeButton = Button("Upgrade", rt, Bottom, new Vector2(0f, 12f), new Vector2(w - 24f, 70f), MenuArt.PlayButton, MenuArt.Go);
        item.upgradePriceText = PlacedLabel("Price", item.upgradeButton.Transform, Centre, Vector2.Zero, new Vector2(w - 40f, 60f), "", 30f);
        // The short card still gets its button and price label, only switched off, so
        // upgradeButton and upgradePriceText are set in both variants.
        if (h <= 330f) item.upgradeButton.GameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Shared by the picker's card, its grid cells and the sizer's row height, which must agree. It
    /// has to stay above 330, or CardWidget would switch the upgrade button off.
    /// </summary>
    private const float PickerCardHeight = 420f;

    private static MenuPowerupPickerPanelUI BuildPicker(RectTransform root)
    {
        // The shade fills the screen and takes raycasts, so presses beside the panel do not reach
        // the menu behind it.
        var cover = Fill("PowerupPicker", root);
        Picture(cover, null, MenuArt.Shade, raycast: true);
        var panel = Place("PickerPanel", cover, Centre, new Vector2(0f, 40f), new Vector2(1000f, 1500f));
        Picture(panel, MenuArt.Frame, MenuArt.Navy, raycast: true);
        var picker = cover.GameObject.AddComponent<MenuPowerupPickerPanelUI>();
        picker.root = cover.GameObject;
        picker.titleText = PlacedLabel("Title", panel, Top, new Vector2(0f, -40f), new Vector2(760f, 90f), "", 54f);
        picker.closeButton = Button("Close", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(100f, 100f), MenuArt.RoundButton, MenuArt.Signal, "×", 64f);
        picker.clearButton = Button("Clear", panel, Bottom, new Vector2(0f, 30f), new Vector2(380f, 110f), NavalArt.Button(NavalButtonStyle.Danger, NavalButtonState.Normal), MenuArt.Signal, "برداشتن کارت", 42f);
        picker.emptyText = PlacedLabel("Empty", panel, Centre, Vector2.Zero, new Vector2(800f, 100f), "", 44f);
        // Both sections scroll together between the title and the clear button, each as tall as its rows of cards.
        var view = UiFactory.CreateRect("PickerScroll", panel);
        // Bottom margin 170 clears the clear button, which reaches 30 + 110 = 140; top margin 140
        // clears the title, which ends at 130. The side margins leave 1000 - 60 = 940, the width
        // of a section.
        view.Stretch(30f, 170f, 30f, 140f);
        var list = VerticalScroll(view, "PickerContent", startsAtTop: true).Content!;
        var sizer = list.GameObject.AddComponent<ScrollGridContentSizer>();
        sizer.spacing = 30f;
        sizer.rowHeightOverride = PickerCardHeight;
        (picker.supportedSectionRoot, picker.supportedContent) = PickerSection(list, "Usable", "قابل نصب");
        (picker.unsupportedSectionRoot, picker.unsupportedContent) = PickerSection(list, "Unusable", "غیر قابل نصب");
        // The model card is a child of the panel, not of a section, so the grids do not count it
        // as one of their cards.
        picker.itemPrefab = CardWidget("PickerItem", panel, new Vector2(220f, PickerCardHeight));
        return picker;
    }

    private static (GameObject, RectTransform) PickerSection(RectTransform list, string name, string title)
    {
        // The width of 940 is exactly four cards and their gaps: 4 * 220 + 3 * 20. A wider card or
        // gap needs a wider section and scroll view, or fewer columns.
        var section = Place(name, list, Top, Vector2.Zero, new Vector2(940f, 640f));
        var caption = PlacedLabel("Title", section, Top, Vector2.Zero, new Vector2(900f, 60f), title, 40f, TextAnchor.MiddleRight);
        caption.Color = MenuArt.Brass;
        // The preferred height of 70 equals the offset at which the card grid starts below the
        // caption, so the two values must change together.
        caption.GameObject.AddComponent<LayoutElement>().PreferredHeight = 70f;
        var content = Place("Content", section, Top, new Vector2(0f, -70f), new Vector2(940f, 560f));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(220f, PickerCardHeight);
        grid.Spacing = new Vector2(20f, 20f);
        grid.StartCorner = GridCorner.UpperRight;
        grid.ChildAlignment = TextAnchor.UpperRight;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        return (section.GameObject, content);
    }

    private static void BuildCardsPage(UpgradeSectionTabsUI tabs, RectTransform area)
    {
        tabs.collectedCardsText = PlacedLabel("Collected", area, new Vector2(1f, 1f), new Vector2(-40f, -10f), new Vector2(300f, 80f), "", 46f, TextAnchor.MiddleRight);
        tabs.cardsSortButton = Button("SortButton", area, new Vector2(0f, 1f), new Vector2(40f, -10f), new Vector2(360f, 90f), MenuArt.PanelDark, MenuArt.Navy);
        tabs.cardsSortText = Label(tabs.cardsSortButton.Transform, "SortText", "", 40f);
        // The grid scrolls under the sort bar; its content is as tall as the rows of shown cards.
        var view = UiFactory.CreateRect("CardsScroll", area);
        // The 120 at the top leaves room for the sort bar, which ends at 10 + 90 = 100, and a gap
        // of 20.
        view.Stretch(0f, 0f, 0f, 120f);
        var content = VerticalScroll(view, "CardsContent").Content!;
        var sizer = content.GameObject.AddComponent<ScrollGridContentSizer>();
        sizer.padding = new RectOffset(40, 40, 0, 20);
        // Must match the grid's cell height and the height given to CardWidget below, or the
        // scroll length would not fit the rows.
        sizer.rowHeightOverride = 320f;
        var grid = Place("CardsGrid", content, Top, Vector2.Zero, new Vector2(1000f, 1300f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 235 with three gaps of 20 fill the grid's 1000 units exactly.
        layout.CellSize = new Vector2(235f, 320f);
        layout.Spacing = new Vector2(20f, 14f);
        layout.StartCorner = GridCorner.UpperRight;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        tabs.cardsGrid = grid;
        // The widgets wait switched off as a pool. No list of them is kept, so they are reached as
        // children of tabs.cardsGrid.
        for (int i = 0; i < CollectionWidgetCount; i++) CardWidget("Card " + i, grid, new Vector2(235f, 320f)).GameObject.SetActive(false);
    }

    private static void BuildCardInfo(UpgradeSectionTabsUI tabs, RectTransform root)
    {
        var cover = Fill("CardInfo", root);
        Picture(cover, null, MenuArt.Shade, raycast: true);
        var panel = Place("CardInfoPanel", cover, Centre, new Vector2(0f, 40f), new Vector2(940f, 1400f));
        Picture(panel, MenuArt.Frame, MenuArt.Navy, raycast: true);
        tabs.cardInfoPanel = cover.GameObject;
        cover.GameObject.AddComponent<CardInfoBackdrop>().tabs = tabs;
        // No Button is added to the close mark. It is a picture that takes raycasts, and the tabs
        // component receives the image itself, so reacting to a press is left to that side.
        var close = Place("CardInfoClose", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(100f, 100f));
        tabs.cardInfoCloseImage = Picture(close, MenuArt.RoundButton, MenuArt.Signal, raycast: true);
        Label(close, "X", "×", 64f);
        var border = Place("CardFrame", panel, Top, new Vector2(0f, -70f), new Vector2(330f, 440f));
        tabs.cardInfoBorderImage = Picture(border, UpgradeArt.Get(UpgradeArt.SlotAssignedId), MenuArt.Brass);
        // The art lies inside the frame with 15 units free at each side and 20 above and below:
        // 300 by 400 within 330 by 440. It is made after the frame so that it is drawn over it.
        tabs.cardInfoImage = Picture(Place("CardArt", panel, Top, new Vector2(0f, -90f), new Vector2(300f, 400f)), null, Color.White);
        tabs.cardInfoImage.PreserveAspect = true;
        // Centred at x 120 and 90 wide, the number ends at 165, the frame's right edge, and shares
        // its top at -70, so it sits in the upper right corner over the art.
        tabs.cardInfoLevelText = PlacedLabel("LevelNumber", panel, Top, new Vector2(120f, -70f), new Vector2(90f, 90f), "", 60f);
        tabs.cardInfoLevelText.Color = NavalPalette.BrassLight;
        tabs.cardInfoNameText = PlacedLabel("Name", panel, Top, new Vector2(0f, -530f), new Vector2(800f, 80f), "", 56f);
        tabs.cardInfoTypeText = PlacedLabel("Type", panel, Top, new Vector2(0f, -605f), new Vector2(800f, 56f), "", 38f);
        tabs.cardInfoTypeText.Color = MenuArt.SteelLight;
        tabs.cardInfoLevelLabelText = PlacedLabel("LevelCaption", panel, Top, new Vector2(0f, -665f), new Vector2(800f, 56f), "", 40f);
        tabs.cardInfoLevelLabelText.Color = MenuArt.Brass;
        var track = Place("ProgressBar", panel, Top, new Vector2(0f, -735f), new Vector2(700f, 50f));
        Picture(track, MenuArt.Bar, MenuArt.Ink);
        tabs.cardInfoProgressFill = RightToLeftFill(Picture(Inset("Fill", track), null, MenuArt.Go));
        tabs.cardInfoProgressText = PlacedLabel("Progress", track, Centre, Vector2.Zero, new Vector2(700f, 50f), "", 34f);
        // The text area ends at -810 - 380 = -1190, 30 units above the upgrade button, whose top
        // is at -1220 in the 1400 tall panel. Long descriptions may shrink from 36 to 20 to stay
        // inside.
        tabs.cardInfoDescriptionText = PlacedLabel("Description", panel, Top, new Vector2(0f, -810f), new Vector2(840f, 380f), "", 36f, TextAnchor.UpperRight);
        tabs.cardInfoDescriptionText.AutoSizeMin = 20;
        tabs.cardInfoUpgradeButton = Button("CardUpgrade", panel, Bottom, new Vector2(0f, 40f), new Vector2(520f, 140f), MenuArt.PlayButton, MenuArt.Go);
        PlacedLabel("Caption", tabs.cardInfoUpgradeButton.Transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(200f, 100f), "ارتقا", 52f);
        Picture(Place("Oil", tabs.cardInfoUpgradeButton.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(80f, 80f)), MenuArt.Barrel, MenuArt.Ink);
        tabs.cardInfoUpgradePriceText = PlacedLabel("Price", tabs.cardInfoUpgradeButton.Transform, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(200f, 100f), "", 48f);
        // The popup hangs from the root, so the hidden Upgrade page does not hide it and it must
        // be switched off itself. This comes last, once its fields are filled.
        cover.GameObject.SetActive(false);
    }
}
