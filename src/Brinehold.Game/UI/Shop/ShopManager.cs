/*
 * Runs the shop's pack panel: it shows what is on offer, wires the buy buttons and takes a
 * purchase from request to result. Button presses and the TryPurchase methods both end in
 * RequestPurchase, which marks the product as in progress and calls the store. The store answers
 * through OnPurchaseFinished, which grants the pack, reports why it did not complete, or keeps the
 * purchase for a later shop if this one is gone. What is on offer is worked out from the save each
 * time, so the refresh methods must run after anything that changes its purchase flags.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The pack panel at the top of the Shop page: gold packs with their gifts and the special packs
/// on offer (the starter pack only during the starter offer). A buy button asks the store for the
/// purchase; a completed purchase is credited by <see cref="GrantPack"/>.
/// </summary>
public sealed partial class ShopManager : Behaviour
{
    /// <summary>
    /// Serves both as the price label of a pack that is off offer and as the toast when one is
    /// pressed.
    /// </summary>
    public const string PackUnavailableText = "ناموجود";

    public GoldPackSlot?[] goldPacks = [];
    public int repeatGoldGiftAmount;
    public GameObject? firstGoldPurchaseX2UI;
    public SpecialPackSlot?[] specialPacks = [];
    public ChestOpeningUI? chestOpeningUI;
    /// <summary>The store to buy through; empty takes the one the host provides.</summary>
    public IPurchaseService? purchaseService;
    public string purchaseUnavailableToast = "خرید در این دستگاه در دسترس نیست";
    public string purchaseCancelledToast = "خرید لغو شد";
    public string purchaseFailedToast = "خرید انجام نشد، دوباره تلاش کنید";

    /// <summary>
    /// Counted in unscaled time, so the countdown does not depend on the game's time scale.
    /// </summary>
    private float _nextSpecialPackVisibilityRefreshAt;
    /// <summary>
    /// Holds gold pack ids as well as special ones, since both kinds of request pass through
    /// RequestPurchase.
    /// </summary>
    private readonly HashSet<string> _specialPackPurchasesInProgress = new(StringComparer.Ordinal);
    /// <summary>
    /// The buttons this panel has wired, so that UnbindButtons touches only those even if the slot
    /// arrays change in between.
    /// </summary>
    private readonly List<(Button Button, Action Action)> _bound = new();

    /// <summary>Raised after a special or starter pack was granted, with its product id.</summary>
    public event Action<string>? SpecialPackGranted;

    public ShopManager()
    {
        repeatGoldGiftAmount = 100;
    }

    /// <summary>
    /// Looked up on each use, so a store assigned later is used from the next request on.
    /// </summary>
    private IPurchaseService Store => purchaseService ?? PurchaseServices.Current;

    protected override void OnEnable()
    {
        // Comes before the refreshes because these grants set the flags that the offers and gift
        // labels are drawn from.
        GrantPendingPurchases();
        RefreshGoldPurchaseOfferUI();
        RefreshSpecialPackVisibility();
        _nextSpecialPackVisibilityRefreshAt = Time.UnscaledTime + 1f;
        // Clears earlier wiring first, so a button is not listed twice in _bound.
        UnbindButtons();
        for (int i = 0; i < goldPacks.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared and would equal the
            // array length by the time a button is pressed.
            int index = i;
            if (goldPacks[i] is { } slot) Bind(slot.buyButton, () => RequestGoldPackPurchase(index));
        }
        for (int i = 0; i < specialPacks.Length; i++)
        {
            int index = i;
            if (specialPacks[i] is { } slot) Bind(slot.buyButton, () => RequestSpecialPackPurchase(index));
        }
    }

    protected override void OnDisable() => UnbindButtons();

    protected override void Update()
    {
        // Refreshes once a second, which is enough to move the countdown and to withdraw a starter
        // offer that runs out while the page is open.
        if (Time.UnscaledTime < _nextSpecialPackVisibilityRefreshAt) return;
        _nextSpecialPackVisibilityRefreshAt = Time.UnscaledTime + 1f;
        RefreshSpecialPackVisibility();
    }

    private void Bind(Button? button, Action action)
    {
        if (!IsAlive(button)) return;
        ButtonWiring.Rewire(button, action);
        _bound.Add((button!, action));
    }

    private void UnbindButtons()
    {
        foreach (var (button, _) in _bound)
        {
            // Removes every listener on the button, including any that other code added to it.
            if (IsAlive(button)) button.OnClick.RemoveAllListeners();
        }
        _bound.Clear();
    }

    // ---- Offer display -------------------------------------------------------------------------

    public void RefreshGoldPurchaseOfferUI()
    {
        var save = GameManager.Instance?.Save;
        // Without a save the first gift counts as closed, so the labels show the repeat gift.
        bool firstGiftOpen = save is not null && !save.FirstGoldPurchaseBonusClaimed;
        if (IsAlive(firstGoldPurchaseX2UI) && firstGoldPurchaseX2UI!.ActiveSelf != firstGiftOpen) firstGoldPurchaseX2UI.SetActive(firstGiftOpen);
        foreach (var slot in goldPacks)
        {
            if (slot is null || !IsAlive(slot.giftText)) continue;
            // Must follow the same rule as GrantGoldPack, or the label promises a different gift
            // from the one credited. A pack of 500 shows 500 while the first bonus is open and the
            // repeat amount afterwards.
            int gift = firstGiftOpen ? slot.amount : repeatGoldGiftAmount;
            slot.giftText!.Text = "+" + GameplayUiText.FormatNumber(Math.Max(0, gift)) + " هدیه";
        }
    }

    /// <summary>
    /// The starter pack needs both an unset flag and a running offer. All other special packs share
    /// one flag, so buying one takes the rest off offer too. A missing slot or save means not
    /// available.
    /// </summary>
    public static bool IsPackAvailable(SpecialPackSlot? slot, SaveData? save, DateTime utcNow)
    {
        if (slot is null || save is null) return false;
        if (slot.marksStarterPackBought) return !save.StarterPackBought && save.IsStarterOfferAvailable(utcNow);
        return !save.SpecialPackBought;
    }

    public void RefreshSpecialPackVisibility()
    {
        var save = GameManager.Instance?.Save;
        var now = UtcClock.UtcNow;
        foreach (var slot in specialPacks)
        {
            if (slot is null) continue;
            // The authored price is read once, before the label is first overwritten. Without this
            // guard the next refresh of a sold pack would store the unavailable text as its price.
            if (!slot.priceTextCached)
            {
                slot.availablePriceText = IsAlive(slot.priceText) ? slot.priceText!.Text : "";
                slot.priceTextCached = true;
            }
            bool available = IsPackAvailable(slot, save, now);
            SetText(slot.priceText, available ? slot.availablePriceText : PackUnavailableText);
            foreach (var o in slot.availableOnlyObjects ?? [])
            {
                if (IsAlive(o) && o!.ActiveSelf != available) o.SetActive(available);
            }
            SetText(slot.countdownText, available && slot.marksStarterPackBought && save is not null
                ? GameplayUiText.FormatCountdown(save.GetStarterOfferRemaining(now))
                : "");
        }
    }

    private static void SetText(UiText? label, string text)
    {
        // Writes only when the text differs, as this runs for every slot each second.
        if (IsAlive(label) && label!.Text != text) label.Text = text;
    }

    // ---- Purchase requests ---------------------------------------------------------------------

    public bool IsSpecialPackPurchaseInProgress(string? productId) =>
        !string.IsNullOrWhiteSpace(productId) && _specialPackPurchasesInProgress.Contains(productId.Trim());

    public bool IsStarterPackProduct(string? productId)
    {
        if (string.IsNullOrWhiteSpace(productId)) return false;
        foreach (var slot in specialPacks)
        {
            if (slot is { marksStarterPackBought: true } && string.Equals(slot.productId, productId, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public bool TryPurchaseStarterPack()
    {
        var save = GameManager.Instance?.Save;
        if (save is not null && save.IsStarterOfferAvailable(UtcClock.UtcNow))
        {
            foreach (var slot in specialPacks)
            {
                // The first slot marked as the starter pack decides; later marked slots are not
                // tried.
                if (slot is { marksStarterPackBought: true }) return TryPurchaseSpecialPack(slot.productId);
            }
            Log.Warning("Starter-pack popup could not find a special-pack slot marked as the starter pack.");
            return false;
        }
        RefreshSpecialPackVisibility();
        return false;
    }

    /// <summary>
    /// True means that the pack passed the checks and the request was passed on, not that it was
    /// bought. The outcome arrives later through OnPurchaseFinished, and an unavailable store is
    /// reported by toast.
    /// </summary>
    public bool TryPurchaseSpecialPack(string? productId)
    {
        if (string.IsNullOrWhiteSpace(productId)) return false;
        string id = productId.Trim();
        var slot = FindSpecialSlot(id);
        if (slot is null)
        {
            Log.Warning($"Promo popup could not find special-pack SKU '{id}'.");
            return false;
        }
        if (!IsPackAvailable(slot, GameManager.Instance?.Save, UtcClock.UtcNow) || IsSpecialPackPurchaseInProgress(slot.productId))
        {
            RefreshSpecialPackVisibility();
            return false;
        }
        RequestPurchase(slot.productId);
        return true;
    }

    /// <summary>
    /// Matches case and spacing exactly, skips empty slots and returns the first match; null means
    /// the id is not a special pack.
    /// </summary>
    private SpecialPackSlot? FindSpecialSlot(string id)
    {
        foreach (var slot in specialPacks)
        {
            if (slot is not null && string.Equals(slot.productId, id, StringComparison.Ordinal)) return slot;
        }
        return null;
    }

    private GoldPackSlot? FindGoldSlot(string id)
    {
        foreach (var slot in goldPacks)
        {
            if (slot is not null && string.Equals(slot.productId, id, StringComparison.Ordinal)) return slot;
        }
        return null;
    }

    public void RequestGoldPackPurchase(int index)
    {
        // A stale index, an empty slot or a blank product id is ignored without a message.
        if (index >= 0 && index < goldPacks.Length && goldPacks[index] is { } slot && !string.IsNullOrWhiteSpace(slot.productId))
            RequestPurchase(slot.productId);
    }

    public void RequestSpecialPackPurchase(int index)
    {
        if (index < 0 || index >= specialPacks.Length || specialPacks[index] is not { } slot || string.IsNullOrWhiteSpace(slot.productId)) return;
        // Checked again at the press because the display is refreshed only once a second, so an
        // offer that has just ended can still look open.
        if (!IsPackAvailable(slot, GameManager.Instance?.Save, UtcClock.UtcNow))
        {
            ToastSystem.Show(PackUnavailableText, ToastTone.Info);
            RefreshSpecialPackVisibility();
            return;
        }
        RequestPurchase(slot.productId);
    }

    /// <summary>
    /// Asks the store for one purchase. An unavailable store is told to the player before anything
    /// starts; the in-progress mark lives from the request to its completion, cancel or failure.
    /// </summary>
    private void RequestPurchase(string productId)
    {
        // A second press while the same product is still with the store does nothing; other
        // products can be requested meanwhile.
        if (_specialPackPurchasesInProgress.Contains(productId)) return;
        var store = Store;
        if (!store.IsAvailable)
        {
            GameAudio.Play(GameAudioKey.Error);
            ToastSystem.Show(purchaseUnavailableToast, ToastTone.Warning);
            return;
        }
        // The mark must be set before the call, because a store may answer inside Purchase, as
        // SimulatedPurchaseService does. Set afterwards, it would outlive the answer and block the
        // product from then on.
        _specialPackPurchasesInProgress.Add(productId);
        store.Purchase(productId, OnPurchaseFinished);
    }

    private void OnPurchaseFinished(string productId, PurchaseOutcome outcome)
    {
        // The store holds this callback and may answer after the panel is destroyed. Outcomes
        // other than Completed need no action then, as nothing was bought.
        if (!IsAlive(this))
        {
            // Paid for after this shop went away: the next shop credits it.
            if (outcome == PurchaseOutcome.Completed) KeepPendingPurchase(productId);
            return;
        }
        if (outcome == PurchaseOutcome.Completed)
        {
            // GrantPack removes the in-progress mark itself, which is why this path returns before
            // the removal below.
            GrantPack(productId);
            return;
        }
        _specialPackPurchasesInProgress.Remove(productId);
        switch (outcome)
        {
            case PurchaseOutcome.Cancelled:
                ToastSystem.Show(purchaseCancelledToast, ToastTone.Info);
                break;
            case PurchaseOutcome.Unavailable:
                GameAudio.Play(GameAudioKey.Error);
                ToastSystem.Show(purchaseUnavailableToast, ToastTone.Warning);
                break;
            // Takes Failed and any outcome without a case of its own.
            default:
                GameAudio.Play(GameAudioKey.Error);
                ToastSystem.Show(purchaseFailedToast, ToastTone.Error);
                break;
        }
        RefreshSpecialPackVisibility();
    }
}
