/*
 * Fills one reusable card widget and forwards its taps. Set, SetCollection, SetCollectionCard and
 * SetPreview each rewrite the labels, images and two stored actions for their mode, while Awake
 * wires the buttons to whatever actions are stored when a tap comes. SetCollection builds on Set
 * and then switches the main button off. Callers supply levels and copy counts, which the widget
 * clamps for display without reading a save.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The menu's one card widget, in four modes: a picker entry, an owned-card list entry, a card of
/// the collection grid and a plain preview. Unset parts are skipped.
/// </summary>
public sealed class MenuPowerupPickerItemUI : Behaviour
{
    public const string TopLevelText = "بالاترین سطح";
    public const string MissingCardText = "پیکربندی پیدا نشد";
    public const string IncompatiblePrefix = "ناسازگار با این سلاح\nمخصوص: ";

    public Button? button;
    public Image? iconImage;
    public UiText? nameText;
    public UiText? countText;
    public UiText? compatibilityText;
    public GameObject? selectedImage;
    public GameObject? unsupportedImage;
    public Button? upgradeButton;
    public UiText? levelText;
    public UiText? progressText;
    public UiText? upgradePriceText;
    public Image? upgradeProgressFill;
    public GameObject? upgradeReadyImage;

    private Action? _onClick;
    private Action? _onUpgrade;

    protected override void Awake()
    {
        // The lambdas read the fields at tap time, so a later Set call only swaps the stored
        // action and needs no rewiring. A null action makes the tap do nothing.
        ButtonWiring.Rewire(button, () => _onClick?.Invoke());
        ButtonWiring.Rewire(upgradeButton, () => _onUpgrade?.Invoke());
    }

    /// <summary>
    /// A card that cannot be selected stays tappable: its click is swapped for a toast with the
    /// reason. The upgrade action is kept as given, so a card that does not fit this slot can still
    /// be levelled up.
    /// </summary>
    public void Set(PowerupCardData? card, string? fallbackId, int count, bool compatible, bool selectable, bool selected,
        string? unavailableReason, int cardLevel, int collectedCount, int requiredCopies, int upgradeGoldCost, Action? onClick, Action? onUpgrade)
    {
        _ = count;
        if (!selectable)
        {
            // An incompatible or missing card takes its text from GetUnsupportedText and ignores
            // unavailableReason; a compatible one shows the caller's reason.
            string reason = compatible ? unavailableReason ?? "" : GetUnsupportedText(card);
            onClick = () => ToastSystem.Show(reason, ToastTone.Info);
        }
        _onClick = onClick;
        _onUpgrade = onUpgrade;
        EnableButton(true);
        SetArtwork(card);
        SetText(nameText, card?.DisplayName ?? fallbackId ?? "");
        // A level below 1 shows as 1 and one above MaxLevel as MaxLevel. At the top, belowTop
        // replaces the copy count and price with fixed texts, fills the bar and hides the upgrade
        // button.
        int shown = Math.Clamp(cardLevel, 1, PowerupCardProgression.MaxLevel);
        bool belowTop = shown < PowerupCardProgression.MaxLevel;
        SetText(levelText, GameplayUiText.FormatNumber(shown));
        int collected = Math.Max(0, collectedCount);
        // Kept at 1 or more so the fill below cannot divide by zero. With 3 copies of 4 the bar
        // fills to 0.75; with 6 of 4 it is capped at 1 and the card counts as ready.
        int required = Math.Max(1, requiredCopies);
        SetText(progressText, belowTop
            ? GameplayUiText.FormatNumber(collected) + " از " + GameplayUiText.FormatNumber(required) + " کارت"
            : TopLevelText);
        SetText(upgradePriceText, belowTop ? GameplayUiText.FormatNumber(Math.Max(0, upgradeGoldCost)) : MenuWeaponUpgradeUI.MaxPriceText);
        SetFill(belowTop ? Math.Clamp(collected / (float)required, 0f, 1f) : 1f);
        Show(countText, false);
        Show(compatibilityText, false);
        Show(levelText, true);
        Show(progressText, true);
        Show(upgradePriceText, true);
        SetActive(selectedImage, selected);
        SetActive(unsupportedImage, !selectable);
        SetActive(upgradeReadyImage, belowTop && collected >= required);
        if (IsAlive(upgradeButton))
        {
            upgradeButton!.GameObject.SetActive(belowTop);
            // Copies alone enable the button; oil is checked only when TryUpgradePowerupCard tries
            // to spend it.
            upgradeButton.Interactable = collected >= required;
        }
    }

    public void SetCollection(PowerupCardData? card, string? fallbackId, int count, int cardLevel, int collectedCount, int requiredCopies,
        int upgradeGoldCost, Action? onUpgrade)
    {
        Set(card, fallbackId, count, true, true, false, "", cardLevel, collectedCount, requiredCopies, upgradeGoldCost, null, onUpgrade);
        // Must come after Set, because the EnableButton(true) inside Set would switch the button
        // back on.
        if (IsAlive(button)) button!.Enabled = false;
        SetActive(unsupportedImage, false);
    }

    /// <summary>
    /// Uses the labels differently from Set: countText holds the level and levelText the rarity.
    /// With no upgrade action stored, a tap on the upgrade button does nothing.
    /// </summary>
    public void SetCollectionCard(PowerupCardData? card, int count, int level, Action? onClick)
    {
        _onClick = onClick;
        _onUpgrade = null;
        EnableButton(true);
        SetArtwork(card);
        int shown = Math.Clamp(level, 1, PowerupCardProgression.MaxLevel);
        bool belowTop = shown < PowerupCardProgression.MaxLevel;
        int required = PowerupCardProgression.GetRequiredCopiesForNextLevel(shown);
        SetText(nameText, card?.DisplayName ?? "");
        SetText(countText, GameplayUiText.FormatNumber(shown));
        Show(countText, true);
        SetText(levelText, card is null ? "" : GetRarityLabel(card.RarityTier));
        int copies = Math.Max(0, count);
        SetText(progressText, belowTop ? GameplayUiText.FormatNumber(copies) + "/" + GameplayUiText.FormatNumber(required) : TopLevelText);
        // The clamp turns a negative count into an empty bar and surplus copies into a full one:
        // 12 copies of 10 give 1, not 1.2.
        SetFill(belowTop ? Math.Clamp(count / (float)required, 0f, 1f) : 1f);
        SetActive(upgradeReadyImage, belowTop && count >= required);
    }

    /// <summary>
    /// Leaves only artwork and name. Parts that the other modes may have turned on are switched off
    /// here, so a widget reused after Set carries nothing over.
    /// </summary>
    public void SetPreview(PowerupCardData? card)
    {
        _onClick = null;
        _onUpgrade = null;
        if (IsAlive(button))
        {
            button!.Interactable = true;
            button.Enabled = false;
        }
        SetArtwork(card);
        SetText(nameText, card?.DisplayName ?? "");
        Show(countText, false);
        Show(compatibilityText, false);
        Show(levelText, false);
        Show(progressText, false);
        Show(upgradePriceText, false);
        if (IsAlive(upgradeProgressFill)) upgradeProgressFill!.GameObject.SetActive(false);
        if (IsAlive(upgradeButton)) upgradeButton!.GameObject.SetActive(false);
        SetActive(upgradeReadyImage, false);
        SetActive(selectedImage, false);
        SetActive(unsupportedImage, false);
    }

    /// <summary>The click action currently stored, for a tap from code.</summary>
    public void Click() => _onClick?.Invoke();

    /// <summary>
    /// Tiers outside the range move to the nearest end: 0 becomes 1 and takes the first label, 9
    /// becomes 5 and falls to the default arm.
    /// </summary>
    public static string GetRarityLabel(int tier) => Math.Clamp(tier, 1, 5) switch
    {
        1 => "عادی",
        2 => "غیرعادی",
        3 => "کمیاب",
        4 => "حماسی",
        _ => "افسانهای",
    };

    public static string GetUnsupportedText(PowerupCardData? card) =>
        card is null ? MissingCardText : IncompatiblePrefix + card.GetCompatibilityLabel();

    private void EnableButton(bool on)
    {
        if (!IsAlive(button)) return;
        button!.Enabled = on;
        button.Interactable = on;
    }

    private void SetArtwork(PowerupCardData? card)
    {
        if (!IsAlive(iconImage)) return;
        var sprite = card is null ? null : UpgradeArt.CardArtwork(card);
        iconImage!.Sprite = sprite;
        // Hiding the image when there is no sprite keeps a reused widget from showing a blank
        // icon.
        iconImage.GameObject.SetActive(sprite is not null);
    }

    private void SetFill(float amount)
    {
        if (!IsAlive(upgradeProgressFill)) return;
        upgradeProgressFill!.FillAmount = amount;
        // Turned on each time because SetPreview hides the bar.
        upgradeProgressFill.GameObject.SetActive(true);
    }

    private static void SetText(UiText? label, string text)
    {
        if (IsAlive(label)) label!.Text = text;
    }

    private static void Show(UiText? label, bool shown)
    {
        if (IsAlive(label)) label!.GameObject.SetActive(shown);
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (IsAlive(target)) target!.SetActive(active);
    }
}
