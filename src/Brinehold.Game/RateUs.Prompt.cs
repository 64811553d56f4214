using System.Globalization;
using Brinehold.UI;
using Game.AppUpdate;

/// <summary>
/// The prompt panel in the menu: shown only after a few won days, never on the first menu visit of a
/// run, at most a few times in all with days of cooldown between them, and never again after the
/// player pressed rate. The menu's promotion queue decides when it shows; without one it shows
/// itself when it starts.
/// </summary>
public sealed partial class RateUs : IMenuRateUsPrompt
{
    public int winsBeforeFirstRequest = 3;
    public int dismissalCooldownDays = 3;
    public int maximumRequests = 3;
    public GameObject? rateUsPanel;
    public Button? rateBtn;
    public Button? closeBtn;

    private static bool s_isFirstSceneLoaded = true;
    private bool _managedByPromoQueue;
    private bool _visitCounted;
    private bool _canPromptThisVisit;
    private bool _requestOpen;

    /// <summary>Raised when the prompt closes: true after the rate button, false otherwise.</summary>
    public event Action<bool>? Dismissed;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_isFirstSceneLoaded = true;

    public GameObject? Panel => rateUsPanel;

    public bool IsVisible => IsAlive(rateUsPanel) && rateUsPanel!.ActiveInHierarchy;

    public bool IsPending =>
        _canPromptThisVisit && IsAlive(rateUsPanel) && IsAlive(rateBtn)
        && StoredSettings.GetInt(CounterKey, 0) >= 0
        && StoredSettings.GetInt(WinsKey, 0) >= Math.Max(1, winsBeforeFirstRequest)
        && StoredSettings.GetInt(RequestsKey, 0) < Math.Max(1, maximumRequests)
        && UtcClock.UtcNow.Ticks >= NextRequestTicks();

    private static long NextRequestTicks()
    {
        var text = StoredSettings.GetString(NextRequestKey, "");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) ? Math.Max(0L, ticks) : 0L;
    }

    private long CooldownEndTicks()
    {
        var now = UtcClock.UtcNow;
        var days = Math.Max(0, dismissalCooldownDays);
        // A cooldown past the calendar's end waits for good.
        return days >= (DateTime.MaxValue - now).TotalDays ? DateTime.MaxValue.Ticks : now.AddDays(days).Ticks;
    }

    private void StoreNextRequest() => StoredSettings.SetString(NextRequestKey, CooldownEndTicks().ToString(CultureInfo.InvariantCulture));

    /// <summary>The menu's promotion queue drives the prompt; it then does not show itself at start.</summary>
    public void UsePromoQueue() => _managedByPromoQueue = true;

    /// <summary>Counts this menu visit, once: the first counted visit of a run may not prompt.</summary>
    public void RegisterMenuVisit()
    {
        if (_visitCounted) return;
        _visitCounted = true;
        _canPromptThisVisit = !s_isFirstSceneLoaded;
        s_isFirstSceneLoaded = false;
        InitializeSavedHistory();
    }

    protected override void Awake()
    {
        if (IsAlive(rateBtn)) rateBtn!.OnClick.AddListener(OnRatePressed);
        if (IsAlive(closeBtn)) closeBtn!.OnClick.AddListener(ClosePrompt);
        if (IsAlive(rateUsPanel)) rateUsPanel!.SetActive(false);
    }

    protected override void Start()
    {
        RegisterMenuVisit();
        if (!_managedByPromoQueue) TryShowQueued();
    }

    protected override void Update()
    {
        if (_requestOpen && !IsVisible) ClosePrompt();
    }

    protected override void OnDestroy()
    {
        HidePrompt();
        if (IsAlive(rateBtn)) rateBtn!.OnClick.RemoveListener(OnRatePressed);
        if (IsAlive(closeBtn)) closeBtn!.OnClick.RemoveListener(ClosePrompt);
    }

    /// <summary>Shows the prompt on top when it is pending and not yet visible; the cooldown runs from here.</summary>
    public bool TryShowQueued()
    {
        if (!IsPending || IsVisible) return false;
        rateUsPanel!.SetActive(true);
        rateUsPanel.Transform.SetAsLastSibling();
        _requestOpen = true;
        int shown = StoredSettings.GetInt(RequestsKey, 0);
        StoredSettings.SetInt(RequestsKey, shown == int.MaxValue ? shown : Math.Max(0, shown) + 1);
        StoreNextRequest();
        StoredSettings.Save();
        return true;
    }

    /// <summary>Hides the panel; an open request starts its cooldown again from now.</summary>
    public void HidePrompt()
    {
        if (_requestOpen)
        {
            StoreNextRequest();
            StoredSettings.Save();
        }
        _requestOpen = false;
        if (IsAlive(rateUsPanel)) rateUsPanel!.SetActive(false);
    }

    /// <summary>The close button, or the panel hidden from elsewhere while a request was open.</summary>
    public void ClosePrompt()
    {
        if (!_requestOpen && !IsVisible) return;
        HidePrompt();
        Dismissed?.Invoke(false);
    }

    /// <summary>The rate button: opens the store's page and turns the prompt off for good.</summary>
    public void OnRatePressed()
    {
        var manager = UpdateManager.Instance;
        if (!IsVisible || !IsAlive(manager)) return;
        manager!.RateInStore();
        StoredSettings.SetInt(CounterKey, RatedCounter);
        StoredSettings.Save();
        HidePrompt();
        Dismissed?.Invoke(true);
    }
}
