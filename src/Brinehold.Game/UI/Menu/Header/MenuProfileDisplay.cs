/*
 * Keeps the menu header and the profile panel in step with the session, the local save and the
 * server's player record. Refresh is the centre: it follows the current GameManager, asks for the
 * server record if one is due, and rewrites the labels from the save. Session changes, the
 * manager's AccountChanged event, the retry in Update and the server callbacks lead back to it. An
 * adopted record is marked by _syncedPlayerId, which stops the cycle of refresh, fetch and
 * refresh. Server answers can arrive after the display has gone, so their callbacks test
 * _destroyed before touching anything.
 */
using System.Globalization;
using Brinehold.Backend;
using Brinehold.Gameplay;
using Brinehold.Protocol;

namespace Brinehold.UI;

/// <summary>
/// The player's name, level and rank in the menu header, and the profile panel it opens: level,
/// experience, the six personal records, the name change (through the game server for a signed-in
/// player) and the account links. A signed-out player is the guest and sees a sign-in group instead.
/// While signed in, the display reads the server's player record once per player and adopts its
/// name and link state. Timers use unscaled real time.
/// </summary>
public sealed partial class MenuProfileDisplay : Behaviour
{
    /// <summary>
    /// Least time between two record requests for the same player; a change of player lifts it.
    /// </summary>
    public const float ProfileFetchRetrySeconds = 5f;

    public Button? profileButton;
    public UiText? playerNameText;
    public UiText? levelText;
    public Image? levelImage;
    public bool showAccountLevelInLevelText = true;
    /// <summary>
    /// {0} is the rank title and {1} the level, already formatted as text. Used only while
    /// showAccountLevelInLevelText is on; otherwise the label shows the level alone.
    /// </summary>
    public string accountLevelTextFormat = "{0} {1}";
    public GameObject? profilePanelRoot;
    public Button? profilePanelCloseButton;
    public bool hideProfilePanelOnAwake = true;
    public InputField? playerNameInput;
    public UiText? playerNameInputText;
    public UiText? playerNameInputPlaceholder;
    public Button? savePlayerNameButton;
    public UiText? profileNameText;
    public UiText? profileLevelText;
    public UiText? profileRankText;
    public UiText? profileXpText;
    public UiText? profileTotalXpText;
    public Image? profileRankImage;
    public Image? profileXpFill;
    public Button? nameChangeButton;
    public GameObject? nameChangePanelRoot;
    public Button? nameChangeCancelButton;
    public Button? nameChangeCloseAreaButton;
    public Button? nameChangeBackdropButton;
    public GameObject? changeNameGroup;
    public GameObject? loginGroup;
    /// <summary>In the guest's sign-in group: opens <see cref="loginOverlay"/>.</summary>
    public Button? signInButton;
    public UiLogin? loginOverlay;
    /// <summary>Shown with the name change while signed in: ends the session on this device.</summary>
    public Button? signOutButton;
    public UiText? bestDestroyedShipsText;
    public UiText? bestUsedAmmunitionText;
    public UiText? bestFireAccuracyText;
    public UiText? bestSurvivedTimeText;
    public UiText? bestMaximumComboText;
    public UiText? bestDamageDealtText;
    /// <summary>
    /// Takes one value, the level. A blank or malformed format falls back to "{0}", so the number
    /// then stands without a word before it.
    /// </summary>
    public string profileLevelTextFormat = "Level {0}";
    public string profileMaxLevelXpText = "MAX";
    public string guestNameText = "مهمان";
    public string emptyNameToast = "نام نمیتواند خالی باشد";
    public string nameSavedToast = "نام ذخیره شد";
    public string nameCooldownToast = "هر ۲۴ ساعت یک بار میتوانید نام خود را تغییر دهید";
    public string nameInvalidToast = "نام باید بین ۳ تا ۲۴ حرف باشد";
    public string nameUnchangedToast = "این همان نام فعلی شماست";
    public string nameFailedToast = "تغییر نام انجام نشد";
    /// <summary>
    /// Searched by rank, not by position, and the first match wins. A rank with no entry or a blank
    /// title gets the default title from AccountProgression; one without a sprite leaves the emblem
    /// as it was.
    /// </summary>
    public AccountRankVisual[] accountRankVisuals =
    [
        new(AccountRank.Rookie, "Rookie"), new(AccountRank.Cadet, "Cadet"), new(AccountRank.Lieutenant, "Lieutenant"),
        new(AccountRank.Captain, "Captain"), new(AccountRank.Commander, "Commander"),
    ];

