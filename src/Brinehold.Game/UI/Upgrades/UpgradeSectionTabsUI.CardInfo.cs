/*
 * Runs the card detail panel: opening, closing, showing a card's progress and playing the upgrade
 * animation. SetUpCardInfo wires the buttons and records the resting poses and colours, so it has
 * to run before the other methods. Opening, closing and upgrading share one coroutine slot,
 * _cardInfoTransition, and StopCardInfoTransition brings the panel back to rest before another
 * begins. The purchase itself is made by weaponUpgradeUI; the animation only delays showing its
 * result, and feedback for it waits in _pendingUpgradeFeedbackId until the reveal or an
 * interruption.
 */
using System.Collections;

namespace Brinehold.UI;

public sealed partial class UpgradeSectionTabsUI
{
    public GameObject? cardInfoPanel;
    public Image? cardInfoCloseImage;
    public Image? cardInfoImage;
    public UiText? cardInfoNameText;
    public UiText? cardInfoTypeText;
    public UiText? cardInfoLevelText;
    public UiText? cardInfoLevelLabelText;
    public UiText? cardInfoProgressText;
    public Image? cardInfoProgressFill;
    public UiText? cardInfoDescriptionText;
    public Button? cardInfoUpgradeButton;
    public UiText? cardInfoUpgradePriceText;
    public Image? cardInfoBorderImage;
    public bool animateCardInfo = true;
    public float cardInfoOpenSeconds = 0.36f;
    public float cardUpgradeSeconds = 1.05f;
    public float cardUpgradePopScale = 1.16f;
    public Color cardUpgradeAccent = new(1f, 0.83f, 0.3f, 1f);

    private PowerupCardData? _selectedCard;
    private Coroutine? _cardInfoTransition;
    /// <summary>
    /// While true, RefreshCardInfo returns at once, so the old level and fill stay on screen until
    /// the animation reveals the new ones.
    /// </summary>
    private bool _cardUpgradeAnimating;
    /// <summary>
    /// The card whose upgrade is paid but not yet announced; null when nothing is waiting.
    /// </summary>
    private string? _pendingUpgradeFeedbackId;
    /// <summary>
    /// Resting poses that the animations are applied to, taken once in SetUpCardInfo.
    /// </summary>
    private CardInfoPose _infoPose, _artPose, _borderPose, _levelPose, _descriptionPose, _upgradeButtonPose;
    private Color _borderColor = Color.White, _levelColor = Color.White, _descriptionColor = Color.White, _progressColor = Color.White;

    public PowerupCardData? SelectedCard => _selectedCard;
    public bool IsCardInfoAnimating => _cardInfoTransition is not null;
    public bool IsCardInfoShown => IsAlive(cardInfoPanel) && cardInfoPanel!.ActiveSelf;

    private void SetUpCardInfo()
    {
        if (IsAlive(cardInfoCloseImage))
        {
            // Adds a Button when the image has none, so a plain picture can serve as the close
            // control.
            var close = cardInfoCloseImage!.GetComponent<Button>() ?? cardInfoCloseImage.GameObject.AddComponent<Button>();
            close.TargetGraphic = cardInfoCloseImage;
            ButtonWiring.Rewire(close, CloseCardInfo);
        }
        ButtonWiring.Rewire(cardInfoUpgradeButton, UpgradeSelectedCard);
        // Poses and colours are read while nothing is animated. Taken in the middle of a
        // transition, a shrunken or tinted state would become the one that every restore returns
        // to.
        _infoPose = new CardInfoPose(cardInfoPanel);
        _artPose = new CardInfoPose(cardInfoImage);
        _borderPose = new CardInfoPose(cardInfoBorderImage);
        _levelPose = new CardInfoPose(cardInfoLevelText);
        _descriptionPose = new CardInfoPose(cardInfoDescriptionText);
        _upgradeButtonPose = new CardInfoPose(cardInfoUpgradeButton);
        if (IsAlive(cardInfoBorderImage)) _borderColor = cardInfoBorderImage!.Color;
        if (IsAlive(cardInfoLevelText)) _levelColor = cardInfoLevelText!.Color;
        if (IsAlive(cardInfoDescriptionText)) _descriptionColor = cardInfoDescriptionText!.Color;
        if (IsAlive(cardInfoProgressFill)) _progressColor = cardInfoProgressFill!.Color;
        if (IsAlive(cardInfoPanel)) cardInfoPanel!.SetActive(false);
    }

