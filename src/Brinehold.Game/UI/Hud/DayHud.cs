/*
 * Holds the HUD's scene references, tunable values and match flags, which the whole class shares,
 * and runs its life cycle. Awake finds and wires the scene objects, then ResetLoopState puts the
 * match into its starting state. OnEnable and OnDisable mirror each other in attaching to static
 * ship and ammunition events. Update polls the back key, the objective and its timer. The flags
 * _ended, _paused and _finalKillCinematicActive gate what may still run, and the small helpers at
 * the end tolerate missing scene objects.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The battle HUD and the owner of the match's end: day, ships left, objective and its timer, gold
/// and base health; the base damage; the win screen, the lose screen with its paid revive, the
/// pause panel and the way back to the menu; kill streaks, the final-kill slow motion, the match
/// statistics and the start-of-day briefing. The battle-day controller calls it directly.
/// </summary>
public sealed partial class DayHud : Behaviour, IBattleHud
{
    /// <summary>
    /// These references may be missing from a scene; SetText and SetActive skip a missing one
    /// without error.
    /// </summary>
    public UiText? dayTitleText;
    public UiText? remainingShipsText;
    public UiText? statusText;
    public UiText? objectiveDescriptionText;
    public GameObject? objectiveTimerRoot;
    public UiText? objectiveTimerText;

    public string eliminateObjectiveText = "تمام کشتی های دشمن را نابود کنید.";
    public string survivalObjectiveText = "تا پایان زمان زنده بمانید و از پایگاه محافظت کنید.";
    public string needleObjectiveText = "فقط کشتی دشمن را نابود کنید؛ به کشتی های خودی شلیک نکنید.";
    public string convoyObjectiveText = "از کشتی کاروان محافظت کنید تا سالم به منطقه امن برسد.";
    public string oilRigDefenseObjectiveText = "از سکوی نفتی در برابر حمله دشمن محافظت کنید.";
    public string oilRigSurvivalObjectiveText = "تا پایان حمله از سکوی نفتی محافظت کنید.";
    public string repairObjectiveText = "تا پایان تعمیرات از نفتکش محافظت کنید.";
    public string repairEscapeObjectiveText = "نفتکش را سالم به منطقه امن برسانید.";
    public string swarmObjectiveText = "قایقها را پیش از برخورد به سکو نابود کنید.";
    public string commandObjectiveText = "ناو فرماندهی را نابود کنید؛ نیروی کمکی تا:";
    public string commandCleanupObjectiveText = "دشمنهای باقیمانده را پاکسازی کنید.";
    public string interceptionObjectiveText = "نفتکشهای دشمن را قبل از فرار نابود کنید.";

    public Image? healthFill;
    public UiText? healthText;
    public UiText? healthLabelText;
    public string standardHealthLabel = "سلامت تنگه";
    public string oilRigHealthLabel = "سلامت سکوی نفتی";
    public UiText? coinsText;

    public GameObject? pausePanel;
    public GameObject? endPanel;
    public UiText? endTitleText;
    public Image? endBackgroundImage;
    public Image? endPanelImage;
    public string loseEndTitle = "شکست خوردید!";
    public string winEndTitle = "موفق";
    public Color loseTitleColor = new(1f, 0.3f, 0.25f, 1f);
    public Color winTitleColor = new(0.35f, 1f, 0.55f, 1f);
    public Color loseProgressColor = new(0.9f, 0.2f, 0.16f, 1f);
    public Color winProgressColor = new(0.2f, 0.8f, 0.38f, 1f);
    public Color loseBackgroundColor = new(0.08f, 0.02f, 0.03f, 0.94f);
    public Color winBackgroundColor = new(0.02f, 0.09f, 0.05f, 0.94f);
    public Color losePanelColor = new(0.22f, 0.06f, 0.07f, 1f);
    public Color winPanelColor = new(0.05f, 0.24f, 0.12f, 1f);

    public GameObject? reviveRoot;
    public GameObject? backToMenuRoot;
    public GameObject? winButtonsRoot;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? reviveButton;
    public Button? backToMenuButton;
    public Button? pauseBackToMenuButton;
    public Button? winNextButton;

    public GameObject? primaryRewardRoot;
    public UiText? primaryRewardText;
    public GameObject? secondaryRewardRoot;
    public Image? secondaryRewardIcon;
    public UiText? secondaryRewardText;
    public Sprite? winGoldRewardSprite;

    /// <summary>The settings block inside the pause panel.</summary>
    public SavedSettingsPanel pauseSettingsPanel = new();

    public int maxBaseHealth = 100;
    public int unauthorizedShipPassDamage = 25;
    public int friendlyShipSunkDamage = 35;
    public float lowHealthHeartbeatThreshold = 0.35f;
    public List<Behaviour> gameplayControlsToDisable = new();

    private DayManager? _mgr;
    private Wallet? _coinWallet;
    private int _currentHealth = 100;
    private int _effectiveMaxBaseHealth = 100;
    private bool _ended;
    private bool _paused;
    /// <summary>
    /// The state last applied by SetGameplayControlsEnabled, which returns early when asked for the
    /// same one again.
    /// </summary>
    private bool _controlsDisabled;
    private bool _returningToMenu;
    private bool _startCinematicActive;
    private bool _finalKillCinematicActive;
    private float _timeScaleBeforeModal = 1f;
    private readonly List<Selectable> _gameplaySelectables = new();
    /// <summary>
    /// The -1 matches no whole second from 0 up, so the first check in Update sees a difference and
    /// refreshes the timer.
    /// </summary>
    private int _lastDisplayedObjectiveSecond = -1;
    private float _nextMissionObjectiveRefresh;
    private System.Numerics.Vector3 _healthFillBaseScale = System.Numerics.Vector3.One;
    private Color _healthFillBaseColor = Color.White;
    private bool _healthDamagePulseCached;
    private Coroutine? _healthPulseRoutine;

    /// <summary>
    /// Static, so it outlives this object and scene changes; both ResetLoopState and the launch
    /// hook below set it to zero.
    /// </summary>
    private static int s_revivesThisLevel;

    /// <summary>True once the match has ended (won, lost or left).</summary>
    public bool IsGameplayEnded => _ended;
    public bool IsPaused => _paused;
    public bool IsStartCinematicActive => _startCinematicActive;
    public bool IsFinalKillCinematicActive => _finalKillCinematicActive;
    public bool IsReturningToMenu => _returningToMenu;
    public int CurrentHealth => _currentHealth;
    public int EffectiveMaxBaseHealth => _effectiveMaxBaseHealth;
    /// <summary>Revives used in the current battle.</summary>
    public static int RevivesThisLevel => s_revivesThisLevel;

    /// <summary>The briefing group's object, else the day line's object.</summary>
    public GameObject? StartCinematicRoot =>
        IsAlive(startCinematicGroup) ? startCinematicGroup!.GameObject : IsAlive(startDayText) ? startDayText!.GameObject : null;

    /// <summary>
    /// The order matters: the reset comes last because it works on the panels, control lists and
    /// health bar that the earlier steps prepare. The settings panel is replaced if it was set to
    /// null, since it is used right after.
    /// </summary>
    protected override void Awake()
    {
        BindSceneReferences();
        FindSceneButtons();
        CollectGameplayControls();
        CacheHealthFillLook();
        WireButtons();
        WirePausePanel();
        pauseSettingsPanel ??= new SavedSettingsPanel();
        pauseSettingsPanel.Create();
        pauseSettingsPanel.StartStep();
        ResetLoopState();
    }

    protected override void OnEnable()
    {
        BindGoldDisplay();
        // Removing a handler that is not attached does nothing, so remove-then-add leaves exactly
        // one subscription. With two, one kill would advance the streak twice and show a
        // double-kill badge.
        Ship.PlayerHostileDestroyed -= NotifyHostileShipDestroyed;
        Ship.PlayerHostileDestroyed += NotifyHostileShipDestroyed;
        Ship.PlayerWeaponHit -= HandlePlayerWeaponHit;
        Ship.PlayerWeaponHit += HandlePlayerWeaponHit;
        WeaponResources.PlayerAmmoUsed -= HandlePlayerAmmoUsed;
        WeaponResources.PlayerAmmoUsed += HandlePlayerAmmoUsed;
        WeaponResources.PlayerAmmoShotHit -= HandlePlayerAmmoShotHit;
        WeaponResources.PlayerAmmoShotHit += HandlePlayerAmmoShotHit;
    }

    /// <summary>
    /// The events are static and would keep calling this HUD after it is switched off. Stopping the
    /// final-kill cinematic here also gives back the time scale and the canvases it hid.
    /// </summary>
    protected override void OnDisable()
    {
        StopStartCinematic();
        UnbindGoldDisplay();
        StopFinalKillCinematic();
        Ship.PlayerHostileDestroyed -= NotifyHostileShipDestroyed;
        Ship.PlayerWeaponHit -= HandlePlayerWeaponHit;
        WeaponResources.PlayerAmmoUsed -= HandlePlayerAmmoUsed;
        WeaponResources.PlayerAmmoShotHit -= HandlePlayerAmmoShotHit;
        StopEndStatisticsAnimation();
    }

    /// <summary>
    /// The cinematic stop returns at once if OnDisable has already done it. The time scale is
    /// global, so a HUD destroyed while paused or after the match ended must restore it, or the
    /// next scene would inherit it.
    /// </summary>
    protected override void OnDestroy()
    {
        StopFinalKillCinematic();
        GameAudio.Stop(GameAudioKey.HeartbeatLowHealth, this);
        ResetHealthPulse();
        ClearKillStreakBadges();
        if (_paused || _ended) RestoreTimeScale();
    }

    protected override void Update()
    {
        pauseSettingsPanel?.Tick();
        HandleBackKey();
        if (_startCinematicActive) ApplyBriefingSafeArea(false);
        // Only these three kinds of day refresh their objective here, at most four times a second.
        // Unscaled time keeps that pace in slow motion or while game time is frozen.
        if (!_ended && IsAlive(_mgr) && _mgr!.DayRunning &&
            (_mgr.IsRepairAndEscapeDay || _mgr.IsCommandShipHuntDay || _mgr.IsTransportInterceptionDay) &&
            Time.UnscaledTime >= _nextMissionObjectiveRefresh)
        {
            _nextMissionObjectiveRefresh = Time.UnscaledTime + 0.25f;
            RefreshMissionObjective();
        }
        // Comparing rounded-up seconds avoids a refresh every frame: 12.9 and 12.1 both give 13,
        // and 12.0 gives 12.
        if (IsAlive(_mgr) && _mgr!.DayRunning && _mgr.HasObjectiveTimer &&
            CeilSeconds(_mgr.ObjectiveTimeRemaining) != _lastDisplayedObjectiveSecond)
            RefreshObjectiveTimer();
    }

    /// <summary>Resets the match to its starting state: open input, full health, every end screen hidden.</summary>
    private void ResetLoopState()
    {
        // Both cinematics are stopped before anything else, because ending them changes time,
        // canvases and camera that the new match must find restored.
        StopStartCinematic();
        StopFinalKillCinematic();
        _ended = false;
        _paused = false;
        _controlsDisabled = true; // forces the enable below to run
        _returningToMenu = false;
        _challengeResultRecorded = false;
        _adaptiveResultReported = false;
        GameAudio.SetNonMusicPaused(false);
        GameplayUiInput.SetGameplayInputBlocked(false);
        s_revivesThisLevel = 0;
        // A configured maximum of zero or less becomes 1, so the match cannot start without
        // health.
        _effectiveMaxBaseHealth = Math.Max(1, maxBaseHealth);
        _currentHealth = _effectiveMaxBaseHealth;
        SetGameplayControlsEnabled(true);
        SetActive(pausePanel, false);
        SetActive(endPanel, false);
        SetActive(reviveRoot, false);
        SetActive(backToMenuRoot, false);
        SetWinGroupActive(false);
        SetActive(primaryRewardRoot, false);
        SetActive(secondaryRewardRoot, false);
        SetActive(StartCinematicRoot, false);
        ResetStatistics();
        ResetKillStreak(true);
        RefreshHealthDisplay();
    }

    /// <summary>Switches the weapons, aiming and the HUD's own controls on or off; the result buttons stay usable.</summary>
    private void SetGameplayControlsEnabled(bool enabled)
    {
        if (_controlsDisabled == !enabled) return;
        _controlsDisabled = !enabled;
        foreach (var b in gameplayControlsToDisable)
            if (IsAlive(b)) b.Enabled = enabled;
        foreach (var s in _gameplaySelectables)
            if (IsAlive(s)) s.Interactable = enabled;
        // The loops above enable every control regardless of the weapon in use, so the weapon
        // manager then sets up the current weapon's presentation again.
        if (enabled)
        {
            var wm = FindWeaponManager();
            if (IsAlive(wm)) wm!.ReapplyCurrentWeaponPresentation();
        }
        // Runs after the loops, so the result buttons end up usable even if they were among the
        // selectables just switched off.
        SetResultButtonsInteractable(true);
    }

    private void SetResultButtonsInteractable(bool interactable)
    {
        foreach (var b in new[] { reviveButton, backToMenuButton, winNextButton })
            if (IsAlive(b)) b!.Interactable = interactable;
    }

    /// <summary>
    /// Without a group object, the next button alone stands in for it.
    /// </summary>
    private void SetWinGroupActive(bool active)
    {
        if (IsAlive(winButtonsRoot)) winButtonsRoot!.SetActive(active);
        else if (IsAlive(winNextButton)) winNextButton!.GameObject.SetActive(active);
    }

    /// <summary>
    /// Searches the scene on each call and keeps no reference, so callers check the result with
    /// IsAlive.
    /// </summary>
    private WeaponManager? FindWeaponManager() => FindFirstObjectByType<WeaponManager>();

    /// <summary>
    /// Skips an object already in the requested state, so repeated calls cost no activation change.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (IsAlive(go) && go!.ActiveSelf != active) go.SetActive(active);
    }

    /// <summary>
    /// Direction and number handling are set before the text. Passing rightToLeft as false leaves
    /// both as the element has them and does not switch them off. A null value becomes an empty
    /// string.
    /// </summary>
    private static void SetText(UiText? text, string value, bool rightToLeft = true, bool preserveNumbers = true)
    {
        if (!IsAlive(text)) return;
        if (rightToLeft)
        {
            text!.RightToLeft = true;
            text.PreserveNumbers = preserveNumbers;
        }
        text!.Text = value ?? "";
    }

    /// <summary>
    /// Rounds up, so a countdown reads 1 with 0.2 seconds left and reaches 0 only when no time
    /// remains.
    /// </summary>
    private static int CeilSeconds(float seconds) => (int)MathF.Ceiling(seconds);

    /// <summary>
    /// Takes the field by reference and clears it, so a second call finds null and stops nothing.
    /// </summary>
    private void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_revivesThisLevel = 0;

    /// <summary>
    /// Finishes on its first step without yielding anything, so a coroutine started on it waits for
    /// no frame.
    /// </summary>
    private static IEnumerator Empty() { yield break; }
}
