/*
 * Builds the profile summary in the menu header, the profile panel it opens, and the sign-in
 * overlay. BuildProfileSummary creates the MenuProfileDisplay, and BuildProfilePanel must get that
 * same display, because it fills the rest of its fields and passes it on to the boxes for the name
 * change and the phone link. Those boxes come from ModalBox, the two phone ones by way of
 * DigitsEntryBox, and start hidden. BuildLoginOverlay stands apart: it fills a UiLogin, which
 * BuildLoadingPanels needs afterwards. Labels for player data start empty.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>The header's profile summary, the profile panel with its name change and account links, and the sign-in overlay.</summary>
public static partial class MenuScene
{
    public const string ProfilePanelName = "ProfilePanel";
    public const string LoginOverlayName = "LoginOverlay";

    /// <summary>
    /// The caption for each rank. BuildProfileSummary turns every entry into an AccountRankVisual
    /// with its emblem, so a rank missing here gets no visual.
    /// </summary>
    private static readonly (AccountRank Rank, string Title)[] s_rankTitles =
    [
        (AccountRank.Rookie, "تازه‌کار"), (AccountRank.Cadet, "کارآموز"), (AccountRank.Lieutenant, "ستوان"),
        (AccountRank.Captain, "ناخدا"), (AccountRank.Commander, "فرمانده"),
    ];

    /// <summary>
    /// Badge numbers run one ahead of the enum values, so a rank with value 0 takes badge 1.
    /// Renumbering AccountRank would therefore change the emblems.
    /// </summary>
    private static Sprite RankEmblem(AccountRank rank) => NavalArt.Get(NavalArt.BadgeId((int)rank + 1));

    /// <summary>The profile summary under the resource strip; it opens the profile panel.</summary>
    private static MenuProfileDisplay BuildProfileSummary(RectTransform page, MenuHeaderDisplay header)
    {
        // The next statement casts the button's target graphic to Image and treats it as present,
        // so it depends on Button giving every button an Image as its target.
        var summary = Button("ProfileSummary", page, new Vector2(1f, 1f), new Vector2(-30f, -182f), new Vector2(560f, 66f), MenuArt.PanelDark,
            MenuArt.Ink.WithAlpha(0.8f));
        ((Image)summary.TargetGraphic!).Color = Color.White.WithAlpha(0.85f);
        // The display goes on the header's object rather than on the summary button, next to the
        // resource and energy displays, and the header gets a reference to it.
        var display = header.GameObject.AddComponent<MenuProfileDisplay>();
        header.profile = display;
        display.profileButton = summary;
        // The Rookie emblem is a starting picture; the visuals bound below hold the emblem for
        // each rank.
        display.levelImage = Picture(Place("RankEmblem", summary.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(56f, 56f)),
            RankEmblem(AccountRank.Rookie), Color.White);
        display.playerNameText = PlacedLabel("PlayerName", summary.Transform, new Vector2(1f, 0.5f), new Vector2(-76f, 0f), new Vector2(250f, 60f), "", 34f,
            TextAnchor.MiddleRight);
        display.levelText = PlacedLabel("Level", summary.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(210f, 60f), "", 30f,
            TextAnchor.MiddleLeft);
        display.levelText.Color = MenuArt.Brass;
        display.accountRankVisuals = s_rankTitles.Select(r => new AccountRankVisual(r.Rank, r.Title, RankEmblem(r.Rank))).ToArray();
        // A composite format: {0} marks the place of the level number and must survive any change
        // of wording.
        display.profileLevelTextFormat = "سطح {0}";
        display.profileMaxLevelXpText = "حداکثر";
        return display;
    }

    private static void BuildProfilePanel(MenuProfileDisplay display, RectTransform root)
    {
        // The panel's root is a full-screen shade that takes raycasts, so the menu behind cannot
        // be tapped. ProfileBackdrop sits on that root and knows the display.
        var panelRoot = Fill(ProfilePanelName, root);
        Picture(panelRoot, null, MenuArt.Shade, raycast: true);
        panelRoot.GameObject.AddComponent<ProfileBackdrop>().display = display;
        display.profilePanelRoot = panelRoot.GameObject;

        var card = Place("Card", panelRoot, Centre, new Vector2(0f, 40f), new Vector2(960f, 1560f));
        Picture(card, MenuArt.Panel, MenuArt.Navy, raycast: true);
        PlacedLabel("Title", card, Top, new Vector2(0f, -40f), new Vector2(700f, 100f), "نمایه", 72f).Color = NavalPalette.BrassLight;
        // The offset of -30, 30 from the card's upper left corner lets the round button stick out
        // over the edge. Its face is a plain disc, so the cross is added as a child picture.
        var close = Button("CloseProfile", card, new Vector2(0f, 1f), new Vector2(-30f, 30f), new Vector2(120f, 120f), NavalArt.Get(NavalArt.Round), MenuArt.Ink);
        ((Image)close.TargetGraphic!).Color = MenuArt.Ink;
        Picture(Place("Cross", close.Transform, Centre, Vector2.Zero, new Vector2(60f, 60f)), NavalArt.Get(NavalArt.IconClose), Color.White);
        display.profilePanelCloseButton = close;

        // Who: emblem, name, rank, level and experience.
        display.profileRankImage = Picture(Place("RankEmblem", card, new Vector2(1f, 1f), new Vector2(-60f, -170f), new Vector2(170f, 170f)),
            RankEmblem(AccountRank.Rookie), Color.White);
        display.profileNameText = PlacedLabel("Name", card, new Vector2(1f, 1f), new Vector2(-260f, -170f), new Vector2(620f, 80f), "", 56f, TextAnchor.MiddleRight);
        display.profileRankText = PlacedLabel("Rank", card, new Vector2(1f, 1f), new Vector2(-260f, -255f), new Vector2(300f, 60f), "", 40f, TextAnchor.MiddleRight);
        display.profileRankText.Color = MenuArt.Brass;
        // Rank and level share a line: their offsets differ by 320 and each is 300 wide, which
        // leaves a gap of 20.
        display.profileLevelText = PlacedLabel("Level", card, new Vector2(1f, 1f), new Vector2(-580f, -255f), new Vector2(300f, 60f), "", 40f, TextAnchor.MiddleRight);
        var track = Place("XpTrack", card, Top, new Vector2(0f, -360f), new Vector2(840f, 44f));
        Picture(track, MenuArt.Bar, MenuArt.Ink);
        display.profileXpFill = RightToLeftFill(Picture(Inset("XpFill", track), MenuArt.BarFill, MenuArt.Go));
        // The experience text is a child of the track added after the fill, so it is drawn over
        // the bar.
        display.profileXpText = PlacedLabel("Xp", track, Centre, Vector2.Zero, new Vector2(600f, 44f), "", 32f);
        display.profileTotalXpText = PlacedLabel("TotalXp", card, Top, new Vector2(0f, -415f), new Vector2(600f, 50f), "", 32f);
        display.profileTotalXpText.Color = MenuArt.SteelLight;

        // Records, two columns of three.
        PlacedLabel("RecordsTitle", card, Top, new Vector2(0f, -480f), new Vector2(700f, 70f), "رکوردها", 48f).Color = NavalPalette.BrassLight;
        (string Caption, Action<UiText> Bind)[] records =
        [
            ("کشتی‌های غرق‌شده", t => display.bestDestroyedShipsText = t), ("مهمات مصرفی", t => display.bestUsedAmmunitionText = t),
            ("دقت شلیک", t => display.bestFireAccuracyText = t), ("زمان مقاومت", t => display.bestSurvivedTimeText = t),
            ("بیشترین زنجیره", t => display.bestMaximumComboText = t), ("آسیب واردشده", t => display.bestDamageDealtText = t),
        ];
        // Each entry pairs a caption with an action that stores the new value label in its display
        // field, so layout and binding stay in one list. Reordering entries moves the cells but
        // keeps each label with its field.
        for (int i = 0; i < records.Length; i++)
        {
            // Even indexes go to the right column and odd ones to the left. i / 2 is an integer
            // division and gives the row: i = 3 yields x -480 and y -560 - 1 * 110 = -670. The
            // last row starts at -780 and is 100 high, so it ends at -880, just above the buttons
            // at -910; a fourth row would overlap them.
            float x = i % 2 == 0 ? -30f : -480f, y = -560f - i / 2 * 110f;
            var cell = Place("Record" + i, card, new Vector2(1f, 1f), new Vector2(x, y), new Vector2(420f, 100f));
            Picture(cell, MenuArt.PanelDark, MenuArt.Ink.WithAlpha(0.6f));
            PlacedLabel("Caption", cell, Top, new Vector2(0f, -4f), new Vector2(400f, 44f), records[i].Caption, 30f).Color = MenuArt.SteelLight;
            records[i].Bind(PlacedLabel("Value", cell, Bottom, new Vector2(0f, 4f), new Vector2(400f, 52f), "", 40f));
        }

        // Signed in: the name change, the links and signing out; signed out: the sign-in group.
        display.nameChangeButton = Button("ChangeNameButton", card, Top, new Vector2(220f, -910f), new Vector2(400f, 110f), MenuArt.PanelDark, MenuArt.NavyLight,
            "تغییر نام", 42f);
        display.signOutButton = Button("SignOutButton", card, Top, new Vector2(-220f, -910f), new Vector2(400f, 110f), MenuArt.PanelDark, MenuArt.NavyLight,
            "خروج از حساب", 42f);
        (display.phoneLinkPanel, display.phoneLinkButton, display.phoneLinkBadge) = LinkRow(card, "PhoneLink", -1050f, "اتصال شماره موبایل");
        (display.telegramLinkPanel, display.telegramLinkButton, display.telegramLinkBadge) = LinkRow(card, "TelegramLink", -1180f, "اتصال به بله");
        // The unlinked sprite is the same round one that LinkRow gives each badge, so rows look
        // unlinked until the display changes them.
        display.linkedBadgeSprite = MenuArt.Check;
        display.unlinkedBadgeSprite = NavalArt.Get(NavalArt.Round);

        // This group takes the same space as the signed-in controls: it spans -900 to -1320, while
        // they run from -910 to -1290. The two sets must not be shown together, which is why the
        // group has a single root, bound to loginGroup.
        var guest = Place("LoginGroup", card, Top, new Vector2(0f, -900f), new Vector2(880f, 420f));
        PlacedLabel("GuestNote", guest, Top, new Vector2(0f, -10f), new Vector2(860f, 140f), "با ورود به حساب، پیشرفت شما روی سرور نگه داشته می‌شود.", 40f);
        display.signInButton = Button("SignInButton", guest, Top, new Vector2(0f, -190f), new Vector2(560f, 140f), MenuArt.PlayButton, MenuArt.Go, "ورود به حساب", 52f);
        display.loginGroup = guest.GameObject;

        // The boxes are added to the panel's root after the card, so they open over it, and they
        // disappear with the panel.
        BuildNameChangeBox(display, panelRoot);
        BuildPhoneLinkBoxes(display, panelRoot);
    }

    private static (GameObject Row, Button Button, Image Badge) LinkRow(RectTransform card, string name, float y, string caption)
    {
        // The row is 110 high and its caller places rows 130 apart, leaving 20 between them. The
        // caller receives the row itself as well as the button and badge, so a whole link can be
        // shown or hidden at once.
        var row = Place(name, card, Top, new Vector2(0f, y), new Vector2(840f, 110f));
        var button = Button("LinkButton", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(700f, 110f), MenuArt.PanelDark, MenuArt.NavyLight, caption, 42f);
        var badge = Picture(Place("Badge", row, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 90f)), NavalArt.Get(NavalArt.Round), MenuArt.Go);
        return (row.GameObject, button, badge);
    }

    /// <summary>A centred box over a dimmed backdrop that takes the taps around it.</summary>
    private static (RectTransform Box, Button Backdrop) ModalBox(string name, RectTransform parent, float height)
    {
        var cover = Fill(name, parent);
        // The button sits on the cover, so the returned backdrop also leads to the object that
        // shows or hides the whole box. No click handler is attached here; that is left to the
        // caller.
        var backdrop = cover.GameObject.AddComponent<Button>();
        backdrop.TargetGraphic = Picture(cover, null, MenuArt.Shade, raycast: true);
        var box = Place("Box", cover, Centre, new Vector2(0f, 120f), new Vector2(900f, height));
        Picture(box, MenuArt.Panel, MenuArt.Navy, raycast: true);
        // Boxes start hidden, and whoever opens one must activate the cover, not the box inside
        // it.
        cover.GameObject.SetActive(false);
        return (box, backdrop);
    }

    private static void BuildNameChangeBox(MenuProfileDisplay display, RectTransform panelRoot)
    {
        var (box, backdrop) = ModalBox("NameChangeBox", panelRoot, 520f);
        // The root to toggle is the cover, reached through its button; the box is only its child.
        display.nameChangePanelRoot = backdrop.GameObject;
        display.nameChangeBackdropButton = backdrop;
        PlacedLabel("Title", box, Top, new Vector2(0f, -30f), new Vector2(800f, 80f), "نام جدید", 56f).Color = NavalPalette.BrassLight;
        var field = TextField("NameField", box, Top, new Vector2(0f, -140f), new Vector2(780f, 120f), "نام خود را بنویسید", InputContentType.Standard);
        display.playerNameInput = field;
        display.playerNameInputText = field.TextComponent;
        // The cast lets a missing placeholder through as null, but a placeholder of another type
        // than UiText would throw.
        display.playerNameInputPlaceholder = (UiText?)field.Placeholder;
        display.savePlayerNameButton = Button("SaveName", box, Bottom, new Vector2(200f, 40f), new Vector2(360f, 120f), MenuArt.PlayButton, MenuArt.Go, "ذخیره", 48f);
        display.nameChangeCancelButton = Button("CancelName", box, Bottom, new Vector2(-200f, 40f), new Vector2(360f, 120f), MenuArt.PanelDark, MenuArt.NavyLight,
            "انصراف", 48f);
    }

    private static void BuildPhoneLinkBoxes(MenuProfileDisplay display, RectTransform panelRoot)
    {
        // Both steps of the phone link, number and code, use the same kind of box and the same
        // close handler, bound to this display. Each cover's object goes into its own panel field,
        // so the steps can be shown separately.
        var (numberCover, numberField, requestCode) = DigitsEntryBox("PhoneNumberBox", panelRoot, "شماره موبایل", "PhoneField", "۰۹۱۲۱۲۳۴۵۶۷",
            "RequestCode", "دریافت کد", display.ClosePhoneLinkPanels);
        display.inputPhonePanel = numberCover.GameObject;
        display.inputPhoneField = numberField;
        display.inputPhoneText = numberField.TextComponent;
        display.linkPhoneRequestOtpButton = requestCode;

        var (codeCover, codeField, verifyCode) = DigitsEntryBox("PhoneCodeBox", panelRoot, "کد تایید", "CodeField", "کد پیامک‌شده",
            "VerifyCode", "تایید", display.ClosePhoneLinkPanels);
        display.linkPhoneEnterOtpPanel = codeCover.GameObject;
        display.linkPhoneOtpField = codeField;
        display.linkPhoneOtpText = codeField.TextComponent;
        display.linkPhoneVerifyOtpButton = verifyCode;
    }

    /// <summary>A modal box that asks for digits: its title, the field and the button that sends them; a tap beside it runs <paramref name="close"/>.</summary>
    private static (Button Cover, InputField Field, Button Send) DigitsEntryBox(string name, RectTransform parent, string title, string fieldName,
        string placeholder, string sendName, string sendLabel, Action close)
    {
        var (box, cover) = ModalBox(name, parent, 520f);
        // The handler is attached here, unlike in the name change box, where the display gets the
        // backdrop button instead.
        cover.OnClick.AddListener(close);
        PlacedLabel("Title", box, Top, new Vector2(0f, -30f), new Vector2(800f, 80f), title, 56f).Color = NavalPalette.BrassLight;
        // The digits content type is set for the phone number and the code alike; the caller's
        // placeholder tells the player which one is wanted.
        var field = TextField(fieldName, box, Top, new Vector2(0f, -140f), new Vector2(780f, 120f), placeholder, InputContentType.Digits);
        var send = Button(sendName, box, Bottom, new Vector2(0f, 40f), new Vector2(500f, 120f), MenuArt.PlayButton, MenuArt.Go, sendLabel, 48f);
        return (cover, field, send);
    }

    /// <summary>The sign-in overlay over the whole menu: the choice box, the phone box and the code box.</summary>
    private static UiLogin BuildLoginOverlay(RectTransform root)
    {
        var overlay = Fill(LoginOverlayName, root);
        Picture(overlay, null, MenuArt.Shade, raycast: true);
        // The component sits on the overlay it controls, so it does not run while the overlay is
        // hidden. Code that opens the sign-in has to activate the object from outside.
        var login = overlay.GameObject.AddComponent<UiLogin>();
        login.login_object = overlay.GameObject;
        var card = Place("Card", overlay, Centre, new Vector2(0f, 80f), new Vector2(940f, 900f));
        Picture(card, MenuArt.Panel, MenuArt.Navy, raycast: true);
        // The title belongs to the card, so it stays in place while the panels below it change.
        PlacedLabel("Title", card, Top, new Vector2(0f, -40f), new Vector2(800f, 100f), "ورود به حساب", 68f).Color = NavalPalette.BrassLight;

        // This panel and the next two each fill the whole card and lie on top of one another. Just
        // one may be visible at a time, or their fields and buttons would overlap.
        var choose = Fill("ChooseAuthPanel", card);
        PlacedLabel("Note", choose, Top, new Vector2(0f, -160f), new Vector2(840f, 130f), "با ورود، پیشرفت و رتبه شما روی همه دستگاه‌ها می‌ماند.", 40f);
        login.chooseAuthPanelData.choose_auth_panel = choose.GameObject;
        login.chooseAuthPanelData.login_with_phone = Button("LoginWithPhone", choose, Top, new Vector2(0f, -340f), new Vector2(700f, 130f), MenuArt.PlayButton,
            MenuArt.Go, "ورود با شماره موبایل", 48f);
        login.chooseAuthPanelData.login_with_bot = Button("LoginWithBot", choose, Top, new Vector2(0f, -500f), new Vector2(700f, 130f), MenuArt.PanelDark,
            MenuArt.NavyLight, "ورود با بله", 48f);
        login.chooseAuthPanelData.skip_login = Button("SkipLogin", choose, Top, new Vector2(0f, -680f), new Vector2(500f, 110f), MenuArt.PanelDark,
            MenuArt.Ink, "بعداً", 44f);

        var phone = Fill("PhoneInputPanel", card);
        login.phoneInputPanelData.phone_input_panel = phone.GameObject;
        PlacedLabel("Caption", phone, Top, new Vector2(0f, -170f), new Vector2(800f, 70f), "شماره موبایل", 44f);
        login.phoneInputPanelData.phone_number = TextField("PhoneNumber", phone, Top, new Vector2(0f, -260f), new Vector2(780f, 120f), "۰۹۱۲۱۲۳۴۵۶۷",
            InputContentType.Digits);
        // The limits for phone and code come from MenuProfileDisplay, so a change to those
        // constants reaches this overlay too.
        login.phoneInputPanelData.phone_number.CharacterLimit = MenuProfileDisplay.PhoneFieldLimit;
        login.phoneInputPanelData.enter = Button("Enter", phone, Top, new Vector2(0f, -470f), new Vector2(600f, 130f), MenuArt.PlayButton, MenuArt.Go,
            "دریافت کد", 48f);
        // Back and Enter have the same object names in the phone and code panels, so a search by
        // name must start from the right panel.
        login.phoneInputPanelData.back = Button("Back", phone, Top, new Vector2(0f, -650f), new Vector2(500f, 110f), MenuArt.PanelDark, MenuArt.Ink, "بازگشت", 44f);

        var otp = Fill("EnterOtpPanel", card);
        login.enterOTPPanelDate.enter_otp_panel = otp.GameObject;
        PlacedLabel("Caption", otp, Top, new Vector2(0f, -170f), new Vector2(800f, 70f), "کد تایید پیامک‌شده", 44f);
        login.enterOTPPanelDate.otp = TextField("Otp", otp, Top, new Vector2(0f, -260f), new Vector2(780f, 120f), "کد", InputContentType.Digits);
        login.enterOTPPanelDate.otp.CharacterLimit = MenuProfileDisplay.CodeFieldLimit;
        login.enterOTPPanelDate.enter = Button("Enter", otp, Top, new Vector2(0f, -470f), new Vector2(600f, 130f), MenuArt.PlayButton, MenuArt.Go, "ورود", 48f);
        login.enterOTPPanelDate.back = Button("Back", otp, Top, new Vector2(0f, -650f), new Vector2(500f, 110f), MenuArt.PanelDark, MenuArt.Ink, "بازگشت", 44f);

        // Comes after all three panels are bound to the login, and before the overlay is hidden,
        // so the choice is the step set up for the first opening.
        login.ShowChooseAuthPanel();
        overlay.GameObject.SetActive(false);
        // Callers get the component, whose GameObject is the overlay; BuildLoadingPanels passes
        // that object to the start-up cover.
        return login;
    }
}
