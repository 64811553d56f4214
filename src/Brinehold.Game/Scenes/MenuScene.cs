using Brinehold.Audio;
using Brinehold.UI;
using Brinehold.UI.Tutorial;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>
/// Builds the "Menu" scene: the game manager, the sound service, the menu canvas with its
/// background videos, the Attack page (resources, campaign page, Play button, settings button),
/// the bottom tab bar, the settings panel, the two loading panels, the toast banner and the
/// message dialog, wired the way the menu's components look them up. It holds no game rule.
/// </summary>
public static partial class MenuScene
{
    public const string SceneName = "Menu";
    public const string AttackVideoName = "menu-attack-sea";
    public const string OtherPagesVideoName = "menu-harbour-night";
    /// <summary>Size of the generated background pictures; the screen stretches them.</summary>
    public const int VideoWidth = 180;
    public const int VideoHeight = 320;

    /// <summary>Height of the tab bar along the bottom of the screen; pages keep their lists above it.</summary>
    public const float TabBarHeight = 210f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Registers the scene with the running engine once per launch.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void RegisterWithEngine() => EngineRuntime.Current?.Scenes.Register(SceneName, Build);

    public static void Build()
    {
        var managerObject = new GameObject("GameManager");
        managerObject.AddComponent<Wallet>();
        var energy = managerObject.AddComponent<EnergyManager>();
        energy.syncOnlineTimeOnBind = false;
        managerObject.AddComponent<GameManager>();
        // The sound service outlives scenes: a return from the battle finds it alive and builds no second bank.
        if (!EngineObject.IsAlive(GameAudio.Instance))
        {
            var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
            audio.library = SynthesizedAudioLibrary.Create();
        }
        new GameObject("EventSystem").AddComponent<EventSystem>();
        MenuArt.EnsureRegistered();
        SeasonDayProgressSlot.ChestSpriteLookup = MenuArt.ChestSprite;

        var canvas = UiFactory.CreateScreenCanvas("MenuCanvas");
        var root = canvas.RectTransform;

        // The shell, the Play button and the campaign page are created in this order, as the menu expects.
        var navigation = Fill("MenuNavigation", root).GameObject.AddComponent<MenuBottomNavigation>();
        navigation.GameObject.GetComponent<RectTransform>()!.SetAsFirstSibling();
        AddShellComponents(navigation);
        var backgroundRoot = Fill("Background", root);
        var content = Fill("MenuContent", root);
        var attackPage = Fill("AttackPage", content);
        var playButton = BuildPlayButton(attackPage);
        var campaign = BuildCampaignPage(attackPage);

        BuildBackgroundVideos(navigation, backgroundRoot);
        var header = BuildResourceStrip(attackPage);
        var profile = BuildProfileSummary(attackPage, header);
        var settingsButton = Button("SettingsButton", attackPage, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(130f, 130f),
            MenuArt.Gear, MenuArt.NavyLight);
        settingsButton.OnClick.AddListener(navigation.OpenSettings);
        BuildTabBar(navigation, content, attackPage.GameObject);
        BuildUpgradeTab(navigation, content, root);
        BuildShopTab(navigation, content, root);
        BuildLeaderboardTab(navigation, content);
        BuildLocationMap(attackPage, root);
        BuildSlideshow(navigation.slideshow!, navigation.sharing!, attackPage);
        BuildPromoPopup(navigation.promotions!, root);
        ConfigurePromoCampaigns(navigation.promotions!, BuildRateUsPrompt(root));
        BuildSettingsPanel(navigation, root);
        BuildProfilePanel(profile, root);
        // The sign-in overlay opens over the profile panel, so it comes after it.
        profile.loginOverlay = BuildLoginOverlay(root);
        BuildLoadingPanels(playButton, root, profile.loginOverlay);
        navigation.menuContentRoot = content.GameObject;
        BuildIntroStory(navigation);
        BuildUpdatePanel(root);

        ToastBannerBuilder.Build();
        var dialog = MessageDialogBuilder.Build();
        dialog.menuNavigation = navigation;
        _ = campaign;
        // The lessons wait for the menu's ready signal; the runner's object is switched on at once.
        TutorialOverlayBuilder.Build(TutorialContent.MenuList, [root], playOnStart: false).GameObject.SetActive(true);
    }

