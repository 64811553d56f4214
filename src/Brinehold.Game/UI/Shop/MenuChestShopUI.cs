/*
 * Runs the shop section where gold buys chests and oil, and where the daily oil is claimed. Setup
 * waits until a GameManager exists, then takes its save and wallet and wires the buttons once;
 * enabling and disabling the component binds and unbinds the wallet events. Each purchase follows
 * the same path: check the slot, open a commit, spend the gold, grant the goods, save, then give
 * feedback and refresh. A refusal for lack of gold glides the page back to the top. While enabled,
 * a coroutine keeps the free oil countdown current.
 */
using System.Collections;
using System.Globalization;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The Shop page's gold-spending section: chest offers with their chance panel, oil packs for
/// gold and the daily free oil. A bought chest is rolled, granted and handed to the reveal.
/// </summary>
public sealed partial class MenuChestShopUI : Behaviour
{
    public const string ChanceTitlePrefix = "شانس انتخاب اول: ";

    public ChestShopSlot?[] chestSlots = [new(), new(), new(), new()];
    public OilPackShopSlot?[] oilPackSlots = [new(), new(), new(), new()];
    public DailyFreeOilSlot? dailyFreeOil = new();
    public ChestOpeningUI? openingUI;
    public ScrollRect? shopScrollView;
    /// <summary>
    /// Length of the glide in unscaled seconds; values under 0.01 are raised to 0.01 when the glide
    /// starts.
    /// </summary>
    public float scrollToCoinSeconds;
    public GameObject? chestChanceRoot;
    public Button? chestChanceCloseButton;
    public UiText? chestChanceTitleText;
    public UiText? chestChanceOilText;
    public MenuPowerupPickerItemUI? chestChanceCardPrefab;
    public ChestChanceRow?[] chestChanceRows = [];
    public string chanceTitleFormat = "{0}%";
    public string oilRangeFormat = "{0}-{1}";
    public string notEnoughCoinToast = "سکه کافی ندارید";
    public string oilPackPurchaseToast = "نفت خریداری شد";
    public string freeOilReadyLabel = "دریافت";
    public string freeOilClaimedToast = "نفت رایگان دریافت شد";
    public string freeOilCooldownToast = "نفت رایگان هنوز آماده نیست";
    /// <summary>
    /// Receives whole hours, minutes and seconds as arguments 0, 1 and 2.
    /// </summary>
    public string freeOilCooldownFormat = "{0:00}:{1:00}:{2:00}";

    /// <summary>
    /// The wallet whose events this component is subscribed to. Assign it only through BindWallet,
    /// or the old wallet keeps its handlers.
    /// </summary>
    private Wallet? _wallet;
    private SaveData? _save;
    /// <summary>
    /// Set once the buttons are wired and not reset on disable, so later enables rebind the wallet
    /// without wiring again.
    /// </summary>
    private bool _initialized;
    private Coroutine? _scrollRoutine;
    private Coroutine? _dailyRefreshRoutine;
    /// <summary>
    /// Null until the chance panel is first opened; afterwards it holds the usable assigned rows
    /// followed by any clones.
    /// </summary>
    private List<ChestChanceRow>? _runtimeChanceRows;

    public MenuChestShopUI()
    {
        scrollToCoinSeconds = 0.35f;
    }

    /// <summary>True while the save's daily free oil can be taken (the Shop tab's red dot).</summary>
    public bool IsFreeOilClaimable()
    {
        // Reads the save from the manager, not from _save, so the answer doesn't depend on this
        // component having been initialized.
        var save = GameManager.Instance?.Save;
        return dailyFreeOil is { oilAmount: > 0 } && save is not null && FreeOilSchedule.IsAvailable(save, UtcClock.UtcNow, out _);
    }

    public IReadOnlyList<ChestChanceRow> RuntimeChanceRows => _runtimeChanceRows ?? [];

    protected override void Awake() => HideChestChance();

    /// <summary>
    /// Gives initialization a second try, for the case where no GameManager existed yet when
    /// OnEnable ran.
    /// </summary>
    protected override void Start()
    {
        if (InitializeIfNeeded()) RefreshAll();
    }

    protected override void OnEnable()
    {
        var manager = GameManager.Instance;
        // OnDisable dropped the wallet, and InitializeIfNeeded returns early from the second
        // enable on, so save and wallet are taken afresh here.
        if (_initialized && manager is not null)
        {
            _save = manager.Save;
            BindWallet(manager.Wallet);
        }
        InitializeIfNeeded();
        // The null check keeps a second countdown from running beside the first.
        if (dailyFreeOil is not null && _dailyRefreshRoutine is null) _dailyRefreshRoutine = StartCoroutine(DailyRefreshRoutine());
        if (_initialized) RefreshAll();
    }