    private bool CanAnimateCardInfo => animateCardInfo && IsActiveAndEnabled && IsAlive(cardInfoPanel) && cardInfoPanel!.ActiveInHierarchy;

    public void RefreshCardInfo()
    {
        var save = GameManager.Instance?.Save;
        if (_selectedCard is null || save is null || _cardUpgradeAnimating) return;
        string id = _selectedCard.Id;
        int level = save.GetPowerupCardLevel(id);
        int copies = save.GetPowerupCardCount(id);
        int required = PowerupCardProgression.GetRequiredCopiesForNextLevel(level);
        // Level 10 and above is the top: the bar is full, the price label shows MAX and the button
        // stays off.
        bool top = level > 9;
        if (IsAlive(cardInfoImage))
        {
            var art = UpgradeArt.CardArtwork(_selectedCard);
            cardInfoImage!.Sprite = art;
            // Without a picture the image object is hidden, so the previous card's art cannot
            // remain.
            cardInfoImage.GameObject.SetActive(art is not null);
        }
        SetLabel(cardInfoNameText, _selectedCard.DisplayName);
        SetLabel(cardInfoTypeText, GetCardType(id));
        SetLabel(cardInfoLevelText, GameplayUiText.FormatNumber(level));
        SetLabel(cardInfoLevelLabelText, "سطح " + GameplayUiText.FormatNumber(level));
        SetLabel(cardInfoProgressText, top
            ? MenuPowerupPickerItemUI.TopLevelText
            : GameplayUiText.FormatNumber(copies) + "/" + GameplayUiText.FormatNumber(required) + " کارت جمعشده");
        // The cast keeps the fraction: 3 of 4 copies fill 0.75, where integer division would give
        // 0. The top level does not divide at all.
        if (IsAlive(cardInfoProgressFill)) cardInfoProgressFill!.FillAmount = top ? 1f : Math.Clamp(copies / (float)required, 0f, 1f);
        SetLabel(cardInfoDescriptionText, GetCardDescription(id, level));
        SetLabel(cardInfoUpgradePriceText, top ? MenuWeaponUpgradeUI.MaxPriceText : GameplayUiText.FormatNumber(PowerupCardProgression.GetUpgradeOilCost(level)));
        // The button also needs an empty transition slot, so a coroutine that ends has to clear
        // the slot before it calls this method, or the button stays off.
        if (IsAlive(cardInfoUpgradeButton)) cardInfoUpgradeButton!.Interactable = !top && copies >= required && _cardInfoTransition is null;
    }

    private static void SetLabel(UiText? label, string text)
    {
        if (IsAlive(label)) label!.Text = text;
    }

    /// <summary>
    /// Can be called with nothing running. It clears the upgrade flag so that the next refresh
    /// works, resets the visuals and then delivers waiting feedback, so an upgrade that is cut
    /// short is still announced.
    /// </summary>
    private void StopCardInfoTransition()
    {
        if (_cardInfoTransition is not null) StopCoroutine(_cardInfoTransition);
        _cardInfoTransition = null;
        _cardUpgradeAnimating = false;
        RestoreCardInfoVisuals();
        DeliverPendingFeedback();
    }

    private void DeliverPendingFeedback()
    {
        var id = _pendingUpgradeFeedbackId;
        // Emptied before the call, so the same upgrade cannot be announced twice, even if the call
        // leads back here.
        _pendingUpgradeFeedbackId = null;
        if (id is not null && IsAlive(weaponUpgradeUI)) weaponUpgradeUI!.NotifyPowerupCardUpgrade(id);
    }

