/*
 * Shows oil, gold and drones in the menu header and sells single drones for oil. Refresh finds the
 * current wallet, binds to it and rewrites the three labels; the wallet's change events call
 * Refresh again, and Update retries while the wallet or the save is missing. Amounts come from the
 * wallet once it is bound, before that from the save. The subscription is held only through Bind,
 * which OnDisable and OnDestroy call with null to let go.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The header's currencies: oil, gold and swarm drones, following the wallet's change events and
/// binding late to the scene's wallet; the drones button explains the drones and sells one for oil.
/// </summary>
public sealed class MenuResourceDisplay : Behaviour
{
    /// <summary>
    /// These four texts are both the starting values of the public fields and the fallbacks used
    /// when a field is blank.
    /// </summary>
    private const string DefaultDroneInfoTitle = "پهپاد گروهی";
    private const string DefaultDroneInfoMessage = "تعداد پهپادهای گروهی شما: {0}\nاین پهپادها برای حمله ویژه در نبرد استفاده میشوند.";
    private const string DefaultOkLabel = "باشه فهمیدم";
    private const string DefaultBuyLabel = "خرید ۱ پهپاد با {0} نفت";

    public UiText? oilText;
    public UiText? coinsText;
    public UiText? dronesText;
    public Button? dronesButton;
    /// <summary>
    /// A negative price counts as zero, both in the label and in the charge.
    /// </summary>
    public int droneOilPrice;
    public string droneInfoTitle;
    public string droneInfoMessageFormat;
    public string droneInfoOkLabel;
    public string buyDroneLabelFormat;
    public string dronePurchaseSuccessMessage;
    public string dronePurchaseUnavailableMessage;
    public string dronePurchaseNotEnoughOilMessage;

    private Wallet? _wallet;
    private float _nextBindRetryAt;

    public MenuResourceDisplay()
    {
        droneOilPrice = 300;
        droneInfoTitle = DefaultDroneInfoTitle;
        droneInfoMessageFormat = DefaultDroneInfoMessage;
        droneInfoOkLabel = DefaultOkLabel;
        buyDroneLabelFormat = DefaultBuyLabel;
        dronePurchaseSuccessMessage = "۱ پهپاد گروهی اضافه شد";
        dronePurchaseUnavailableMessage = "خرید پهپاد گروهی فعلا آماده نیست";
        dronePurchaseNotEnoughOilMessage = "نفت کافی برای خرید پهپاد گروهی ندارید";
    }

    /// <summary>The wallet the display follows, null while unbound.</summary>
    public Wallet? BoundWallet => _wallet;

    protected override void Awake()
    {
        if (IsAlive(dronesButton)) dronesButton!.OnClick.AddListener(ShowDroneSwarmInfo);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Bind(null);

    protected override void OnDestroy()
    {
        // Repeating this after OnDisable does no harm: Bind returns at once when it already holds
        // null.
        Bind(null);
        if (IsAlive(dronesButton)) dronesButton!.OnClick.RemoveListener(ShowDroneSwarmInfo);
    }

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        // Limits the search to once a second; unscaled time keeps it running while game time is
        // paused.
        if ((_wallet is null || GameManager.Instance?.Save is null) && now >= _nextBindRetryAt)
        {
            _nextBindRetryAt = now + 1f;
            Refresh();
        }
    }

    public void Refresh()
    {
        var manager = GameManager.Instance;
        // Rebinding on each refresh picks up a replaced wallet. A refresh raised by the wallet's
        // own event finds the same wallet, and Bind does nothing.
        Bind(IsAlive(manager) ? manager!.Wallet : null);
        var save = IsAlive(manager) ? manager!.Save : null;
        save?.EnsureValidShape();
        // A wallet that exists but is not bound yet is followed, but its amounts are not shown;
        // the save's are, or zero without a save.
        var wallet = _wallet is { IsBound: true } ? _wallet : null;
        int oil = wallet?.Oil ?? save?.Oil ?? 0;
        int gold = wallet?.Gold ?? save?.Gold ?? 0;
        int drones = wallet?.Drones ?? (save is not null ? Math.Max(0, save.SpecialDroneCount) : 0);
        if (IsAlive(oilText)) oilText!.Text = GameplayUiText.FormatNumber(oil);
        if (IsAlive(coinsText)) coinsText!.Text = GameplayUiText.FormatNumber(gold);
        if (IsAlive(dronesText)) dronesText!.Text = "x " + GameplayUiText.FormatNumber(Math.Max(0, drones));
    }

    /// <summary>
    /// Fills a text template: a blank one gives way to <paramref name="fallback"/>; every "{0}" takes
    /// the value, and a template without one gets a blank and the value appended.
    /// </summary>
    public static string FormatTemplate(string? format, string fallback, string value)
    {
        // Plain replacement instead of string.Format, so stray braces cannot throw. Only the exact
        // "{0}" counts: "Buy {0}" with 300 gives "Buy 300", and so does "Buy", while "{0:N0}"
        // stays as written and gets the value appended.
        string template = string.IsNullOrWhiteSpace(format) ? fallback : format;
        return template.Contains("{0}", StringComparison.Ordinal)
            ? template.Replace("{0}", value, StringComparison.Ordinal)
            : template + " " + value;
    }

    public void ShowDroneSwarmInfo()
    {
        Refresh();
        int drones = _wallet is { IsBound: true } ? _wallet.Drones : Math.Max(0, GameManager.Instance?.Save?.SpecialDroneCount ?? 0);
        string message = FormatTemplate(droneInfoMessageFormat, DefaultDroneInfoMessage, GameplayUiText.FormatNumber(drones));
        string buy = FormatTemplate(buyDroneLabelFormat, DefaultBuyLabel, GameplayUiText.FormatNumber(Math.Max(0, droneOilPrice)));
        // Without a message system there is no dialog to carry the buy button, so the player gets
        // the information as a toast and no offer.
        if (!GameMessageSystem.HasInstance)
        {
            ToastSystem.Show(message, ToastTone.Info);
            return;
        }
        GameMessageSystem.Instance!.Show(
            string.IsNullOrWhiteSpace(droneInfoTitle) ? DefaultDroneInfoTitle : droneInfoTitle,
            message, buy, BuyOneDroneWithOil,
            string.IsNullOrWhiteSpace(droneInfoOkLabel) ? DefaultOkLabel : droneInfoOkLabel, null);
    }

    /// <summary>
    /// Run by the dialog's buy button, possibly long after it opened, so manager, save and wallet
    /// are looked up and checked again here.
    /// </summary>
    public void BuyOneDroneWithOil()
    {
        var manager = GameManager.Instance;
        var wallet = IsAlive(manager) ? manager!.Wallet : null;
        if (!IsAlive(manager) || manager!.Save is null || wallet is null)
        {
            GameAudio.Play(GameAudioKey.Error);
            ToastSystem.Show(dronePurchaseUnavailableMessage ?? "", ToastTone.Warning);
            Refresh();
            return;
        }
        // The oil and the drone go to disk in one commit.
        using var commit = GameManager.BeginCommit();
        // Oil is spent first, and the drone is added only if that succeeded. The commit scope
        // lasts until the method ends, so both changes fall inside it.
        if (wallet.TrySpendOil(Math.Max(0, droneOilPrice)))
        {
            wallet.AddDrones(1);
            ToastSystem.Show(dronePurchaseSuccessMessage ?? "", ToastTone.Success);
        }
        else
        {
            ToastSystem.Show(dronePurchaseNotEnoughOilMessage ?? "", ToastTone.Warning);
            GameMessageSystem.ShowNotEnoughOilWithStoreAction();
        }
        Refresh();
    }

    /// <summary>
    /// The two amounts are ignored; Refresh reads all three currencies anew, so one handler serves
    /// the three events.
    /// </summary>
    private void OnAmountChanged(int previous, int current) => Refresh();

    /// <summary>
    /// Moves the three subscriptions from the old wallet to the new one; null only releases the
    /// old. An event added here must be removed in the first block too, or a replaced wallet would
    /// go on refreshing this display.
    /// </summary>
    private void Bind(Wallet? wallet)
    {
        if (ReferenceEquals(wallet, _wallet)) return;
        if (_wallet is not null)
        {
            _wallet.OilChanged -= OnAmountChanged;
            _wallet.GoldChanged -= OnAmountChanged;
            _wallet.DronesChanged -= OnAmountChanged;
        }
        _wallet = wallet;
        if (_wallet is null) return;
        // Removing a handler that is not there does nothing, so removing before adding leaves
        // exactly one subscription per event.
        _wallet.OilChanged -= OnAmountChanged;
        _wallet.GoldChanged -= OnAmountChanged;
        _wallet.DronesChanged -= OnAmountChanged;
        _wallet.OilChanged += OnAmountChanged;
        _wallet.GoldChanged += OnAmountChanged;
        _wallet.DronesChanged += OnAmountChanged;
    }
}
