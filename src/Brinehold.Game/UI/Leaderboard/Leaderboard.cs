using System.Collections;
using Brinehold.Backend;
using Brinehold.Protocol;

namespace Brinehold.UI;

/// <summary>
/// The game server's leaderboards in the menu: a compact all-time board of five rows and a detailed
/// panel with the weekly, all-time and ships-destroyed boards (the top three, the next six and the
/// rows around the player). While enabled it polls the server, drops answers that belong to an older
/// request or to another identity, and keeps a red dot that says the player's all-time rank changed
/// since they last looked at it. Without a server, or when the server cannot be reached, the boards
/// keep their placeholders and say that the leaderboard is unavailable. All timing is real time.
/// </summary>
public sealed partial class Leaderboard : Behaviour
{
    public const string RankNoticeKeyPrefix = "Brinehold.Leaderboard.AllTime.";
    public const int AroundMeRadius = 2;
    public const float MinimumRefreshInterval = 0.5f;

    /// <summary>The compact all-time board.</summary>
    public UiLeaderboardEntry[] entries = NewRows(5);
    public Button? detailedOpenButton;
    public GameObject? detailedPanelRoot;
    public Button? detailedCloseButton;
    /// <summary>Places 1 to 3 of the selected tab.</summary>
    public UiLeaderboardEntry[] detailedTopThreeEntries = NewRows(3);
    /// <summary>The places after the top three (4 to 9).</summary>
    public UiLeaderboardEntry[] detailedRankEntries = NewRows(6);
    /// <summary>The rows around the player.</summary>
    public UiLeaderboardEntry[] detailedNearbyEntries = NewRows(5);
    /// <summary>Moved to the player's row among the nearby rows.</summary>
    public RectTransform? detailedYouMarker;
    public UiLeaderboardTab? weeklyTab;
    public UiLeaderboardTab? allTimeTab;
    public UiLeaderboardTab? killsTab;
    public LeaderboardTab defaultTab = LeaderboardTab.AllTime;
    /// <summary>Appended to the player's name on the compact board.</summary>
    public string youSuffix = " (you)";
    /// <summary>Name and score of an empty row.</summary>
    public string placeholder = "-";
    /// <summary>Seconds between polls; at least half a second is used; 0 or less does not poll.</summary>
    public float refreshIntervalSeconds = 5f;
    public GameObject? rankChangedRedDot;
    /// <summary>Says the leaderboard is unavailable while the board it stands by has no rows because the server failed.</summary>
    public UiText? statusText;
    public UiText? detailedStatusText;
    public string unavailableText = "جدول رتبه‌ها در دسترس نیست";

    private readonly BoardState _weekly = new();
    private readonly BoardState _allTime = new();
    private readonly BoardState _kills = new();
    private string _noticeIdentity = "";
    private int _lastObservedRank;
    private bool _rankChangeUnread;
    private LeaderboardTab _selectedTab = LeaderboardTab.AllTime;
    private Coroutine? _polling;
    private bool _missingApiReported;

    /// <summary>True while the detailed panel is shown on the screen.</summary>
    public bool DetailedVisible => IsAlive(detailedPanelRoot) && detailedPanelRoot!.ActiveInHierarchy;

    public LeaderboardTab SelectedTab => _selectedTab;
    public bool RankChangeUnread => _rankChangeUnread;
    public int LastObservedRank => _lastObservedRank;
    public string NoticeIdentity => _noticeIdentity;

    /// <summary>Whether the board of <paramref name="tab"/> holds an answer.</summary>
    public bool IsLoaded(LeaderboardTab tab) => Board(tab).loaded;

    /// <summary>Whether the board of <paramref name="tab"/> has a request on its way.</summary>
    public bool IsInFlight(LeaderboardTab tab) => Board(tab).inFlight;

    /// <summary>The identity the boards are shown for: the signed-in player, else the device's guest, else none.</summary>
    public static string CurrentIdentity()
    {
        if (BackendSession.IsLoggedIn) return "player:" + BackendSession.PlayerId;
        if (GuestSession.HasCredentials) return "guest:" + GuestSession.GuestId;
        return "";
    }

    private static UiLeaderboardEntry[] NewRows(int count)
    {
        var rows = new UiLeaderboardEntry[count];
        for (int i = 0; i < count; i++) rows[i] = new UiLeaderboardEntry();
        return rows;
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        foreach (var row in AllRows())
        {
            if (IsAlive(row.playerName)) row.playerName!.RightToLeft = true;
            if (row.row_image is null && IsAlive(row.playerName)) row.row_image = FindSibling(row.playerName!, "you");
        }
        detailedOpenButton?.OnClick.RemoveListener(OpenDetailed);
        detailedOpenButton?.OnClick.AddListener(OpenDetailed);
        detailedCloseButton?.OnClick.RemoveListener(CloseDetailed);
        detailedCloseButton?.OnClick.AddListener(CloseDetailed);
        WireTab(weeklyTab, SelectWeekly);
        WireTab(allTimeTab, SelectAllTime);
        WireTab(killsTab, SelectKills);
        _selectedTab = defaultTab;
        UpdateTabWidgets();
        if (IsAlive(detailedPanelRoot)) detailedPanelRoot!.SetActive(false);
        RenderTab(LeaderboardTab.AllTime);
        RenderTab(_selectedTab);
        UpdateDot();
    }

    protected override void OnEnable()
    {
        BackendSession.Changed += OnSessionChanged;
        GuestSession.Changed += OnSessionChanged;
        Refresh();
        if (refreshIntervalSeconds > 0f) _polling = StartCoroutine(Poll());
    }