    /// <summary>
    /// Unsubscribes from the wallet so that a disabled page isn't refreshed by its events, and
    /// clears the routine field so that the next enable can start the countdown again.
    /// </summary>
    protected override void OnDisable()
    {
        HideChestChance();
        if (_dailyRefreshRoutine is not null) StopCoroutine(_dailyRefreshRoutine);
        _dailyRefreshRoutine = null;
        BindWallet(null);
    }

    /// <summary>
    /// Returns false, leaving everything untouched, while there is no GameManager; callers can
    /// simply try again later. Once it has succeeded it only returns true.
    /// </summary>
    private bool InitializeIfNeeded()
    {
        if (_initialized) return true;
        var manager = GameManager.Instance;
        if (manager is null) return false;
        _save = manager.Save;
        BindWallet(manager.Wallet);
        WireButtons();
        _initialized = true;
        return true;
    }

    /// <summary>
    /// Moves the event subscriptions from the old wallet to the new one; null just unsubscribes.
    /// Binding the same wallet twice changes nothing, so a handler is not added a second time.
    /// </summary>
    private void BindWallet(Wallet? wallet)
    {
        if (ReferenceEquals(wallet, _wallet)) return;
        if (_wallet is not null)
        {
            _wallet.GoldChanged -= OnWalletChanged;
            _wallet.OilChanged -= OnWalletChanged;
        }
        _wallet = wallet;
        if (_wallet is not null)
        {
            _wallet.GoldChanged += OnWalletChanged;
            _wallet.OilChanged += OnWalletChanged;
        }
    }

    /// <summary>
    /// Both amounts are ignored: the refresh reads the current state itself, so one handler serves
    /// gold and oil.
    /// </summary>
    private void OnWalletChanged(int previous, int current) => RefreshAll();

    private void WireButtons()
    {
        for (int i = 0; i < chestSlots.Length; i++)
        {
            // The lambdas need a copy per pass. Capturing i itself would leave every button with
            // the loop's final value, which is out of range.
            int index = i;
            var slot = chestSlots[i];
            if (slot is null) continue;
            ButtonWiring.Rewire(slot.purchaseButton, () => PurchaseChest(index));
            ButtonWiring.Rewire(slot.infoButton, () => ShowChestInfo(index));
        }
        for (int i = 0; i < oilPackSlots.Length; i++)
        {
            int index = i;
            if (oilPackSlots[i] is { } slot) ButtonWiring.Rewire(slot.purchaseButton, () => PurchaseOilPack(index));
        }
        if (dailyFreeOil is not null) ButtonWiring.Rewire(dailyFreeOil.claimButton, ClaimDailyFreeOil);
        ButtonWiring.Rewire(chestChanceCloseButton, HideChestChance);
    }

    // ---- Refresh -------------------------------------------------------------------------------

    public void RefreshAll()
    {
        foreach (var slot in chestSlots) RefreshChestSlot(slot);
        foreach (var slot in oilPackSlots) RefreshOilPack(slot);
        RefreshFreeOil();
    }

    private static void RefreshChestSlot(ChestShopSlot? slot)
    {
        if (slot is null) return;
        var chest = slot.chest;
        // An empty slot hides its buttons. The purchase button doesn't depend on the player's
        // gold, so a click without enough of it reaches the refusal in PurchaseChest.
        SetButton(slot.purchaseButton, chest is not null, chest is not null);
        SetButton(slot.infoButton, chest is not null, true);
        if (IsAlive(slot.chestImage))
        {
            Sprite? sprite = chest is not null && SpriteArt.TryGet(chest.ClosedSprite, out var s) ? s : null;
            slot.chestImage!.Sprite = sprite;
            // The image is switched off when no sprite is found, so an empty graphic isn't drawn.
            slot.chestImage.Enabled = sprite is not null;
        }
        SetText(slot.titleText, chest?.DisplayName ?? "");
        SetText(slot.priceText, chest is null ? "" : GameplayUiText.FormatNumber(chest.PriceGold));
        SetText(slot.oddsPreviewText, "");
    }

    private static void RefreshOilPack(OilPackShopSlot? slot)
    {
        if (slot is null) return;
        // An amount of zero or less marks the slot as not for sale: its button is hidden and its
        // texts are blanked.
        bool sells = slot.oilAmount > 0;
        SetButton(slot.purchaseButton, sells, sells);
        SetText(slot.amountText, sells ? "+" + GameplayUiText.FormatNumber(slot.oilAmount) : "");
        SetText(slot.priceText, sells ? GameplayUiText.FormatNumber(Math.Max(0, slot.priceGold)) : "");
    }