    // The one-time intro comic plays on its own canvas over the whole menu, bar included. A save
    // that has read it never needs the template, so the menu does not build one for it.
    private static void BuildIntroStory(MenuBottomNavigation navigation)
    {
        if (GameManager.Instance?.Save is { MenuStoryCompleted: true }) return;
        navigation.introStoryPrefab = IntroStoryBuilder.SharedTemplate();
        if (navigation.introStoryPrefab is null) return;
        navigation.introStoryCanvas = UiFactory.CreateScreenCanvas("IntroStoryCanvas", IntroStoryBuilder.CanvasSortingOrder).RectTransform;
    }

    private static void BuildBackgroundVideos(MenuBottomNavigation navigation, RectTransform parent)
    {
        Picture(Fill("Sea", parent), null, MenuArt.Navy);
        var attack = Fill("AttackBackgroundVideo", parent);
        var other = Fill("OtherPagesBackgroundVideo", parent);
        navigation.backgroundVideoImage = attack.GameObject.AddComponent<RawImage>();
        navigation.otherPagesBackgroundVideoImage = other.GameObject.AddComponent<RawImage>();
        navigation.backgroundVideoImage.RaycastTarget = false;
        navigation.otherPagesBackgroundVideoImage.RaycastTarget = false;
        // Off until a video delivers a frame: an empty raw image would paint the screen white.
        navigation.backgroundVideoImage.Enabled = false;
        navigation.otherPagesBackgroundVideoImage.Enabled = false;
        navigation.backgroundVideoPlayer = new GameObject("AttackVideoPlayer").AddComponent<VideoPlayer>();
        navigation.otherPagesBackgroundVideoPlayer = new GameObject("OtherPagesVideoPlayer").AddComponent<VideoPlayer>();
        // Without a video source (headless, tests) there are no clips, and the shell reports it.
        if (VideoSources.Factory is null) return;
        navigation.attackBackgroundVideo = new VideoClip(AttackVideoName, VideoWidth, VideoHeight, 12d);
        navigation.otherPagesBackgroundVideo = new VideoClip(OtherPagesVideoName, VideoWidth, VideoHeight, 12d);
        // A dimming veil keeps the menu readable over the moving picture.
        Picture(Fill("Veil", parent), null, MenuArt.Ink.WithAlpha(0.35f));
    }

    private static void BuildTabBar(MenuBottomNavigation navigation, RectTransform content, GameObject attackPage)
    {
        var bar = Place("BottomBar", navigation.Transform.Parent!, Bottom, new Vector2(0f, TabBarHeight / 2f), new Vector2(1080f, TabBarHeight));
        // The overlay's position is measured from the bar's pivot, so the pivot sits where the overlay is anchored.
        bar.Pivot = Centre;
        Picture(bar, MenuArt.TabBar, MenuArt.Ink.WithAlpha(0.95f), raycast: true);
        var overlay = Place("SelectionOverlay", bar, Centre, Vector2.Zero, new Vector2(250f, 190f));
        Picture(overlay, MenuArt.TabHighlight, MenuArt.NavyLight);
        navigation.selectionOverlay = overlay;
        _ = content;
        // Left to right on screen; the list is the bar order, right to left as the player reads it.
        var order = MenuTabs.All;
        for (int i = 0; i < order.Length; i++)
        {
            var (page, text, _) = order[i];
            float x = 405f - i * 270f;
            var button = Button("Tab " + page, bar, Centre, new Vector2(x, 0f), new Vector2(250f, 190f), null, Color.White.WithAlpha(0f));
            var icon = Picture(Place("Icon", button.Transform, Top, new Vector2(0f, -14f), new Vector2(104f, 104f)), MenuArt.TabIcon(page, false),
                MenuArt.SteelLight);
            var label = PlacedLabel("Label", button.Transform, Bottom, new Vector2(0f, 10f), new Vector2(240f, 60f), text, 38f);
            var slot = new TabSlot
            {
                page = page, button = button, anchor = button.RectTransform, iconImage = icon, label = label,
                normalIcon = MenuArt.TabIcon(page, false), selectedIcon = MenuArt.TabIcon(page, true),
                pageRoot = page == MenuPageId.Attack ? attackPage : null,
            };
            navigation.tabs.Add(slot);
            if (page == MenuPageId.Shop) navigation.shopRedDot = Dot(button.Transform, "RedDot", new Vector2(1f, 1f), new Vector2(-50f, -14f), 34f);
            if (page == MenuPageId.Upgrade) navigation.upgradeRedDot = Dot(button.Transform, "RedDot", new Vector2(1f, 1f), new Vector2(-50f, -14f), 34f);
        }
    }
}
