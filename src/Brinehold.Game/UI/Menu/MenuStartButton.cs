namespace Brinehold.UI;

/// <summary>
/// The big Play button of the "Menu" scene. It owns the one-time start-up loading screen of a
/// launch (tip, stepped bar, optional warm-up request, minimum display time), after which the menu
/// counts as ready, and the road into a battle: choosing the day, the refusals, spending one energy
/// and loading the battle scene behind the black fade. Its routines run on <see cref="MenuCoroutineHost"/>
/// and all its timers use real time.
/// </summary>
public sealed partial class MenuStartButton : Behaviour
{
    /// <summary>A start-up URL holding this public "204" connectivity check is a probe, not a warm-up request, and is skipped.</summary>
    public const string ConnectivityCheckAddress = "connectivitycheck.gstatic.com/generate_204";
    public const string DefaultGameplaySceneName = "Gameplay";

    public Button? startButton;
    public UiText? latestLevelProgressText;
    public Image? latestLevelProgressFill;
    public string gameplaySceneName;
    public string startupFetchUrl;
    public float minimumStartupLoadingSeconds;
    public int startupLoadingProgressSteps;
    public float minimumSceneLoadingSeconds;
    public int webRequestTimeoutSeconds;
    public GameObject? startupLoadingPanel;
    public Image? startupLoadingFill;
    public UiText? startupLoadingText;
    public UiText? startupVersionText;
    public UiText? startupTipText;
    public GameObject? sceneLoadingPanel;
    public Image? sceneLoadingFill;
    public UiText? sceneLoadingText;
    public UiText? sceneVersionText;
    public UiText? sceneTipText;
    public List<string> loadingTips;
    public string noEnergyMessage;
    public string cloudSyncInProgressMessage;
    public float sceneFadeOutSeconds;
    public float sceneFadeInSeconds;
    public float sceneBlackHoldSeconds;

    private const string LoadingMessage = "لودینگ...";
    private const string EnteringBattleMessage = "در حال ورود به نبرد...";

    private static bool s_initialStartupLoadingFinished;
    private static bool s_firstLoadingSoundPlayed;
    private static bool s_menuReadyDeferred;

    private bool _sceneLoadStarted;
    private bool _startupLoadingFinished;
    private EnergyManager? _energy;
    private float _nextInteractableRefreshAt;
    private float _startupLoadingStartedAt = -1f;
    private float _startupLoadingProgress;
    private string _startupLoadingMessage = "";
    private int _lastLoadingTipIndex = -1;

    public MenuStartButton()
    {
        gameplaySceneName = DefaultGameplaySceneName;
        startupFetchUrl = "";
        minimumStartupLoadingSeconds = 1.5f;
        startupLoadingProgressSteps = 8;
        minimumSceneLoadingSeconds = 0.5f;
        webRequestTimeoutSeconds = 4;
        loadingTips = ["کشتیهای بیطرف را هدف نگیرید؛ از بین رفتن آنها تجربه شما را کم میکند.", "برای عبور از موجهای سخت، سلاحها و کارتهای قدرت را ارتقا دهید.", "موشک برای هدفهای زرهی مناسب است و مسلسل دشمنان سریع را بهتر متوقف میکند.", "مراحل قدیمی را میتوانید دوباره از بخش انتخاب مرحله بازی کنید.", "انرژی بهصورت خودکار هر ۱۵ دقیقه یک واحد بازیابی میشود.", "پاداش هر مرحله فقط بار اول داده میشود، اما با تکرار مرحله هنوز نفت و تجربه میگیرید."];
        noEnergyMessage = "انرژی کافی نیست";
        cloudSyncInProgressMessage = "در حال همگامسازی پیشرفت...";
        sceneFadeOutSeconds = 1.15f;
        sceneFadeInSeconds = 1.15f;
        sceneBlackHoldSeconds = 0.15f;
    }

    /// <summary>Raised when the start-up loading ends, on the first menu of a launch and on every later one.</summary>
    public static event Action? InitialStartupLoadingCompleted;

    /// <summary>The one-time start-up loading of this launch is over.</summary>
    public static bool InitialStartupLoadingFinished => s_initialStartupLoadingFinished;

    /// <summary>True while the menu shell holds the ready signal back (intro comic pending).</summary>
    public static bool MenuReadyDeferred => s_menuReadyDeferred;

    public static void SetMenuReadyDeferred(bool deferred) => s_menuReadyDeferred = deferred;