    protected override void OnDisable()
    {
        BackendSession.Changed -= OnSessionChanged;
        GuestSession.Changed -= OnSessionChanged;
        if (_polling is not null) StopCoroutine(_polling);
        _polling = null;
        foreach (var board in Boards()) board.Invalidate();
    }

    protected override void OnDestroy()
    {
        detailedOpenButton?.OnClick.RemoveListener(OpenDetailed);
        detailedCloseButton?.OnClick.RemoveListener(CloseDetailed);
        UnwireTab(weeklyTab, SelectWeekly);
        UnwireTab(allTimeTab, SelectAllTime);
        UnwireTab(killsTab, SelectKills);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && IsActiveAndEnabled) Refresh();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && IsActiveAndEnabled) Refresh();
    }

    private void OnSessionChanged()
    {
        if (IsActiveAndEnabled && CurrentIdentity() != _noticeIdentity) Refresh();
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(Math.Max(MinimumRefreshInterval, refreshIntervalSeconds));
            EnsureIdentity();
            Fetch(LeaderboardTab.AllTime, placeholders: false);
            if (DetailedVisible && _selectedTab != LeaderboardTab.AllTime) Fetch(_selectedTab, placeholders: false);
        }
    }

    // ---- Operations bound to the panel's buttons ----

    public void OpenDetailed()
    {
        if (!IsAlive(detailedPanelRoot))
        {
            Log.Warning("Leaderboard: detailed panel root is not assigned.");
            return;
        }
        detailedPanelRoot!.SetActive(true);
        detailedPanelRoot.Transform.SetAsLastSibling();
        SelectTab(defaultTab);
    }

    public void CloseDetailed()
    {
        if (IsAlive(detailedPanelRoot)) detailedPanelRoot!.SetActive(false);
    }

    public void SelectWeekly() => SelectTab(LeaderboardTab.Weekly);
    public void SelectAllTime() => SelectTab(LeaderboardTab.AllTime);
    public void SelectKills() => SelectTab(LeaderboardTab.Kills);

    public void SelectTab(LeaderboardTab tab)
    {
        _selectedTab = tab;
        EnsureIdentity();
        if (tab == LeaderboardTab.AllTime && DetailedVisible) AcknowledgeRankNotice();
        UpdateTabWidgets();
        FillDetailed();
        if (tab == LeaderboardTab.AllTime && _allTime.loaded) return;
        Fetch(tab, placeholders: false);
    }

    /// <summary>Fetches the all-time board (and the detailed panel's board) afresh, showing placeholders until they answer.</summary>
    public void Refresh()
    {
        EnsureIdentity();
        Fetch(LeaderboardTab.AllTime, placeholders: true);
        var second = DetailedVisible && _selectedTab != LeaderboardTab.AllTime ? _selectedTab : LeaderboardTab.AllTime;
        if (second != LeaderboardTab.AllTime) Fetch(second, placeholders: true);
        foreach (var tab in s_tabs)
            if (tab != LeaderboardTab.AllTime && tab != second) Board(tab).ClearRows();
    }

    private static readonly LeaderboardTab[] s_tabs = [LeaderboardTab.Weekly, LeaderboardTab.AllTime, LeaderboardTab.Kills];

    private BoardState Board(LeaderboardTab tab) => tab switch
    {
        LeaderboardTab.Weekly => _weekly,
        LeaderboardTab.Kills => _kills,
        _ => _allTime,
    };

    private IEnumerable<BoardState> Boards() => [_weekly, _allTime, _kills];

    private IEnumerable<UiLeaderboardEntry> AllRows() =>
        entries.Concat(detailedTopThreeEntries).Concat(detailedRankEntries).Concat(detailedNearbyEntries).Where(r => r is not null);

    private static GameObject? FindSibling(UiText text, string name)
    {
        var parent = text.Transform.Parent;
        if (parent is null) return null;
        foreach (var child in parent.Children)
            if (child != text.Transform && child.Name == name) return child.GameObject;
        return null;
    }

    private static void WireTab(UiLeaderboardTab? tab, Action select)
    {
        if (tab?.button is not { } button) return;
        button.OnClick.RemoveListener(select);
        button.OnClick.AddListener(select);
    }

    private static void UnwireTab(UiLeaderboardTab? tab, Action select) => tab?.button?.OnClick.RemoveListener(select);

    private void UpdateTabWidgets()
    {
        SetTabWidget(weeklyTab, _selectedTab == LeaderboardTab.Weekly);
        SetTabWidget(allTimeTab, _selectedTab == LeaderboardTab.AllTime);
        SetTabWidget(killsTab, _selectedTab == LeaderboardTab.Kills);
    }

    private static void SetTabWidget(UiLeaderboardTab? tab, bool selected)
    {
        if (tab is null) return;
        if (IsAlive(tab.golden)) tab.golden!.SetActive(selected);
        if (IsAlive(tab.silver)) tab.silver!.SetActive(!selected);
    }

    /// <summary>One board's rows and the bookkeeping that tells a current answer from a stale one.</summary>
    private sealed class BoardState
    {
        public List<LeaderboardEntryDto>? top;
        public List<LeaderboardEntryDto>? nearby;
        public bool loaded;
        public bool inFlight;
        public int requestId;
        public string identity = "";
        /// <summary>The last request failed for a reason other than a refusal; cleared by an answer.</summary>
        public bool unavailable;
        public string lastFailure = "";

        public void Invalidate()
        {
            inFlight = false;
            requestId++;
        }

        public void ClearRows()
        {
            top = nearby = null;
            loaded = false;
        }
    }
}