    /// <summary>
    /// The manager whose AccountChanged event is subscribed. Assign it only through Follow, which
    /// moves the subscription along with the reference.
    /// </summary>
    private GameManager? _accountManager;
    private float _nextBindRetryAt;
    /// <summary>
    /// Compared with the session's player id to decide whether a fetch is due. It is set only when
    /// an answer is adopted and emptied on sign-out, so signing in again as the same player fetches
    /// afresh.
    /// </summary>
    private string _syncedPlayerId = "";
    private bool _profileFetchInFlight;
    private float _nextProfileFetchAt;
    /// <summary>
    /// True from sending a name change until its answer. Both the save button and the input's
    /// submit event reach SaveNameFromInput, so disabling the button alone would not stop a second
    /// request.
    /// </summary>
    private bool _nameSaveInFlight;
    private bool _destroyed;

    private static bool SignedIn => BackendSession.IsLoggedIn;

    /// <summary>The player whose server record was adopted; empty before one was.</summary>
    public string SyncedPlayerId => _syncedPlayerId;

    public bool IsProfileFetchInFlight => _profileFetchInFlight;

    /// <summary>
    /// Tests the whole hierarchy: a panel that is switched on under a hidden parent counts as
    /// closed.
    /// </summary>
    public bool IsPanelOpen => IsAlive(profilePanelRoot) && profilePanelRoot!.ActiveInHierarchy;

    /// <summary>
    /// Button and input handlers are added here rather than in OnEnable, so switching the display
    /// off and on does not stack them and run one tap several times.
    /// </summary>
    protected override void Awake()
    {
        Listen(profileButton, OpenProfilePanel);
        Listen(profilePanelCloseButton, CloseProfilePanel);
        Listen(nameChangeButton, OpenNameChangePanel);
        Listen(nameChangeCancelButton, CancelNameChange);
        Listen(nameChangeCloseAreaButton, CancelNameChange);
        Listen(nameChangeBackdropButton, CancelNameChange);
        Listen(savePlayerNameButton, SaveNameFromInput);
        Listen(signInButton, OpenSignIn);
        Listen(signOutButton, SignOut);
        AwakeLinking();
        if (IsAlive(playerNameInput))
        {
            playerNameInput!.CharacterLimit = AccountProgression.MaxPlayerNameLength;
            if (IsAlive(playerNameInputText)) playerNameInput.TextComponent = playerNameInputText;
            if (IsAlive(playerNameInputPlaceholder)) playerNameInput.Placeholder = playerNameInputPlaceholder;
            playerNameInput.OnSubmit.AddListener(_ => SaveNameFromInput());
        }
        if (hideProfilePanelOnAwake && IsAlive(profilePanelRoot)) profilePanelRoot!.SetActive(false);
        SetActive(nameChangePanelRoot, false);
    }

    // A sign-in change while the display was off is caught up here, as if it had just been told.
    protected override void OnEnable()
    {
        BackendSession.Changed += OnSessionChanged;
        OnSessionChanged();
    }

    /// <summary>
    /// Drops the session and account subscriptions and abandons any linking step, so the display
    /// does not come back on with a half-finished link or an open name panel. OnEnable rebuilds the
    /// rest through OnSessionChanged.
    /// </summary>
    protected override void OnDisable()
    {
        BackendSession.Changed -= OnSessionChanged;
        CancelTelegramLink();
        ClosePhoneLinkPanels();
        _phoneLinkInFlight = false;
        _pendingLinkPhone = "";
        SetActive(nameChangePanelRoot, false);
        Follow(null);
    }

