/*
 * Draws the campaign page and keeps it in step with the save. Enabling connects the buttons, tiles
 * and location event, goes to the latest unlocked day and calls Refresh; disabling disconnects
 * them. Refresh rebuilds everything shown from the save and _viewDayNumber, so handlers change
 * those first and call it afterwards. The viewed page and the selected day are separate: paging
 * moves only the view, while tapping an unlocked tile sets both.
 */
using System.Globalization;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The campaign page on the Attack page: one season of the active location's days at a time as a
/// row of tiles, with its title, paging buttons and swipes, and the level-challenge panel of the
/// selected day. Past the last authored day the campaign goes on in endless pages of five
/// generated days. A tap on an unlocked day makes it the day the Play button plays.
/// </summary>
public sealed partial class MenuSeasonProgressUI : Behaviour
{
    private const string ChallengePageTitle = "چالشها";
    private const string DefaultLockedDayToast = "این مرحله هنوز باز نشده است.";

    public SeasonData?[]? seasons;
    /// <summary>
    /// Takes the season number as {0} and the season title as {1}; a blank format shows the number
    /// alone.
    /// </summary>
    public string seasonTextFormat;
    public UiText? seasonText;
    public List<SeasonDayProgressSlot> daySlots = new();
    public Button? previousSeasonButton;
    public Button? nextSeasonButton;
    public string lockedDayToast;
    public CanvasGroup? seasonTitleGroup;
    public CanvasGroup? daySlotsGroup;
    /// <summary>
    /// Seconds for each half of a page change, so 0.18 takes about 0.36 in all; zero or less
    /// switches pages without a fade.
    /// </summary>
    public float fadeDuration;
    public GameObject? challengePage;
    public Button? challengeOpenButton;
    public Button? challengeCloseButton;
    public Transform? challengeRoot;
    public GameObject? challengeRedDot;
    public UiText? challengeSummaryText;
    public UiText? challengePageTitleText;

    /// <summary>
    /// The generated days of the endless page in view; null while an authored season is shown.
    /// </summary>
    private DayData[]? _endlessDisplayDays;
    /// <summary>
    /// Holds the day generated for the challenge panel when the selected day is neither on the page
    /// nor in a season.
    /// </summary>
    private DayData? _endlessChallengeDay;
    /// <summary>
    /// Stands for the page that contains it and need not be the selected day; zero or less makes
    /// Refresh start from the selected day.
    /// </summary>
    private int _viewDayNumber;
    private Coroutine? _seasonTransition;
    /// <summary>
    /// The manager subscribed to, kept so that OnDisable unsubscribes from that same object even if
    /// the current instance has changed.
    /// </summary>
    private GameManager? _locationSource;
    /// <summary>
    /// Rebuilt by each Refresh, then read by both the tiles and the challenge panel.
    /// </summary>
    private readonly List<DayData?> _shownDays = new();

    public MenuSeasonProgressUI()
    {
        seasonTextFormat = "فصل {0}";
        lockedDayToast = DefaultLockedDayToast;
        fadeDuration = 0.18f;
    }

    /// <summary>Raised whenever the selected day may have changed.</summary>
    public static event Action? SelectedDayChanged;

    public static void NotifySelectedDayChanged() => EventDispatch.Raise(SelectedDayChanged, "[Menu] A selected-day handler failed");

    /// <summary>
    /// A static event keeps its handlers from scene to scene, so it is emptied before the first
    /// scene and listeners must remove themselves.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStaticState() => SelectedDayChanged = null;

    /// <summary>The active location's seasons when it has any, else <see cref="seasons"/>.</summary>
    public SeasonData?[]? ActiveSeasons => LocationCatalog.GetActiveSeasons(seasons, CurrentSave);

    /// <summary>A day of the page shown (0 before the first refresh).</summary>
    public int ViewDayNumber => _viewDayNumber;

    /// <summary>The days on the tiles, in order (a null for an empty tile).</summary>
    public IReadOnlyList<DayData?> ShownDays => _shownDays;

    public bool IsFading => _seasonTransition is { IsDone: false };

    private static SaveData? CurrentSave => GameManager.Instance?.Save;