    private void RefreshFreeOil()
    {
        var slot = dailyFreeOil;
        if (slot is null) return;
        bool offered = slot.oilAmount > 0;
        // One reading of the clock serves both the availability check and the remaining time, so
        // the two can't disagree at the moment the wait ends.
        var now = UtcClock.UtcNow;
        bool claimable = offered && FreeOilSchedule.IsAvailable(_save, now, out _);
        SetButton(slot.claimButton, offered, claimable);
        if (!offered) SetText(slot.text, "");
        else if (claimable) SetText(slot.text, freeOilReadyLabel);
        else SetText(slot.text, FormatCooldown(FreeOilSchedule.TimeUntilAvailable(_save, now)));
    }

    /// <summary>The wait as hours (all of them, so 30 h shows 30), minutes and seconds, in Persian digits.</summary>
    public string FormatCooldown(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        string format = string.IsNullOrWhiteSpace(freeOilCooldownFormat) ? "{0:00}:{1:00}:{2:00}" : freeOilCooldownFormat;
        // TotalHours is used because TimeSpan.Hours wraps at 24: a wait of 30 h 5 min 9 s has
        // Hours 6, but comes out here as 30:05:09.
        long hours = (long)Math.Floor(remaining.TotalHours);
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, hours, remaining.Minutes, remaining.Seconds);
        }
        catch (FormatException)
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, remaining.Minutes, remaining.Seconds);
        }
        return GameplayUiText.ToPersianDigits(text);
    }

    private static void SetButton(Button? button, bool shown, bool interactable)
    {
        if (!IsAlive(button)) return;
        // Activity is only set when it differs, which spares needless activation work on the
        // frequent refreshes.
        if (button!.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
        button.Interactable = interactable;
    }

    private static void SetText(UiText? label, string text)
    {
        // Unchanged text is not assigned again, since refreshes run on each wallet change and
        // about once a second for the free oil.
        if (IsAlive(label) && label!.Text != text) label.Text = text;
    }

    private IEnumerator DailyRefreshRoutine()
    {
        while (IsActiveAndEnabled)
        {
            // Waits about one second by adding up unscaled frame times, so the countdown goes on
            // when the time scale is zero. Negative deltas count as nothing.
            for (float t = 0f; t < 1f; t += Math.Max(0f, Time.UnscaledDeltaTime)) yield return null;
            if (!IsActiveAndEnabled) break;
            RefreshFreeOil();
        }
        _dailyRefreshRoutine = null;
    }

    // ---- Purchases -----------------------------------------------------------------------------

    public void PurchaseChest(int index)
    {
        // Clicks can arrive for an empty slot or a bad index; these are ignored before any gold is
        // touched.
        if (!InitializeIfNeeded() || index < 0 || index >= chestSlots.Length || chestSlots[index]?.chest is not { } chest) return;
        if (_wallet is null || _save is null) return;
        int price = chest.PriceGold;
        // The gold and the chest's goods go to disk in one commit: no write holds the one without the other.
        using var commit = GameManager.BeginCommit();
        if (!_wallet.TrySpendGold(price))
        {
            RefuseForGold();
            return;
        }
        // Reported only after the gold has really been spent, so refused purchases don't count.
        GameTelemetry.ResourceSpent("Gold", price, "Chest", chest.RewardId);
        var manager = GameManager.Instance;
        // The roll comes after payment and its result is used twice: the same object is granted
        // and then shown, so the reveal matches what the player received.
        var result = chest.Roll();
        // A chest that cannot be granted must not keep the gold paid for it.
        if (!ChestRewardGrantService.Grant(result, manager))
        {
            Log.Error($"[Shop] Could not grant chest '{chest.RewardId}'; {price} gold refunded.");
            _wallet.AddGold(price);
            manager?.CommitSave();
            GameAudio.Play(GameAudioKey.Error);
            RefreshAll();
            return;
        }
        manager?.CommitSave();
        GameAudio.Play(GameAudioKey.OpenChest);
        // The reveal comes after the grant and the save, so it only displays goods already owned;
        // without a live opening screen the purchase is still complete.
        if (IsAlive(openingUI)) openingUI!.Show(result);
        RefreshAll();
    }

    public void PurchaseOilPack(int index)
    {
        if (!InitializeIfNeeded() || index < 0 || index >= oilPackSlots.Length || oilPackSlots[index] is not { } slot) return;
        if (_wallet is null || slot.oilAmount <= 0) return;
        // A negative price counts as free, matching the price text. Passed on as it is, it would
        // reach the wallet as a negative spend.
        int price = Math.Max(0, slot.priceGold);
        using var commit = GameManager.BeginCommit();
        if (!_wallet.TrySpendGold(price))
        {
            RefuseForGold();
            return;
        }
        GameTelemetry.ResourceSpent("Gold", price, "OilPack", "OilPack");
        GrantOil(slot.oilAmount, "OilPack", oilPackPurchaseToast);
    }

    /// <summary>
    /// Checks the wait again on the click, because the button's state can be up to about a second
    /// old. A claim that comes too early shows a toast and redraws the countdown.
    /// </summary>
    public void ClaimDailyFreeOil()
    {
        if (!InitializeIfNeeded() || dailyFreeOil is not { } slot || _wallet is null || _save is null || slot.oilAmount <= 0) return;
        var now = UtcClock.UtcNow;
        if (!FreeOilSchedule.IsAvailable(_save, now, out _))
        {
            ToastSystem.Show(freeOilCooldownToast, ToastTone.Info);
            RefreshFreeOil();
            return;
        }
        using var commit = GameManager.BeginCommit();
        // The claim time is written before GrantOil, which saves, so the oil and the start of the
        // new wait land in the same save. It uses the same instant that passed the check.
        _save.LastFreeOilClaimUtcTicks = now.Ticks;
        GrantOil(slot.oilAmount, "DailyFreeOil", freeOilClaimedToast);
    }

    /// <summary>Pays oil from <paramref name="source"/> (also its analytics item), commits, and says so with the purchase sound and a toast.</summary>
    private void GrantOil(int amount, string source, string toast)
    {
        // Callers must have checked the slot and the wallet and opened the commit; this method
        // relies on _wallet being set and does no checks of its own.
        _wallet!.AddOil(amount);
        GameTelemetry.ResourceEarned("Oil", amount, source, source);
        GameManager.Instance?.CommitSave();
        GameAudio.Play(GameAudioKey.PurchaseOil);
        ToastSystem.Show(toast, ToastTone.Success);
        RefreshAll();
    }

    /// <summary>
    /// Shared by chest and oil pack purchases. After the sound and toast it takes the player to
    /// where gold can be bought.
    /// </summary>
    private void RefuseForGold()
    {
        GameAudio.Play(GameAudioKey.Error);
        ToastSystem.Show(notEnoughCoinToast, ToastTone.Warning);
        ScrollBackToCoinSection();
    }

    // ---- Scrolling -----------------------------------------------------------------------------

    /// <summary>Glides the shop to its bottom (vertical position 0).</summary>
    public void ScrollToOilSection() => StartScroll(0f);

    /// <summary>Glides the shop to its top (vertical position 1), where the gold packs are.</summary>
    public void ScrollBackToCoinSection() => StartScroll(1f);

    /// <summary>
    /// Does nothing while the component is inactive or has no live scroll view. A running glide is
    /// stopped first, or two coroutines would write the position in the same frames.
    /// </summary>
    private void StartScroll(float target)
    {
        if (!IsAlive(shopScrollView) || !IsActiveAndEnabled) return;
        if (_scrollRoutine is not null) StopCoroutine(_scrollRoutine);
        _scrollRoutine = StartCoroutine(ScrollToVerticalPositionRoutine(target));
    }

    private IEnumerator ScrollToVerticalPositionRoutine(float target)
    {
        // Brings the layout up to date first, so the start position read below fits the current
        // content size.
        Canvas.ForceUpdateCanvases();
        // A list still gliding from the player's fling would carry on past the target.
        shopScrollView!.StopMovement();
        // The lower bound keeps the division below away from zero.
        float duration = MathF.Max(0.01f, scrollToCoinSeconds);
        target = Mathf.Clamp01(target);
        float start = shopScrollView!.VerticalNormalizedPosition;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= duration) break;
            float x = Mathf.Clamp01(elapsed / duration);
            // Eases out, fast at first and slow at the end: from 0.2 to 1, half the time (x = 0.5)
            // gives a factor of 0.75 and a position of 0.8. The view is checked on each pass
            // because it may be destroyed between frames.
            if (IsAlive(shopScrollView)) shopScrollView!.VerticalNormalizedPosition = start + (target - start) * (1f - (1f - x) * (1f - x));
            yield return null;
        }
        // Sets the exact target, since the loop ends before it writes a final position.
        if (IsAlive(shopScrollView)) shopScrollView!.VerticalNormalizedPosition = target;
        _scrollRoutine = null;
    }
}