    protected override void OnDestroy() => _destroyed = true;

    /// <summary>
    /// Catches a GameManager that appears, or a save that loads, after this display was enabled.
    /// The check runs at most once a second and stops refreshing once both are there; later changes
    /// come through events.
    /// </summary>
    protected override void Update()
    {
        if (Time.UnscaledTime < _nextBindRetryAt) return;
        _nextBindRetryAt = Time.UnscaledTime + 1f;
        if (!IsAlive(_accountManager) || _accountManager!.Save is null) Refresh();
    }

    private static void Listen(Button? button, Action action)
    {
        if (IsAlive(button)) button!.OnClick.AddListener(action);
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (IsAlive(target) && target!.ActiveSelf != active) target.SetActive(active);
    }

    private static void SetText(UiText? label, string? text)
    {
        if (IsAlive(label)) label!.Text = text ?? "";
    }

    /// <summary>
    /// Moves the AccountChanged subscription from the old manager to the new one; null only
    /// unsubscribes. The early return for the same manager matters because Refresh calls this each
    /// time and would otherwise add itself again.
    /// </summary>
    private void Follow(GameManager? manager)
    {
        if (_accountManager == manager) return;
        if (_accountManager is not null) _accountManager.AccountChanged -= Refresh;
        _accountManager = manager;
        if (manager is not null) manager.AccountChanged += Refresh;
    }

    // ---- What is shown ----

    public AccountRankVisual? ResolveRankVisual(AccountRank rank)
    {
        foreach (var visual in accountRankVisuals ?? [])
            if (visual is not null && visual.rank == rank) return visual;
        return null;
    }

    public string ResolveRankTitle(AccountRank rank)
    {
        var visual = ResolveRankVisual(rank);
        return visual is not null && !string.IsNullOrWhiteSpace(visual.title) ? visual.title : AccountProgression.GetDefaultRankTitle(rank);
    }

    /// <summary>
    /// A signed-out player gets the guest name even when the save holds another. Signed in, the
    /// save's name is used, or the name AccountProgression gives for null while there is no save
    /// yet.
    /// </summary>
    public string ResolvePlayerName()
    {
        if (!SignedIn) return guestNameText ?? "";
        var save = GameManager.Instance?.Save;
        return save is not null ? save.PlayerName ?? "" : AccountProgression.SanitizePlayerName(null);
    }

    private void ShowEmblem(Image? image, AccountRank rank)
    {
        if (IsAlive(image) && ResolveRankVisual(rank)?.sprite is { } sprite) image!.Sprite = sprite;
    }