    protected override void OnEnable()
    {
        SetGroups(1f, interactive: true);
        if (IsAlive(previousSeasonButton)) previousSeasonButton!.OnClick.AddListener(OnPreviousClicked);
        if (IsAlive(nextSeasonButton)) nextSeasonButton!.OnClick.AddListener(OnNextClicked);
        foreach (var slot in daySlots)
        {
            if (!IsAlive(slot)) continue;
            slot.Clicked += SelectDay;
            slot.Swiped += OnSlotSwiped;
        }
        if (IsAlive(challengeOpenButton)) challengeOpenButton!.OnClick.AddListener(OpenChallenges);
        if (IsAlive(challengeCloseButton)) challengeCloseButton!.OnClick.AddListener(CloseChallenges);
        _locationSource = GameManager.Instance;
        if (_locationSource is not null) _locationSource.LocationChanged += OnLocationChanged;
        // The challenge page starts closed each time the component is enabled.
        if (IsAlive(challengePage)) challengePage!.SetActive(false);
        // This also moves the selection to the latest day, so an earlier day picked before the
        // component was disabled is not kept.
        _viewDayNumber = RestoreLatestLevel();
        Refresh();
    }

    protected override void OnDisable()
    {
        // Stopped first, so the groups are not left transparent or deaf to input.
        StopFade();
        if (_locationSource is not null) _locationSource.LocationChanged -= OnLocationChanged;
        _locationSource = null;
        if (IsAlive(previousSeasonButton)) previousSeasonButton!.OnClick.RemoveListener(OnPreviousClicked);
        if (IsAlive(nextSeasonButton)) nextSeasonButton!.OnClick.RemoveListener(OnNextClicked);
        foreach (var slot in daySlots)
        {
            // Tests for null only, so a tile that is destroyed but still referenced also loses its
            // handlers.
            if (slot is null) continue;
            slot.Clicked -= SelectDay;
            slot.Swiped -= OnSlotSwiped;
        }
        if (IsAlive(challengeOpenButton)) challengeOpenButton!.OnClick.RemoveListener(OpenChallenges);
        if (IsAlive(challengeCloseButton)) challengeCloseButton!.OnClick.RemoveListener(CloseChallenges);
        _endlessDisplayDays = null;
        _endlessChallengeDay = null;
    }

    /// <summary>
    /// Makes the latest unlocked day both the highest and the selected day (flushing and telling
    /// listeners when that changed anything) and returns it; 1 without a save.
    /// </summary>
    private static int RestoreLatestLevel()
    {
        var manager = GameManager.Instance;
        if (manager?.Save is not { } save) return 1;
        int latest = save.GetLatestUnlockedDayNumber();
        // Compared before the writes, so nothing is saved or announced when both already match.
        // With latest 9, highest 9 and selected 4, the selection moves to 9 and is saved.
        bool changed = save.HighestDayUnlocked != latest || save.CurrentDayNumber != latest;
        save.HighestDayUnlocked = latest;
        save.CurrentDayNumber = latest;
        if (changed)
        {
            manager.CommitSave();
            NotifySelectedDayChanged();
        }
        return latest;
    }

    private void OnLocationChanged()
    {
        // A fade left running would later set _viewDayNumber to a day chosen for the previous
        // location.
        StopFade();
        _viewDayNumber = RestoreLatestLevel();
        Refresh();
        // Raised even when the number is unchanged, since the same number can mean another day
        // here. RestoreLatestLevel may have raised it already, so listeners must bear being called
        // twice.
        NotifySelectedDayChanged();
    }

    /// <summary>Goes back to the page of the latest unlocked day.</summary>
    public void ShowCurrentSeason()
    {
        StopFade();
        _viewDayNumber = RestoreLatestLevel();
        Refresh();
    }

    /// <summary>A tile tap: a playable day up to the latest becomes the selected day; others are refused.</summary>
    public void SelectDay(int dayNumber, bool playable)
    {
        var manager = GameManager.Instance;
        if (manager?.Save is not { } save) return;
        // The latest day is read from the save again, so the tile's playable flag alone cannot
        // select a locked day.
        if (dayNumber <= 0 || !playable || dayNumber > save.GetLatestUnlockedDayNumber())
        {
            ToastSystem.Show(string.IsNullOrWhiteSpace(lockedDayToast) ? DefaultLockedDayToast : lockedDayToast, ToastTone.Warning);
            return;
        }
        save.CurrentDayNumber = dayNumber;
        manager.CommitSave();
        _viewDayNumber = dayNumber;
        Refresh();
        // Listeners are told last, when the save and the page already hold the new day.
        NotifySelectedDayChanged();
    }

    /// <summary>
    /// Without a save both numbers are 1, and the selected day is never below 1, so the page
    /// arithmetic gets a valid day.
    /// </summary>
    private (int Latest, int Selected) ReadProgress()
    {
        var save = CurrentSave;
        if (save is null) return (1, 1);
        return (save.GetLatestUnlockedDayNumber(), Math.Max(1, save.CurrentDayNumber));
    }