    /// <summary>
    /// Puts scale, offset, tilt and colours back to rest. The fill amount is not included;
    /// RefreshCardInfo sets it from the save.
    /// </summary>
    private void RestoreCardInfoVisuals()
    {
        _infoPose.Apply(1f, 0f, 0f);
        _artPose.Apply(1f, 0f, 0f);
        _borderPose.Apply(1f, 0f, 0f);
        _levelPose.Apply(1f, 0f, 0f);
        _descriptionPose.Apply(1f, 0f, 0f);
        _upgradeButtonPose.Apply(1f, 0f, 0f);
        if (IsAlive(cardInfoBorderImage)) cardInfoBorderImage!.Color = _borderColor;
        if (IsAlive(cardInfoLevelText)) cardInfoLevelText!.Color = _levelColor;
        if (IsAlive(cardInfoProgressFill)) cardInfoProgressFill!.Color = _progressColor;
        SetDescriptionAlpha(1f);
    }

    private void SetDescriptionAlpha(float alpha)
    {
        // Multiplies the resting alpha, so a description that is partly transparent by design
        // returns to its own value at 1.
        if (IsAlive(cardInfoDescriptionText)) cardInfoDescriptionText!.Color = _descriptionColor.WithAlpha(_descriptionColor.A * alpha);
    }

    public void OpenCardInfo(PowerupCardData? card)
    {
        StopCardInfoTransition();
        _selectedCard = card;
        RefreshCardInfo();
        // The panel has to be active before CanAnimateCardInfo is read, since that requires it to
        // be visible. A null card hides the panel instead.
        if (IsAlive(cardInfoPanel)) cardInfoPanel!.SetActive(card is not null);
        if (card is not null && CanAnimateCardInfo) _cardInfoTransition = StartCoroutine(OpenOrClose(opening: true));
    }

    public void CloseCardInfo()
    {
        bool shown = IsCardInfoShown;
        StopCardInfoTransition();
        // Refreshed while the card is still set, so a panel closed during an upgrade fades out
        // with the new level. Clearing the card afterwards makes UpgradeSelectedCard and the idle
        // pulse return early while it closes.
        RefreshCardInfo();
        _selectedCard = null;
        if (shown && CanAnimateCardInfo) _cardInfoTransition = StartCoroutine(OpenOrClose(opening: false));
        else if (IsAlive(cardInfoPanel)) cardInfoPanel!.SetActive(false);
    }

    public void HideCardInfoInstant()
    {
        StopCardInfoTransition();
        _selectedCard = null;
        if (IsAlive(cardInfoPanel)) cardInfoPanel!.SetActive(false);
    }

    public void OnCardInfoBackdropClick(PointerEventData? eventData)
    {
        if (eventData is null || !IsAlive(cardInfoPanel)) return;
        // Press and release must both hit the panel object itself. A drag that begins on the
        // card's content and ends on the backdrop therefore does not close it.
        if (eventData.PointerPressRaycast.GameObject == cardInfoPanel && eventData.PointerCurrentRaycast.GameObject == cardInfoPanel) CloseCardInfo();
    }

    public void UpgradeSelectedCard()
    {
        if (_selectedCard is null || !IsAlive(weaponUpgradeUI) || _cardUpgradeAnimating || _cardInfoTransition is not null) return;
        // No transition can be running after the check above; this call resets the scale that the
        // idle pulse left on the button.
        StopCardInfoTransition();
        // Read before the purchase, as the starting point for the bar in UpgradeAnimation.
        float previousFill = IsAlive(cardInfoProgressFill) ? cardInfoProgressFill!.FillAmount : 0f;
        bool animate = CanAnimateCardInfo;
        // Set before the purchase, so a refresh that happens during it cannot show the new level
        // early.
        _cardUpgradeAnimating = animate;
        if (IsAlive(cardInfoUpgradeButton)) cardInfoUpgradeButton!.Interactable = false;
        string id = _selectedCard.Id;
        // With an animation the feedback is held back here and sent at the reveal; without one it
        // is requested right away.
        if (weaponUpgradeUI!.TryUpgradePowerupCard(id, showFeedback: !animate))
        {
            RefreshCards();
            RefreshCardsButtonRedDot();
            if (animate)
            {
                _pendingUpgradeFeedbackId = id;
                _cardInfoTransition = StartCoroutine(UpgradeAnimation(previousFill));
                return;
            }
        }
        else _cardUpgradeAnimating = false;
        RefreshCardInfo();
    }