    /// <summary>Whole seconds as "mm:ss" (rounded down, negative as zero) in Persian digits.</summary>
    public static string FormatSurvivedTime(float seconds)
    {
        // NaN counts as zero too. Minutes are not carried into hours: 3725.9 seconds becomes 3725,
        // which is 62 minutes and 5 seconds, so "62:05"; 6000 seconds gives "100:00".
        long whole = float.IsNaN(seconds) || seconds <= 0f ? 0 : (long)Math.Floor(seconds);
        return GameplayUiText.ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60)) ?? "";
    }

    /// <summary>
    /// Guards against formats edited outside the code: a blank one, or one that asks for a value
    /// not passed, such as "{1}" with a single value, gives way to the fallback. The fallback must
    /// itself be valid, since its own formatting is not guarded.
    /// </summary>
    private static string Format(string? format, string fallback, params object[] values)
    {
        var pattern = string.IsNullOrWhiteSpace(format) ? fallback : format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            Log.Warning("[MenuProfileDisplay] A text format is malformed; the built-in one is used.");
            return string.Format(CultureInfo.InvariantCulture, fallback, values);
        }
    }

    /// <summary>
    /// Rewrites the header and the panel from the current state, so callers need not know what
    /// changed. Without a save it shows zero experience and zero records instead of failing. It may
    /// also start a server request, whose callback can call it again.
    /// </summary>
    public void Refresh()
    {
        Follow(GameManager.Instance);
        SyncRemoteProfileIfNeeded();
        var save = GameManager.Instance?.Save;
        // Must come before the save's fields are read below.
        save?.EnsureValidShape();
        var progress = AccountProgression.GetProgress(save?.PlayerXp ?? 0);
        var name = ResolvePlayerName();
        var rankTitle = ResolveRankTitle(progress.Rank);
        var level = GameplayUiText.FormatNumber(progress.Level);

        SetText(playerNameText, name);
        SetText(levelText, showAccountLevelInLevelText ? Format(accountLevelTextFormat, "{0} {1}", rankTitle, level) : level);
        ShowEmblem(levelImage, progress.Rank);

        // A focused input is left alone, or a refresh arriving mid-typing would wipe the player's
        // text. Setting it without notifying keeps the input's change listeners from taking this
        // for an edit.
        if (IsAlive(playerNameInput) && !playerNameInput!.IsFocused) playerNameInput.SetTextWithoutNotify(name);
        SetText(profileLevelText, Format(profileLevelTextFormat, "{0}", level));
        SetText(profileNameText, name);
        SetText(profileRankText, rankTitle);
        // At the top level there is no next level to count towards, so the fixed text replaces the
        // "gained/needed" pair.
        string xp = progress.Level >= AccountProgression.MaxAccountLevel
            ? profileMaxLevelXpText ?? ""
            : GameplayUiText.FormatNumber(progress.XpIntoLevel) + "/" + GameplayUiText.FormatNumber(progress.XpForNextLevel);
        string total = "XP " + GameplayUiText.FormatNumber(progress.TotalXp);
        // With no label of its own, the total goes on a second line of the experience label, so it
        // is still shown.
        if (IsAlive(profileTotalXpText))
        {
            SetText(profileXpText, xp);
            SetText(profileTotalXpText, total);
        }
        else SetText(profileXpText, xp + "\n" + total);
        SetText(bestDestroyedShipsText, GameplayUiText.FormatNumber(save?.BestDestroyedShips ?? 0));
        SetText(bestUsedAmmunitionText, GameplayUiText.FormatNumber(save?.BestUsedAmmunition ?? 0));
        SetText(bestMaximumComboText, GameplayUiText.FormatNumber(save?.BestMaximumCombo ?? 0));
        SetText(bestFireAccuracyText, GameplayUiText.FormatPercent(save?.BestFireAccuracy01 ?? 0f));
        SetText(bestSurvivedTimeText, FormatSurvivedTime(save?.BestSurvivedSeconds ?? 0f));
        SetText(bestDamageDealtText, GameplayUiText.FormatNumber(RoundDamage(save?.BestDamageDealt ?? 0f)));
        if (IsAlive(profileXpFill)) profileXpFill!.FillAmount = progress.NormalizedProgress;
        ShowEmblem(profileRankImage, progress.Rank);

        RefreshConnectionVisuals();
        if (IsPanelOpen) ApplyPanelVisibility();
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Clamping happens as a double
    /// before the cast, so 3,000,000,000 becomes int.MaxValue rather than an undefined int.
    /// </summary>
    private static int RoundDamage(float value)
    {
        if (float.IsNaN(value)) return 0;
        return (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Chooses between the guest's sign-in group and the signed-in controls. A sign-out while the
    /// name panel is open also closes that panel, since a guest cannot change the name.
    /// </summary>
    private void ApplyPanelVisibility()
    {
        bool signedIn = SignedIn;
        if (IsAlive(nameChangeButton)) SetActive(nameChangeButton!.GameObject, signedIn);
        SetActive(loginGroup, !signedIn);
        if (IsAlive(signOutButton)) SetActive(signOutButton!.GameObject, signedIn);
        SetConnectionControlsVisible(signedIn);
        if (!signedIn) SetActive(nameChangePanelRoot, false);
    }

    // ---- The server's record ----

    public void SyncRemoteProfileIfNeeded()
    {
        if (!SignedIn || _profileFetchInFlight) return;
        var playerId = BackendSession.PlayerId;
        if (string.Equals(playerId, _syncedPlayerId, StringComparison.Ordinal) || Time.UnscaledTime < _nextProfileFetchAt) return;
        var api = BackendApi.Instance;
        if (!IsAlive(api)) return;
        _profileFetchInFlight = true;
        _nextProfileFetchAt = Time.UnscaledTime + ProfileFetchRetrySeconds;
        var requested = playerId;
        api!.GetMe(player =>
        {
            // Runs before the flag is cleared or any label is touched, because the answer may
            // outlive the display.
            if (_destroyed) return;
            _profileFetchInFlight = false;
            // An answer for a player who is no longer signed in is dropped; the refresh asks for the new one.
            if (!string.Equals(BackendSession.PlayerId, requested, StringComparison.Ordinal))
            {
                Refresh();
                return;
            }
            // No record in the answer: the player stays unsynced, so a later Refresh asks again.
            if (player is null) return;
            // Set before SetPlayerName, so a refresh set off by the name change finds the player
            // synced and sends no second request.
            _syncedPlayerId = player.PlayerId ?? "";
            _linkStatusKnown = true;
            _telegramLinked = player.TelegramLinked;
            _phoneLinked = !string.IsNullOrWhiteSpace(player.Phone);
            // A blank server name does not overwrite the local one.
            if (!string.IsNullOrWhiteSpace(player.Name)) GameManager.Instance?.SetPlayerName(player.Name);
            Refresh();
        }, error =>
        {
            if (_destroyed) return;
            _profileFetchInFlight = false;
            // If the player changed meanwhile, the error concerns the old one, so the refresh asks
            // for the new player's record instead of logging.
            if (!string.Equals(BackendSession.PlayerId, requested, StringComparison.Ordinal)) Refresh();
            else Log.Warning("Profile sync failed: " + error);
        });
    }

    /// <summary>
    /// Forgets what was known of the previous player, then redraws. Clearing the retry time matters
    /// on a quick switch: a request for one player at second 10 blocks others until 15; a switch at
    /// 11 clears that, so when the old answer is dropped at 12, the new player's request goes out
    /// at once.
    /// </summary>
    private void OnSessionChanged()
    {
        if (!SignedIn || !string.Equals(BackendSession.PlayerId, _syncedPlayerId, StringComparison.Ordinal))
        {
            _nextProfileFetchAt = 0f;
            _linkStatusKnown = _telegramLinked = _phoneLinked = false;
            if (!SignedIn) _syncedPlayerId = "";
        }
        Refresh();
    }

    // ---- The panel ----

    public void OpenProfilePanel()
    {
        Refresh();
        SetActive(profilePanelRoot, true);
        SetActive(changeNameGroup, false);
        ApplyPanelVisibility();
        RefreshConnectionVisuals();
    }

    /// <summary>
    /// Goes through CancelNameChange so that unsaved text is discarded and the next opening starts
    /// from the current name.
    /// </summary>
    public void CloseProfilePanel()
    {
        CancelNameChange();
        ClosePhoneLinkPanels();
        SetActive(profilePanelRoot, false);
    }

    /// <summary>A tap on the backdrop itself (not on the panel over it) closes the panel.</summary>
    public void OnProfileBackdropClick(PointerEventData eventData)
    {
        if (eventData is null || eventData.Button != PointerButton.Left || !IsAlive(profilePanelRoot)) return;
        // Both the press and the point of release must be the root itself, so a press that starts
        // on the backdrop and ends on a child, or the reverse, does not close the panel.
        if (eventData.PointerPress == profilePanelRoot && eventData.PointerCurrentRaycast.GameObject == profilePanelRoot) CloseProfilePanel();
    }

    public void OpenSignIn()
    {
        if (IsAlive(loginOverlay)) loginOverlay!.Open();
    }

    /// <summary>Signs out on this device (the client also asks the server to revoke the session); the panel turns to the guest.</summary>
    public void SignOut()
    {
        // Nothing is redrawn here: the guest view follows when BackendSession.Changed reaches
        // OnSessionChanged.
        if (!SignedIn) return;
        var api = BackendApi.Instance;
        if (IsAlive(api)) api!.Logout(null, error => Log.Warning("Sign-out was not confirmed by the server: " + error));
        else BackendSession.Clear();
    }

    // ---- Name change ----

    public void OpenNameChangePanel()
    {
        if (!SignedIn) return;
        SetActive(nameChangePanelRoot, true);
        if (!IsAlive(playerNameInput)) return;
        playerNameInput!.SetTextWithoutNotify(ResolvePlayerName());
        playerNameInput.ActivateInputField();
    }

    public void CancelNameChange()
    {
        SetActive(nameChangePanelRoot, false);
        if (!IsAlive(playerNameInput)) return;
        playerNameInput!.DeactivateInputField();
        playerNameInput.SetTextWithoutNotify(ResolvePlayerName());
    }

    /// <summary>Trimmed, with every run of whitespace one blank.</summary>
    public static string NormalizeName(string? raw) =>
        string.Join(' ', (raw ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Checks the text, then takes one of two ways: a signed-in player's name goes to the server
    /// and is stored locally only after it agrees, while without a session or an API it is stored
    /// at once. A missing input counts as empty text.
    /// </summary>
    public void SaveNameFromInput()
    {
        if (_nameSaveInFlight) return;
        var raw = IsAlive(playerNameInput) ? playerNameInput!.Text : "";
        if (string.IsNullOrWhiteSpace(raw))
        {
            ToastSystem.Show(emptyNameToast, ToastTone.Warning);
            Refresh();
            return;
        }
        var manager = GameManager.Instance;
        if (!IsAlive(manager)) return;
        // Only the comparison uses the normalized text, so extra blanks alone do not count as a
        // new name; the raw text is what gets sent or stored.
        if (string.Equals(NormalizeName(raw), manager!.PlayerName, StringComparison.Ordinal))
        {
            ToastSystem.Show(nameUnchangedToast, ToastTone.Info);
            Refresh();
            return;
        }
        var api = BackendApi.Instance;
        if (IsAlive(api) && SignedIn)
        {
            _nameSaveInFlight = true;
            if (IsAlive(savePlayerNameButton)) savePlayerNameButton!.Interactable = false;
            api!.ChangeName(raw, answer =>
            {
                if (_destroyed) return;
                EndNameSave();
                // The name the server returns wins over the typed one, which serves only when the
                // answer carries none.
                GameManager.Instance?.SetPlayerName(string.IsNullOrEmpty(answer?.Name) ? raw : answer!.Name);
                ToastSystem.Show(nameSavedToast, ToastTone.Success);
                SetActive(nameChangePanelRoot, false);
                Refresh();
            }, error =>
            {
                if (_destroyed) return;
                EndNameSave();
                Log.Warning("Name change failed: " + error);
                ToastSystem.Show(ResolveNameErrorMessage(error), ToastTone.Error);
                Refresh();
            });
            return;
        }
        manager.SetPlayerName(raw);
        ToastSystem.Show(nameSavedToast, ToastTone.Success);
        SetActive(nameChangePanelRoot, false);
        Refresh();
    }

    /// <summary>
    /// Called first in both callbacks, so neither success nor failure leaves the button locked.
    /// </summary>
    private void EndNameSave()
    {
        _nameSaveInFlight = false;
        if (IsAlive(savePlayerNameButton)) savePlayerNameButton!.Interactable = true;
    }

    /// <summary>
    /// The specific codes are tested before the status: if one of them came with status 400,
    /// testing 400 first would show the name-length message instead.
    /// </summary>
    public string ResolveNameErrorMessage(BackendError? error)
    {
        if (error is null) return nameFailedToast;
        if (error.Code == ErrorCodes.NameChangeCooldown) return nameCooldownToast;
        if (error.Code == ErrorCodes.NameUnchanged) return nameUnchangedToast;
        if (error.StatusCode == 400) return nameInvalidToast;
        return nameFailedToast;
    }
}