    /// <summary>Redraws the shown page: title, tiles, paging buttons and the challenge panel.</summary>
    public void Refresh()
    {
        var active = ActiveSeasons;
        int last = SeasonProgression.GetLastDayNumber(active);
        var (latest, selected) = ReadProgress();
        if (_viewDayNumber <= 0) _viewDayNumber = selected;
        // Pulls the view back when its page starts after the latest day's page. Pages are
        // compared, not days, so locked days on the current page can still be shown.
        if (PageStart(active, last, latest) < PageStart(active, last, _viewDayNumber)) _viewDayNumber = latest;

        _shownDays.Clear();
        SeasonData? season = null;
        // Without authored days last is not above 0, so the page is not endless and takes the
        // season path.
        bool endless = last > 0 && _viewDayNumber > last;
        if (!endless)
        {
            season = SeasonProgression.FindSeasonForDay(active, _viewDayNumber);
            if (season?.Days is { } days)
                foreach (var day in days)
                    if (day is not null) _shownDays.Add(day);
        }
        else
        {
            // The page always begins at its block's start: with 30 authored days, viewing day 38
            // generates days 36 to 40.
            int start = PageStart(active, last, _viewDayNumber);
            _endlessDisplayDays = new DayData[SeasonProgression.EndlessSeasonLength];
            for (int i = 0; i < _endlessDisplayDays.Length; i++)
            {
                var day = new DayData { Name = "Endless Day " + (start + i).ToString(CultureInfo.InvariantCulture) };
                SeasonProgression.ConfigureEndlessDayPresentation(active, day, start + i);
                _endlessDisplayDays[i] = day;
                _shownDays.Add(day);
            }
        }
        if (!endless) _endlessDisplayDays = null;

        // An endless page has no season object, so its number is worked out from the day; the
        // result is at least 1 in either case.
        int seasonNumber = Math.Max(1, endless ? SeasonProgression.GetSeasonNumberForDay(active, _viewDayNumber, 1) : season?.SeasonNumber ?? 1);
        if (IsAlive(seasonText))
        {
            string format = string.IsNullOrWhiteSpace(seasonTextFormat) ? "{0}" : seasonTextFormat;
            seasonText!.Text = SafeFormat(format, GameplayUiText.FormatNumber(seasonNumber), endless ? "" : season?.Title ?? "");
        }

        // The tiles read _shownDays, so this must follow the filling above.
        FillTiles(latest, selected);
        if (IsAlive(previousSeasonButton)) previousSeasonButton!.Interactable = PreviousPageDay(active, last) > 0;
        if (IsAlive(nextSeasonButton))
        {
            int next = NextPageDay(active, last);
            // The next page opens only once the day that NextPageDay returns, its first, is
            // unlocked.
            nextSeasonButton!.Interactable = next > 0 && latest >= next;
        }
        // Uses the selected day, not the viewed one, so paging leaves the panel's day alone. It
        // searches _shownDays, so it also comes after the filling.
        RefreshChallengePanel(active, selected);
    }

    private void FillTiles(int latest, int selected)
    {
        var save = CurrentSave;
        var location = GameManager.Instance?.ActiveLocation;
        // Goes through the tiles, not the days: spare tiles are cleared, and days beyond the last
        // tile are not shown.
        for (int i = 0; i < daySlots.Count; i++)
        {
            var slot = daySlots[i];
            if (!IsAlive(slot)) continue;
            var day = i < _shownDays.Count ? _shownDays[i] : null;
            if (day is null)
            {
                slot.SetDay(null, false, false, false, false, 0, false);
                continue;
            }
            bool playable = latest >= day.DayNumber;
            int mapReward = day.GrantsMapReward ? location?.MapRewardAmount ?? 0 : 0;
            bool claimed = save?.HasClaimedLevelReward(day.DayNumber) ?? false;
            // The map reward is claimed once per location, unlike the level reward, which is
            // tracked per day.
            bool mapClaimed = save?.HasClaimedMapReward(location?.Id) ?? false;
            // The challenges are built last, so the work is skipped for locked days and when there
            // is no save.
            bool dot = save is not null && playable && LevelChallengeCatalog.HasUnclaimedReward(save, BuildChallenges(day.DayNumber, day));
            slot.SetDay(day, day.DayNumber == selected, claimed, playable, dot, mapReward, mapClaimed);
        }
    }

    private static string SafeFormat(string format, string number, string title)
    {
        // The format can be edited from outside, and one such as "{2}" throws because only two
        // values are supplied; the title then falls back to the number.
        try { return string.Format(CultureInfo.InvariantCulture, format, number, title); }
        catch (FormatException)
        {
            Log.Warning($"[Menu] The season title format '{format}' is not valid; showing the number alone.");
            return number;
        }
    }
}