    /// <summary>Called before a scene change back to the menu: the next menu shows no start-up panel.</summary>
    public static void SkipStartupLoadingOnMenuReturn()
    {
        s_initialStartupLoadingFinished = true;
        s_firstLoadingSoundPlayed = true;
        Brinehold.Audio.GameAudio.MarkInitialMenuLoadingComplete();
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStaticState()
    {
        s_initialStartupLoadingFinished = false;
        s_firstLoadingSoundPlayed = false;
        s_menuReadyDeferred = false;
        InitialStartupLoadingCompleted = null;
    }

    /// <summary>This button's start-up loading has ended.</summary>
    public bool StartupLoadingFinished => _startupLoadingFinished;

    /// <summary>A battle load has begun from this button.</summary>
    public bool SceneLoadStarted => _sceneLoadStarted;

    /// <summary>The start-up bar's shown value, 0..1.</summary>
    public float StartupLoadingProgress => _startupLoadingProgress;

    protected override void Awake()
    {
        if (!IsAlive(startButton)) startButton = GetComponent<Button>();
        ButtonWiring.Rewire(startButton, OnStartClicked);
        RefreshLatestLevelProgress();
        MenuCoroutineHost.Ensure().StartCoroutine(StartupRoutine());
        RefreshVersionTexts();
    }

    protected override void OnEnable()
    {
        MenuSeasonProgressUI.SelectedDayChanged += RefreshLatestLevelProgress;
        BindEnergy();
        RefreshLatestLevelProgress();
        RefreshInteractable();
    }

    protected override void OnDisable()
    {
        MenuSeasonProgressUI.SelectedDayChanged -= RefreshLatestLevelProgress;
        if (_energy is not null) _energy.Changed -= OnEnergyChanged;
        _energy = null;
    }

    protected override void Update()
    {
        if (!_startupLoadingFinished && _startupLoadingStartedAt >= 0f)
        {
            SetStartupProgress(TimedProgress(), _startupLoadingMessage);
            if (RealNow - _startupLoadingStartedAt >= MathF.Max(0f, minimumStartupLoadingSeconds) + 0.25f) CompleteStartupLoading();
        }
        if (Time.UnscaledTime >= _nextInteractableRefreshAt)
        {
            _nextInteractableRefreshAt = Time.UnscaledTime + 1f;
            RefreshInteractable();
        }
    }

    protected override void LateUpdate()
    {
        if (_startupLoadingFinished || _startupLoadingStartedAt < 0f) return;
        // Another component switching the cover off must not reveal a menu that is not ready yet.
        if (IsAlive(startupLoadingPanel) && !startupLoadingPanel!.ActiveSelf) startupLoadingPanel.SetActive(true);
        ApplyStartupVisuals();
    }

    private static float RealNow => (float)Time.RealtimeSinceStartup;

    private void RefreshInteractable()
    {
        if (IsAlive(startButton)) startButton!.Interactable = _startupLoadingFinished && !_sceneLoadStarted;
    }

    private void BindEnergy()
    {
        var energy = GameManager.Instance?.Energy;
        if (energy == _energy) return;
        if (_energy is not null) _energy.Changed -= OnEnergyChanged;
        _energy = energy;
        if (_energy is not null) _energy.Changed += OnEnergyChanged;
    }

    // Energy alone never disables the button: the refusal comes when it is pressed.
    private void OnEnergyChanged() => RefreshInteractable();

    /// <summary>Shows how far the latest campaign level got, as a percentage and a fill.</summary>
    public void RefreshLatestLevelProgress()
    {
        float value = 0f;
        if (GameManager.Instance?.Save is { } save)
        {
            int day = Math.Max(1, save.CurrentDayNumber);
            value = day < save.GetLatestUnlockedDayNumber() || save.HasAccountXpRewardedDay(day) ? 1f : save.GetLatestLevelBestProgress01();
        }
        if (IsAlive(latestLevelProgressText))
            latestLevelProgressText!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(value * 100d));
        if (IsAlive(latestLevelProgressFill))
        {
            latestLevelProgressFill!.Type = ImageType.Filled;
            latestLevelProgressFill.FillMethod = FillMethod.Horizontal;
            latestLevelProgressFill.FillAmount = value;
        }
    }

    private void RefreshVersionTexts()
    {
        GameplayUiText.SetVersionText(startupVersionText);
        GameplayUiText.SetVersionText(sceneVersionText);
    }
}
