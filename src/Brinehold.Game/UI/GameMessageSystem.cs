/*
 * Shows one modal dialog at a time and sells energy for gold from its buttons. Awake registers the
 * instance, wires both buttons and hides the dialog. The static entry points then settle the text
 * and either log it, when no dialog exists, or hand it on for display. A click takes the stored
 * action, hides the dialog and runs the action, which may open the store page, start a purchase or
 * call back the caller. A purchase brings the energy up to date, then spends gold and adds energy
 * inside one commit. Refill label and refill purchase both use FullRefillCost, so the price shown
 * and the price charged follow the same rule.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The menu's modal dialog: a title, a message and up to two buttons with optional actions, the
/// canned dialogs (not enough oil, gold or energy, the energy explanation, the quit confirmation),
/// and the energy-for-gold purchases. One per scene; callers use the static entry points.
/// </summary>
public sealed class GameMessageSystem : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// These seed the fields in the constructor, and a blank field falls back to them again when
    /// its text is needed. DefaultEnergyInfoFirstLine is the exception: it only seeds, and a blank
    /// energyInfoMessage falls back to the second line alone.
    /// </summary>
    private const string DefaultNotEnoughOil = "نفت کافی برای این کار ندارید";
    private const string DefaultNotEnoughGold = "طلا کافی برای این کار ندارید";
    private const string DefaultNotEnoughEnergy = "انرژی کافی برای این کار ندارید";
    private const string DefaultEnergyInfoFirstLine = "برای رقابت نیاز به انرژی ساخت و ساز دارید";
    private const string DefaultEnergyInfoSecondLine = "هر {0} دقیقه یک انرژی جدید دریافت میکنید";
    private const string DefaultBuyEnergyLabel = "خرید ۱ انرژی با {0} طلا";
    private const string DefaultBuyFullEnergyLabel = "تکمیل انرژی با {0} طلا";
    private const string DefaultEnergyPurchaseSuccess = "۱ انرژی خریداری شد";
    private const string DefaultFullRefillSuccess = "انرژی شما کامل شد";
    private const string DefaultNotEnoughGoldForEnergy = "طلا کافی برای خرید انرژی ندارید";
    private const string DefaultEnergyUnavailable = "خرید انرژی فعلا آماده نیست";
    private const string DefaultEnergyFull = "انرژی شما کامل است";

    public GameObject? messageRoot;
    public UiText? typeText;
    public UiText? infoText;
    public Button? closeButton;
    public UiText? closeButtonText;
    public Button? actionButton;
    public UiText? actionButtonText;
    public MenuBottomNavigation? menuNavigation;
    public MenuPageId storePage;

    public string warningTitle;
    public string closeLabel;
    public string storeLabel;
    public string notEnoughOilMessage;
    public string notEnoughGoldMessage;
    public string notEnoughEnergyMessage;
    public string energyInfoTitle;
    public string energyInfoMessage;
    public string gotItLabel;
    /// <summary>
    /// Gold for one energy point; a negative value counts as 0 wherever it is read.
    /// </summary>
    public int energyGoldPrice;
    /// <summary>
    /// Clamped to 1..99 when a cost is worked out, so 0 still takes one percent off and 100 does
    /// not make the refill free.
    /// </summary>
    public int fullEnergyRefillDiscountPercent;
    public string buyEnergyLabelFormat;
    public string buyFullEnergyLabelFormat;
    public string energyPurchaseSuccessMessage;
    public string fullEnergyRefillSuccessMessage;
    public string energyPurchaseNotEnoughGoldMessage;
    public string energyPurchaseUnavailableMessage;
    public string energyFullMessage;
    public string quitTitle;
    public string quitMessage;
    public string stayLabel;
    public string quitLabel;

    /// <summary>
    /// The actions of the dialog now open. Show replaces both and Hide clears both, so a closed
    /// dialog cannot run an old action or keep its caller alive.
    /// </summary>
    private Action? _closeAction;
    private Action? _action;
    /// <summary>
    /// Handed to the buttons once, in Awake. They read the stored action at click time, so Show
    /// only has to swap _closeAction and _action and can leave the wiring alone.
    /// </summary>
    private readonly Action _onPrimary;
    private readonly Action _onSecondary;

    public GameMessageSystem()
    {
        storePage = MenuPageId.Shop;
        warningTitle = "هشدار";
        closeLabel = "بستن";
        storeLabel = "رفتن به فروشگاه";
        notEnoughOilMessage = DefaultNotEnoughOil;
        notEnoughGoldMessage = DefaultNotEnoughGold;
        notEnoughEnergyMessage = DefaultNotEnoughEnergy;
        energyInfoTitle = "سیستم انرژی";
        energyInfoMessage = DefaultEnergyInfoFirstLine + "\n" + DefaultEnergyInfoSecondLine;
        gotItLabel = "باشه";
        energyGoldPrice = 50;
        fullEnergyRefillDiscountPercent = 20;
        buyEnergyLabelFormat = DefaultBuyEnergyLabel;
        buyFullEnergyLabelFormat = DefaultBuyFullEnergyLabel;
        energyPurchaseSuccessMessage = DefaultEnergyPurchaseSuccess;
        fullEnergyRefillSuccessMessage = DefaultFullRefillSuccess;
        energyPurchaseNotEnoughGoldMessage = DefaultNotEnoughGoldForEnergy;
        energyPurchaseUnavailableMessage = DefaultEnergyUnavailable;
        energyFullMessage = DefaultEnergyFull;
        quitTitle = "خروج از بازی";
        quitMessage = "میخواهید از بازی خارج شوید؟";
        stayLabel = "ماندن";
        quitLabel = "خروج";
        _onPrimary = OnPrimaryClicked;
        _onSecondary = OnSecondaryClicked;
    }

    public static GameMessageSystem? Instance { get; private set; }

    public static bool HasInstance => IsAlive(Instance);

    /// <summary>True only between <see cref="ShowQuitConfirmation"/> and the next show or hide.</summary>
    public bool IsShowingQuitConfirmation { get; private set; }

    /// <summary>
    /// Without a messageRoot the dialog is this component's own object, and hiding it then switches
    /// this component off as well. Code that needs an active host, such as the coroutine in
    /// ShowNotEnoughOil, has to allow for that.
    /// </summary>
    private GameObject Root => IsAlive(messageRoot) ? messageRoot! : GameObject;

    /// <summary>Whether the dialog's root is active in the hierarchy.</summary>
    public bool IsVisible => Root.ActiveInHierarchy;

    protected override void Awake()
    {
        // The first live instance stays registered; a later one only logs and leaves Instance as
        // it is.
        if (HasInstance && Instance != this)
        {
            Log.Warning($"[GameMessageSystem] More than one GameMessageSystem exists in this scene. (on '{Name}')");
            return;
        }
        Instance = this;
        ButtonWiring.Rewire(closeButton, _onPrimary);
        ButtonWiring.Rewire(actionButton, _onSecondary);
        Hide();
    }

    protected override void OnDestroy()
    {
        // Only the registered dialog clears the reference, so destroying a duplicate does not
        // unregister the one in use.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Opens the dialog. The primary button is always there (labelled <see cref="closeLabel"/> when
    /// <paramref name="primaryLabel"/> is blank); the secondary one only with a label.
    /// </summary>
    public void Show(string? messageType, string? messageInfo, string? primaryLabel, Action? primaryAction,
        string? secondaryLabel, Action? secondaryAction)
    {
        IsShowingQuitConfirmation = false;
        _closeAction = primaryAction;
        _action = secondaryAction;
        if (IsAlive(typeText)) typeText!.Text = messageType ?? "";
        if (IsAlive(infoText)) infoText!.Text = messageInfo ?? "";
        if (IsAlive(closeButtonText)) closeButtonText!.Text = IsBlank(primaryLabel) ? closeLabel : primaryLabel!;
        if (IsAlive(closeButton)) closeButton!.GameObject.SetActive(true);
        if (IsAlive(actionButtonText)) actionButtonText!.Text = secondaryLabel ?? "";
        // A blank label hides the button even when an action came with it. SetActive runs on each
        // Show because the previous dialog may have left the button in the other state.
        if (IsAlive(actionButton)) actionButton!.GameObject.SetActive(!IsBlank(secondaryLabel));
        Root.SetActive(true);
    }

    public void Hide()
    {
        IsShowingQuitConfirmation = false;
        _closeAction = null;
        _action = null;
        Root.SetActive(false);
    }

    public void ShowQuitConfirmation(Action? onStay, Action? onQuit)
    {
        Show(quitTitle, quitMessage, stayLabel, onStay, quitLabel, onQuit);
        // Set after Show, which clears the flag. Reading IsVisible instead of assigning true keeps
        // it false when a parent of the root is inactive and the question is not on screen.
        IsShowingQuitConfirmation = IsVisible;
    }

    // The dialog closes before the action runs, so an action may open it again.
    private void OnPrimaryClicked()
    {
        // Copied first because Hide sets the field to null; invoking the field afterwards would do
        // nothing. OnSecondaryClicked keeps the same order for _action.
        var action = _closeAction;
        Hide();
        action?.Invoke();
    }

    private void OnSecondaryClicked()
    {
        var action = _action;
        Hide();
        action?.Invoke();
    }

    /// <summary>A click on the dimmed background (the press began on the root itself) closes without an action.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsVisible) return;
        // A press on a child, such as the panel or a text, reports that child and leaves the
        // dialog open. Hide drops both actions, so leaving the quit question this way runs neither
        // onStay nor onQuit.
        if (eventData.PointerPressRaycast.GameObject == Root) Hide();
    }

    // ---- canned dialogs ----

    public static void ShowNotEnoughOil()
    {
        GameAudio.Play(GameAudioKey.Error);
        // The text is settled before the instance check because it is also what gets logged when
        // there is no dialog.
        var message = TextOf(static m => m.notEnoughOilMessage, DefaultNotEnoughOil);
        if (!TryGetShown(message, out var instance)) return;
        ToastSystem.Show(message, ToastTone.Warning);
        instance.GoToStore();
        // A coroutine needs an active host, and this component may be switched off together with
        // the hidden dialog. The active shop UI stands in then; with neither, the store still
        // opens but is not scrolled.
        Behaviour? host = instance.IsActiveAndEnabled ? instance : FindFirstObjectByType<MenuChestShopUI>(includeInactive: false);
        host?.StartCoroutine(ScrollShopToOilNextFrame());
    }

    private static IEnumerator ScrollShopToOilNextFrame()
    {
        // Waits one frame so that the page switch made by GoToStore can take effect before the
        // shop UI is searched for and scrolled.
        yield return null;
        FindFirstObjectByType<MenuChestShopUI>()?.ScrollToOilSection();
    }

    public static void ShowNotEnoughOilWithStoreAction()
    {
        GameAudio.Play(GameAudioKey.Error);
        var message = TextOf(static m => m.notEnoughOilMessage, DefaultNotEnoughOil);
        if (!TryGetShown(message, out var m)) return;
        // The primary button has no action and merely closes; the trip to the store is left to the
        // secondary one, unlike ShowNotEnoughOil, which goes there at once.
        m.Show(m.warningTitle, message, IsBlank(m.gotItLabel) ? "باشه" : m.gotItLabel, null, m.storeLabel, m.GoToStore);
    }

    public static void ShowNotEnoughGold() =>
        ShowWarningWithStoreAction(TextOf(static m => m.notEnoughGoldMessage, DefaultNotEnoughGold));

    public static void ShowWarningWithStoreAction(string message)
    {
        GameAudio.Play(GameAudioKey.Error);
        if (!TryGetShown(message, out var m)) return;
        m.Show(m.warningTitle, message, m.closeLabel, null, m.storeLabel, m.GoToStore);
    }

    /// <summary>
    /// Both buttons buy something here, the primary a full refill and the secondary one point, so
    /// the way out without a purchase is a click on the background.
    /// </summary>
    public static void ShowNotEnoughEnergy()
    {
        GameAudio.Play(GameAudioKey.Error);
        var message = TextOf(static m => m.notEnoughEnergyMessage, DefaultNotEnoughEnergy);
        if (!TryGetShown(message, out var m)) return;
        m.Show(m.warningTitle, message, m.FullRefillLabel(), m.BuyFullEnergyRefill, m.OneEnergyLabel(), m.BuyOneEnergy);
    }

    // Without a dialog in the scene the message goes to the log as a warning instead.
    private static bool TryGetShown(string message, out GameMessageSystem instance)
    {
        // An out parameter needs a value on both paths, so it may be null here. Callers may use it
        // only after a true result.
        instance = Instance!;
        if (HasInstance) return true;
        Log.Warning("[GameMessageSystem] " + message);
        return false;
    }

    public static void ShowEnergyInfo()
    {
        if (!TryGetShown("سیستم انرژی", out var m)) return;
        var title = IsBlank(m.energyInfoTitle) ? "سیستم انرژی" : m.energyInfoTitle;
        m.Show(title, m.EnergyInfoText(), m.FullRefillLabel(), m.BuyFullEnergyRefill, m.OneEnergyLabel(), m.BuyOneEnergy);
    }

    /// <summary>Switches the menu to the store page; nothing in a scene without the menu shell.</summary>
    public void GoToStore()
    {
        // Found on first need and kept in the field; a reference that is no longer alive is
        // searched for again.
        if (!IsAlive(menuNavigation)) menuNavigation = FindFirstObjectByType<MenuBottomNavigation>();
        if (!IsAlive(menuNavigation)) return;
        menuNavigation!.SelectTabInternal(menuNavigation.FindTabIndex(storePage), false, false);
    }

    // ---- energy texts ----

    /// <summary>The energy explanation with the real refill interval in it.</summary>
    public string EnergyInfoText()
    {
        var energy = FindEnergy();
        // Rounds half to even and never shows less than a minute: 150 seconds (2.5) gives 2, and
        // 20 seconds (0.33) rounds to 0 and is lifted to 1. Without an energy manager the text
        // says 15.
        int minutes = energy is null ? 15 : Math.Max(1, (int)Math.Round(energy.RefillDuration.TotalMinutes));
        var template = IsBlank(energyInfoMessage) ? DefaultEnergyInfoSecondLine : energyInfoMessage;
        var number = GameplayUiText.FormatNumber(minutes);
        // A placeholder wins. Only a template without one has its written-out interval exchanged,
        // so other numbers in a template with {0} stay untouched.
        if (template.Contains("{0}", StringComparison.Ordinal)) return template.Replace("{0}", number, StringComparison.Ordinal);
        return ReplaceOldIntervals(template, number);
    }

    // Older texts carried the interval itself instead of a placeholder. One pass over the original
    // text, so an inserted number (say "۱۰۰") is never matched again by a later pattern.
    private static readonly string[] s_oldIntervals = ["۳۰", "۱۰", "30", "10"];

    private static string ReplaceOldIntervals(string template, string number)
    {
        var sb = new System.Text.StringBuilder(template.Length + 8);
        int i = 0;
        while (i < template.Length)
        {
            string? match = null;
            foreach (var old in s_oldIntervals)
            {
                // Ordinal comparison at position i without cutting a substring. When fewer
                // characters remain than the pattern has, the result is unequal rather than an
                // error, so the end of the text needs no check of its own.
                if (string.CompareOrdinal(template, i, old, 0, old.Length) == 0) { match = old; break; }
            }
            if (match is null) { sb.Append(template[i]); i++; continue; }
            sb.Append(number);
            i += match.Length;
        }
        return sb.ToString();
    }

    public string OneEnergyLabel() =>
        FillPrice(IsBlank(buyEnergyLabelFormat) ? DefaultBuyEnergyLabel : buyEnergyLabelFormat, Math.Max(0, energyGoldPrice));

    public string FullRefillLabel()
    {
        var energy = FindEnergy();
        if (energy is null) return "تکمیل انرژی";
        // Energy refills with time, so it is brought up to date before counting; otherwise the
        // label could price points that have already come back.
        energy.RefreshNow();
        int missing = energy.MaxEnergy - energy.CurrentEnergy;
        if (missing <= 0) return IsBlank(energyFullMessage) ? "انرژی کامل است" : energyFullMessage;
        return FillPrice(IsBlank(buyFullEnergyLabelFormat) ? DefaultBuyFullEnergyLabel : buyFullEnergyLabelFormat, FullRefillCost(missing));
    }

    /// <summary>
    /// The gold for <paramref name="missing"/> energy points: the discount rounds in the player's
    /// disfavour but always saves at least one gold.
    /// </summary>
    public int FullRefillCost(int missing)
    {
        int price = Math.Max(0, energyGoldPrice);
        // A single missing point gets no discount and costs the same as BuyOneEnergy charges; zero
        // or fewer give that price too, so callers handle full energy before asking.
        if (missing < 2) return price;
        if (price == 0) return 0;
        int p = Math.Clamp(fullEnergyRefillDiscountPercent, 1, 99);
        // Widened to long because missing times price can exceed an int. At a price of 50 and 20
        // percent off, 3 points total 150 and cost 120.
        long total = (long)missing * price;
        // Adding 99 before dividing by 100 rounds up. At a price of 1, 2 points total 2; 20
        // percent off gives 259 / 100 = 2, which saves nothing, so total - 1 brings the cost down
        // to 1.
        long cost = Math.Min(total - 1, (total * (100 - p) + 99) / 100);
        return (int)Math.Min(int.MaxValue, cost);
    }

    /// <summary>
    /// A template that lost its {0} still shows the price, appended after a space. Replace is used
    /// rather than string.Format, so stray braces in an edited text cannot throw.
    /// </summary>
    private static string FillPrice(string template, int price)
    {
        var number = GameplayUiText.FormatNumber(price);
        return template.Contains("{0}", StringComparison.Ordinal)
            ? template.Replace("{0}", number, StringComparison.Ordinal)
            : template + " " + number;
    }

    // ---- energy purchases (the dialog has closed when these run) ----

    public void BuyOneEnergy()
    {
        if (!TryFindEnergyAndWallet(out var energy, out var wallet)) return;
        // Checked before any gold moves. The energy was refreshed in TryFindEnergyAndWallet, so
        // points regained while the dialog was open count here.
        if (energy.CurrentEnergy >= energy.MaxEnergy)
        {
            ToastSystem.Show(Own(energyFullMessage, DefaultEnergyFull), ToastTone.Info);
            return;
        }
        Purchase(energy, wallet, 1, Math.Max(0, energyGoldPrice), Own(energyPurchaseSuccessMessage, DefaultEnergyPurchaseSuccess));
    }

    public void BuyFullEnergyRefill()
    {
        if (!TryFindEnergyAndWallet(out var energy, out var wallet)) return;
        // Counted anew at the click instead of being carried over from the label, so the charge
        // fits the energy missing now.
        int missing = energy.MaxEnergy - energy.CurrentEnergy;
        if (missing <= 0)
        {
            ToastSystem.Show(Own(energyFullMessage, DefaultEnergyFull), ToastTone.Info);
            return;
        }
        Purchase(energy, wallet, missing, FullRefillCost(missing), Own(fullEnergyRefillSuccessMessage, DefaultFullRefillSuccess));
    }

    // Both purchases need the energy (brought up to date) and the wallet; without them a toast says so.
    private bool TryFindEnergyAndWallet(out EnergyManager energy, out Wallet wallet)
    {
        // Either may be null despite the signature; on false the caller must return without
        // touching them.
        energy = FindEnergy()!;
        wallet = FindWallet()!;
        if (energy is null || wallet is null)
        {
            GameAudio.Play(GameAudioKey.Error);
            ToastSystem.Show(Own(energyPurchaseUnavailableMessage, DefaultEnergyUnavailable), ToastTone.Warning);
            return false;
        }
        energy.RefreshNow();
        return true;
    }

    private void Purchase(EnergyManager energy, Wallet wallet, int points, int cost, string successMessage)
    {
        // The gold and the energy (or the refund) go to disk in one commit.
        using var commit = GameManager.BeginCommit();
        // Gold goes first, so energy is never handed out unpaid. On failure nothing has been
        // taken, and since the click already closed the dialog, ShowNotEnoughGold can open it
        // again with the way to the store.
        if (!wallet.TrySpendGold(cost))
        {
            ToastSystem.Show(Own(energyPurchaseNotEnoughGoldMessage, DefaultNotEnoughGoldForEnergy), ToastTone.Warning);
            ShowNotEnoughGold();
            return;
        }
        // The energy manager may still refuse the points; only its true result counts as
        // delivered, and a refusal falls through to the refund.
        if (energy.TryAddEnergy(points))
        {
            ToastSystem.Show(successMessage, ToastTone.Success);
            return;
        }
        // Paid but not delivered: give the gold back.
        if (cost > 0) wallet.AddGold(cost);
        ToastSystem.Show(Own(energyFullMessage, DefaultEnergyFull), ToastTone.Info);
    }

    // The game manager's energy and wallet, else the first in the loaded scenes.
    private static EnergyManager? FindEnergy()
    {
        if (GameManager.Instance is { } gm && IsAlive(gm) && IsAlive(gm.Energy)) return gm.Energy;
        return FindFirstObjectByType<EnergyManager>();
    }

    private static Wallet? FindWallet()
    {
        if (GameManager.Instance is { } gm && IsAlive(gm) && IsAlive(gm.Wallet)) return gm.Wallet;
        return FindFirstObjectByType<Wallet>();
    }

    /// <summary>
    /// For the static entry points, which need a text even when no dialog exists. Own is the
    /// counterpart for code already running on an instance.
    /// </summary>
    private static string TextOf(Func<GameMessageSystem, string> field, string fallback) =>
        HasInstance && !IsBlank(field(Instance!)) ? field(Instance!) : fallback;

    private static string Own(string value, string fallback) => IsBlank(value) ? fallback : value;

    private static bool IsBlank(string? s) => string.IsNullOrWhiteSpace(s);

    /// <summary>
    /// A static can outlive a run within the same process. This has to happen before the first
    /// scene's Awake, or it would wipe the dialog just registered.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Instance = null;
}