    private void UpdateIdlePulse()
    {
        if (!animateCardInfo || _selectedCard is null || _cardInfoTransition is not null || !IsCardInfoShown || !IsAlive(cardInfoUpgradeButton)) return;
        // Swings between 1 and 1.024 about every 1.8 seconds (2π / 3.5). Unscaled time keeps it
        // moving while the game's time scale is 0.
        float scale = cardInfoUpgradeButton!.Interactable ? 1f + 0.012f * (1f - MathF.Cos(3.5f * Time.UnscaledTime)) : 1f;
        _upgradeButtonPose.Apply(scale, 0f, 0f);
    }

    /// <summary>
    /// Runs from 0 at x = 0 to 1 at x = 1, overshooting to about 1.1 near x = 0.58. That gives the
    /// panel and the card their small bounce.
    /// </summary>
    private static float EaseOutBack(float x)
    {
        float u = x - 1f;
        return 1f + 2.70158f * u * u * u + 1.70158f * u * u;
    }

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    private IEnumerator OpenOrClose(bool opening)
    {
        if (IsAlive(cardInfoUpgradeButton)) cardInfoUpgradeButton!.Interactable = false;
        // An opening time set to zero or below still gives 0.1 seconds; closing has a fixed,
        // shorter time.
        float duration = opening ? MathF.Max(0.1f, cardInfoOpenSeconds) : 0.14f;
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            // The first pass counts no time, so the starting pose is shown for a frame. As the
            // duration is above 0, the routine also yields at least once before it clears the
            // slot.
            if (!first) elapsed += Time.UnscaledDeltaTime;
            first = false;
            if (elapsed >= duration)
            {
                // Restored before the panel is hidden, so it is not left faded or shifted for the
                // next opening.
                RestoreCardInfoVisuals();
                _cardInfoTransition = null;
                if (opening) RefreshCardInfo();
                else if (IsAlive(cardInfoPanel)) cardInfoPanel!.SetActive(false);
                yield break;
            }
            float t = Clamp01(elapsed / duration), s = Smooth(t);
            if (opening)
            {
                _infoPose.Apply(0.9f + 0.1f * EaseOutBack(t), -24f * (1f - s), 0f);
                // The card starts after the first 8 percent and catches up by the end, so it lags
                // slightly behind the panel.
                float card = 0.86f + 0.14f * EaseOutBack(Clamp01((t - 0.08f) / 0.92f));
                _artPose.Apply(card, 0f, -5f * (1f - s));
                _borderPose.Apply(card, 0f, -5f * (1f - s));
                SetDescriptionAlpha(s);
            }
            else
            {
                _infoPose.Apply(1f - 0.04f * s, -12f * s, 0f);
                _artPose.Apply(1f, 0f, 0f);
                _borderPose.Apply(1f, 0f, 0f);
                SetDescriptionAlpha(1f - s);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Three phases by share of the duration: up to 0.22 the card is pressed in, up to 0.4 it pops
    /// out, and then it settles. At the default 1.05 seconds the changes come at about 0.23 and
    /// 0.42 seconds.
    /// </summary>
    private IEnumerator UpgradeAnimation(float previousFill)
    {
        float duration = MathF.Max(0.4f, cardUpgradeSeconds);
        float elapsed = 0f, targetFill = previousFill;
        bool first = true, revealed = false;
        while (true)
        {
            if (!first) elapsed += Time.UnscaledDeltaTime;
            first = false;
            if (elapsed >= duration)
            {
                // Flag and slot are cleared before the refresh, which would otherwise return early
                // or leave the button off. If one long frame skips the reveal, this branch still
                // delivers the feedback and shows the new level.
                _cardUpgradeAnimating = false;
                _cardInfoTransition = null;
                DeliverPendingFeedback();
                RestoreCardInfoVisuals();
                RefreshCardInfo();
                yield break;
            }
            float a = Clamp01(elapsed / duration);
            if (a < 0.22f)
            {
                float q = Smooth(a / 0.22f);
                _artPose.Apply(1f - 0.07f * q, -4f * q, -5f * q);
                _borderPose.Apply(1f - 0.07f * q, -4f * q, -5f * q);
                _upgradeButtonPose.Apply(1f - 0.06f * q, 0f, 0f);
                SetDescriptionAlpha(1f - 0.65f * q);
            }
            else
            {
                if (!revealed)
                {
                    // Lowers the flag for a single refresh that writes the new level and fill. The
                    // fill is read back as the target, and the bar is set to its animated value
                    // again further down in the same pass, so the jump is not seen.
                    _cardUpgradeAnimating = false;
                    RefreshCardInfo();
                    _cardUpgradeAnimating = true;
                    targetFill = IsAlive(cardInfoProgressFill) ? cardInfoProgressFill!.FillAmount : previousFill;
                    if (IsAlive(cardInfoUpgradeButton)) cardInfoUpgradeButton!.Interactable = false;
                    DeliverPendingFeedback();
                    revealed = true;
                }
                float d = a - 0.22f, e = Clamp01(d / 0.18f), f = EaseOutBack(e);
                float b = Smooth(Clamp01((a - 0.4f) / 0.6f)), c = 1f - b, pop = cardUpgradePopScale;
                float scale, rise, tilt;
                if (a < 0.4f)
                {
                    // Begins where the first phase ends, at 0.93, -4 and -5, and ends at pop, 8
                    // and 2, where the last phase begins. A change to one of these numbers needs
                    // its counterpart changed too, or the card jumps.
                    scale = 0.93f + (pop - 0.93f) * f;
                    rise = 12f * e - 4f;
                    tilt = 7f * e - 5f;
                }
                else
                {
                    scale = pop + (1f - pop) * b;
                    rise = 8f * c;
                    tilt = 2f * c;
                }
                _artPose.Apply(scale, rise, tilt);
                _borderPose.Apply(scale, rise, tilt);
                // Half a sine wave: the level number grows to 1.3 at a = 0.47 and is back to
                // normal size at 0.72.
                _levelPose.Apply(1f + 0.3f * MathF.Sin(MathF.PI * Clamp01(2f * d)), 0f, 0f);
                _descriptionPose.Apply(1f + 0.025f * c, 0f, 0f);
                SetDescriptionAlpha(0.35f + 0.65f * Smooth(e));
                _upgradeButtonPose.Apply(0.94f + 0.06f * f, 0f, 0f);
                // Strength of the accent colour, full at the reveal and gone at a = 0.82. The bar
                // below takes at most 65 percent of it.
                float k = 1f - Smooth(Clamp01(d / 0.6f));
                if (IsAlive(cardInfoBorderImage)) cardInfoBorderImage!.Color = Color.Lerp(_borderColor, cardUpgradeAccent, k);
                if (IsAlive(cardInfoLevelText)) cardInfoLevelText!.Color = Color.Lerp(_levelColor, cardUpgradeAccent, k);
                if (IsAlive(cardInfoProgressFill))
                {
                    cardInfoProgressFill!.Color = Color.Lerp(_progressColor, cardUpgradeAccent, Clamp01(0.65f * k));
                    // The bar waits until a = 0.32 and arrives at 0.92. It can move either way,
                    // since the target may lie below the old fill.
                    cardInfoProgressFill.FillAmount = previousFill + Smooth(Clamp01((a - 0.32f) / 0.6f)) * (targetFill - previousFill);
                }
            }
            yield return null;
        }
    }
}
