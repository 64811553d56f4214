namespace Brinehold.UI;

/// <summary>
/// The shell of the "Menu" scene: the bottom tab bar with its gliding selection overlay, the two
/// looping background videos, the tabs' red dots, the settings panel, the one-time intro comic, the
/// count of menu visits and the back key with its quit confirmation. The promotion popups, the home
/// slideshow and the sharing are components of their own beside it, which it drives. One per "Menu"
/// scene; all its timers run on unscaled time.
/// </summary>
public sealed partial class MenuBottomNavigation : Behaviour
{
    public List<TabSlot> tabs = new();
    /// <summary>The gliding highlight; its parent rectangle is taken at creation.</summary>
    public RectTransform? selectionOverlay;
    public MenuPageId defaultPage;
    public float overlayMoveSpeed;
    public Color normalLabelColor;
    public Color selectedLabelColor;

    public GameObject? upgradeRedDot;
    /// <summary>The Upgrade tab's page; its upgradeable cards light the tab's dot.</summary>
    public UpgradeSectionTabsUI? upgradeSection;
    public GameObject? shopRedDot;
    public MenuChestShopUI? shopSection;

    public VideoPlayer? backgroundVideoPlayer;
    public RawImage? backgroundVideoImage;
    public VideoClip? attackBackgroundVideo;
    public VideoPlayer? otherPagesBackgroundVideoPlayer;
    public RawImage? otherPagesBackgroundVideoImage;
    public VideoClip? otherPagesBackgroundVideo;

    public bool blockLeaderboardTab;
    public string leaderboardComingSoonToast;
    public bool blockUpgradeTabUntilDayOneComplete;
    public string upgradeLockedToast;

    /// <summary>Template of the intro comic (an object carrying an <see cref="IMenuIntroStory"/>); none = no comic.</summary>
    public GameObject? introStoryPrefab;
    /// <summary>Parent of the intro comic; none = the shell's own rectangle.</summary>
    public RectTransform? introStoryCanvas;
    public GameObject? menuContentRoot;

    public GameObject? settingsRoot;
    public Button? settingsCloseButton;
    public UiText? settingsVersionText;
    public SavedSettingsPanel settingsPanel;

    private RectTransform? _overlayParent;
    private Vector2 _overlayTargetPos;
    private bool _overlayInitialized;
    private int _selectedIndex = -1;
    private IMenuIntroStory? _spawnedIntroStory;
    private AfterStartupLoading? _storyAfterLoading;
    private bool _menuReadyDeferredForStory;
    private int _backPressStage;
    private float _nextNotificationDotRefreshAt;
    private bool _attackBackgroundHasFrame;
    private bool _otherPagesBackgroundHasFrame;
    private bool _videosEnabled;
    private GameManager? _flushSource;

    public MenuBottomNavigation()
    {
        defaultPage = MenuPageId.Attack;
        overlayMoveSpeed = 14f;
        normalLabelColor = new Color(0.55f, 0.62f, 0.70f, 1f);
        selectedLabelColor = new Color(1f, 1f, 1f, 1f);
        blockLeaderboardTab = true;
        leaderboardComingSoonToast = "بزودی";
        blockUpgradeTabUntilDayOneComplete = true;
        upgradeLockedToast = "بعد از تکمیل مرحله اول باز میشود";
        settingsPanel = new SavedSettingsPanel();
    }

    /// <summary>The selected tab's index, -1 before any selection.</summary>
    public int SelectedIndex => _selectedIndex;

    /// <summary>0 at rest, 1 after a back press brought the player home, 2 while the quit confirmation shows.</summary>
    public int BackPressStage => _backPressStage;

    /// <summary>True while the shell holds the menu's ready signal back for the intro comic.</summary>
    public bool IsMenuReadyDeferredForStory => _menuReadyDeferredForStory;

    protected override void Awake()
    {
        SetUpBackgroundVideos();
        _flushSource = GameManager.Instance;
        if (_flushSource is not null) _flushSource.SaveCommitted += RefreshNotificationDots;
        _overlayParent = selectionOverlay?.Parent as RectTransform;
        for (int i = 0; i < tabs.Count; i++)
        {
            int index = i;
            ButtonWiring.Rewire(tabs[i]?.button, () => SelectTabInternal(index, instant: false, userInitiated: true));
        }
        if (IsAlive(settingsCloseButton)) settingsCloseButton!.OnClick.AddListener(CloseSettings);
        settingsPanel ??= new SavedSettingsPanel();
        settingsPanel.Create();
        slideshow?.BindSlideButtons();
        sharing?.BindShareButtons();
        promotions?.AwakePromotions();
    }

    protected override void Start()
    {
        SelectTabInternal(ResolveDefaultTab(), instant: true, userInitiated: false);
        RefreshNotificationDots();
        GameplayUiText.SetVersionText(settingsVersionText);
        settingsPanel.StartStep();
        RefreshShareRewardMarkers();
        slideshow?.StartSlideshow();
        RunIntroStoryGate();
        CountMenuVisit();
        promotions?.StartPromotions();
    }

    protected override void Update()
    {
        GlideOverlay();
        if (Input.GetKeyDown(KeyCode.Escape)) HandleBackPressed();
        if (Time.UnscaledTime >= _nextNotificationDotRefreshAt)
        {
            _nextNotificationDotRefreshAt = Time.UnscaledTime + 1f;
            RefreshNotificationDots();
        }
        settingsPanel.Tick();
        slideshow?.UpdateSlideshow();
        promotions?.UpdatePromotions();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) return;
        var dialog = GameMessageSystem.Instance;
        if (IsAlive(dialog) && dialog!.IsShowingQuitConfirmation) dialog.Hide();
        _backPressStage = 0;
    }

    protected override void OnDestroy()
    {
        slideshow?.UnbindSlideButtons();
        sharing?.UnbindShareButtons();
        promotions?.DestroyPromotions();
        TearDownBackgroundVideos();
        if (_flushSource is not null) _flushSource.SaveCommitted -= RefreshNotificationDots;
        _flushSource = null;
        if (_spawnedIntroStory is not null) _spawnedIntroStory.StoryFinished -= OnIntroStoryFinished;
        _spawnedIntroStory = null;
        _storyAfterLoading?.Cancel();
        // A shell that dies while it holds the ready signal back would leave the next menu silent.
        if (_menuReadyDeferredForStory) MenuStartButton.SetMenuReadyDeferred(false);
        _menuReadyDeferredForStory = false;
    }

    private int ResolveDefaultTab()
    {
        int index = FindTabIndex(defaultPage);
        if (index >= 0 && !IsTabClosed(index)) return index;
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i] is not null && !IsTabClosed(i)) return i;
        return 0;
    }

    private static SaveData? CurrentSave => GameManager.Instance?.Save;
}
