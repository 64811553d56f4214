/*
 * Decides when a promotion popup appears in the menu, fills it, and follows it until it closes.
 * After start-up loading ends, UpdatePromotions tries TryShowPromoPopup about once a second; that
 * picks a campaign or a built-in reminder, finds a panel and records the showing in the save.
 * While the popup is up, the same frame step runs the close delay and watches for reasons to
 * close. A visible popup with a null active campaign is a built-in starter reminder and acts as a
 * starter pack offer. Purchases finish later through the shop's grant event, so the popup stays
 * subscribed until ClosePromoPopup.
 */
using Brinehold.UI.Tutorial;
namespace Brinehold.UI;

/// <summary>
/// The menu's promotion popups: at most one per visit of the "Menu" scene, chosen from the
/// configured campaigns (or the built-in starter reminders when none is configured), closable
/// once their close delay has passed. The shell drives it through its own creation, frame and
/// back-key steps; it reads the shell's intro comic and settings state, and opens links and the
/// social page through the sharing component.
/// </summary>
public sealed class MenuPromotions : Behaviour
{
    /// <summary>
    /// These numbers pass from NextLegacyTrigger to MarkLegacyTriggerUsed. Zero is taken: it means
    /// that no reminder is due.
    /// </summary>
    public const int StarterPackPopupLevel4 = 1;
    public const int StarterPackPopupSecondOpen = 2;
    public const int StarterPackPopupLevel9 = 3;
    public const int StarterPackPopupUnderSixHours = 4;
    /// <summary>
    /// Compared with &lt;=, so exactly six hours left already counts.
    /// </summary>
    public static readonly TimeSpan StarterPackPopupThreshold = TimeSpan.FromHours(6);
    /// <summary>
    /// Used in telemetry names when the popup has no campaign to take an id from.
    /// </summary>
    public const string LegacyPromoId = "starter-legacy";
    private const string SetupWarning = "Menu promo needs a prefab with popup controls, a popup parent, or its existing scene panel assigned.";

    /// <summary>The menu shell this component serves; set by the scene builder.</summary>
    public MenuBottomNavigation? shell;
    /// <summary>Opens the social page and links for the campaigns' actions.</summary>
    public MenuSharing? sharing;

    /// <summary>
    /// The built-in reminders run only when this list is empty. A list whose campaigns are all
    /// disabled shows nothing, as it still has entries.
    /// </summary>
    public List<MenuPromoCampaign> promoCampaigns = new();
    /// <summary>The rate-us prompt the ShowRateUs campaigns open; none = the one on the shell's object, if any.</summary>
    public IMenuRateUsPrompt? rateUsPrompt;
    public GameObject? starterPackPopupRoot;
    public Image? promoArtworkImage;
    public UiText? promoHeadlineText;
    public UiText? promoBodyText;
    public UiText? promoActionText;
    public Button? starterPackPopupBuyButton;
    public Button? starterPackPopupCloseButton;
    public Button? starterPackPopupBackdropButton;
    public UiText? starterPackPopupCountdownText;
    public Image? promoCloseTimerFillImage;
    public UiText? promoCloseTimerText;
    /// <summary>
    /// Applies to the built-in reminders and to campaigns whose own delay is negative; a campaign
    /// delay of 0 is honoured and makes the popup closable at once.
    /// </summary>
    public float defaultPromoCloseDelaySeconds = 3f;
    public float promoDelayAfterStartupSeconds = 1f;
    /// <summary>
    /// Works with firstPromoMenuEntry and counts menu visits: first 2 and every 2 allow visits 2,
    /// 4, 6. Values below 1 count as 1. The built-in reminders do not use this rhythm.
    /// </summary>
    public int showPromoEveryNthMenuEntry = 2;
    public int firstPromoMenuEntry = 2;
    public bool suppressPromoWhileTutorialIsRunning = true;
    /// <summary>The pack panel the purchase campaigns buy through; none = the first one in the scene, inactive ones included.</summary>
    public ShopManager? starterPackPopupShop;

    private bool _starterPackPopupStartupReady;
    private bool _starterPackPopupVisible;
    /// <summary>
    /// Stays true after the popup closes, which is what limits this component to one popup.
    /// </summary>
    private bool _starterPackPopupShownThisMenuVisit;
    private bool _starterPackPopupSetupWarningShown;
    private float _nextStarterPackPopupCheckAt;
    private float _promoMayShowAt;
    private float _promoShownAt;
    private float _activePromoCloseDelay;
    private bool _promoCloseUnlocked;
    private MenuPromoCampaign? _activePromoCampaign;
    private GameObject? _activePromoRoot;
    /// <summary>
    /// Set only while OnPromoPackGranted is subscribed to this shop; StopWatchingPackPurchase
    /// undoes both together.
    /// </summary>
    private ShopManager? _pendingPromoPurchaseShop;
    private string? _pendingPromoPurchaseSku;
    private AfterStartupLoading? _promotionsAfterLoading;
    /// <summary>
    /// The prompt that was actually subscribed to. It is kept separately because rateUsPrompt is
    /// public and may be replaced, and the unsubscribing must reach the same object.
    /// </summary>
    private IMenuRateUsPrompt? _watchedRateUs;

    public bool IsPromoPopupVisible => _starterPackPopupVisible;
    public bool IsPromoCloseUnlocked => _promoCloseUnlocked;
    public MenuPromoCampaign? ActivePromoCampaign => _activePromoCampaign;

    internal void AwakePromotions()
    {
        if (IsAlive(starterPackPopupBuyButton)) starterPackPopupBuyButton!.OnClick.AddListener(RunActivePromoAction);
        if (IsAlive(starterPackPopupCloseButton)) starterPackPopupCloseButton!.OnClick.AddListener(RequestPromoClose);
        if (IsAlive(starterPackPopupBackdropButton)) starterPackPopupBackdropButton!.OnClick.AddListener(RequestPromoClose);
        rateUsPrompt ??= GameObject.GetComponent<RateUs>();
        if (rateUsPrompt is not null)
        {
            _watchedRateUs = rateUsPrompt;
            _watchedRateUs.UsePromoQueue();
            // Removing the handler first keeps a single subscription if this step runs twice for
            // the same prompt.
            _watchedRateUs.Dismissed -= OnRateUsDismissed;
            _watchedRateUs.Dismissed += OnRateUsDismissed;
        }
        if (IsAlive(starterPackPopupRoot)) starterPackPopupRoot!.SetActive(false);
    }

    /// <summary>
    /// The waiter is created once and kept, so DestroyPromotions can cancel it if the menu goes
    /// away before loading ends.
    /// </summary>
    internal void StartPromotions() => (_promotionsAfterLoading ??= new AfterStartupLoading(MakePromotionsReady)).Start();

    /// <summary>
    /// The delay counts from the end of the start-up loading, not from the creation of the menu. A
    /// negative setting means no delay.
    /// </summary>
    private void MakePromotionsReady()
    {
        _starterPackPopupStartupReady = true;
        _promoMayShowAt = Time.UnscaledTime + MathF.Max(0f, promoDelayAfterStartupSeconds);
    }

    internal void DestroyPromotions()
    {
        if (IsAlive(starterPackPopupBuyButton)) starterPackPopupBuyButton!.OnClick.RemoveListener(RunActivePromoAction);
        if (IsAlive(starterPackPopupCloseButton)) starterPackPopupCloseButton!.OnClick.RemoveListener(RequestPromoClose);
        if (IsAlive(starterPackPopupBackdropButton)) starterPackPopupBackdropButton!.OnClick.RemoveListener(RequestPromoClose);
        if (_watchedRateUs is not null) _watchedRateUs.Dismissed -= OnRateUsDismissed;
        _watchedRateUs = null;
        _promotionsAfterLoading?.Cancel();
        StopWatchingPackPurchase();
    }

    internal void UpdatePromotions()
    {
        // Runs on each frame, popup or not, so a countdown text outside the popup keeps moving as
        // well.
        RefreshOfferCountdown();
        float now = Time.UnscaledTime;
        if (_starterPackPopupVisible)
        {
            UpdatePromoCloseGate();
            var campaign = _activePromoCampaign;
            // A panel switched off from elsewhere counts as lost. Closing here brings the visible
            // flag back in step with the screen.
            bool lost = CurrentSave is null || !IsAlive(_activePromoRoot) || !_activePromoRoot!.ActiveInHierarchy;
            // Purchase campaigns stay up even if their offer lapses while shown: closing would
            // unsubscribe from the grant, and a purchase still on its way would go uncounted.
            bool ineligible = campaign is not null && !IsPurchase(campaign.action) && !IsCampaignEligible(campaign);
            if (lost || ineligible) ClosePromoPopup(immediately: false);
            return;
        }
        if (!_starterPackPopupStartupReady || now < _promoMayShowAt || now < _nextStarterPackPopupCheckAt) return;
        // The next check is set before trying, so a refusal also waits a second. This spares a
        // scene search for the tutorial on every frame.
        _nextStarterPackPopupCheckAt = now + 1f;
        TryShowPromoPopup();
    }

    private static bool IsPurchase(MenuPromoAction action) => action is MenuPromoAction.BuyStarterPack or MenuPromoAction.BuySpecialPack;

    /// <summary>Shows at most one popup per menu visit, when every condition holds; true when one was shown.</summary>
    public bool TryShowPromoPopup()
    {
        if (!_starterPackPopupStartupReady || _starterPackPopupVisible || _starterPackPopupShownThisMenuVisit) return false;
        // A null shell matches neither pattern, so a menu without one is not held back by the
        // intro story or the settings.
        if (Time.UnscaledTime < _promoMayShowAt || shell is { IsIntroStoryRunning: true } or { IsMenuReadyDeferredForStory: true }) return false;
        // The && binds tighter than the ||: an open settings page blocks alone, while a message
        // dialog must be both visible and alive.
        if (shell is { IsSettingsOpen: true } || GameMessageSystem.Instance is { IsVisible: true } dialog && IsAlive(dialog)) return false;
        // A lesson on screen keeps the popup back: it would sit over the button the lesson points at.
        if (suppressPromoWhileTutorialIsRunning && FindFirstObjectByType<TutorialManager>() is { IsRunning: true }) return false;
        var manager = GameManager.Instance;
        if (!IsAlive(manager) || manager!.Save is not { } save) return false;

        MenuPromoCampaign? campaign = null;
        if (promoCampaigns.Count > 0)
        {
            int first = Math.Max(1, firstPromoMenuEntry), n = Math.Max(1, showPromoEveryNthMenuEntry);
            // The lower bound is needed besides the remainder: with first 4 and every 2, visit 2
            // gives -2 % 2 = 0 and would pass.
            if (save.MenuOpenCount < first || (save.MenuOpenCount - first) % n != 0) return false;
            campaign = ChoosePromoCampaign();
            if (campaign is null) return false;
            // The panel is secured before anything is recorded, so a missing panel costs the
            // campaign no impression. The reminder branch keeps the same order for its flags.
            if (!PreparePromoPopup(campaign)) return false;
            RecordPromoImpression(campaign, save);
            // Showing a starter campaign also uses up the matching built-in reminder; otherwise
            // its pending flag would keep the campaign urgent on later visits.
            if (campaign.action == MenuPromoAction.BuyStarterPack) ConsumeStarterNudge(save);
        }
        else
        {
            var now = UtcClock.UtcNow;
            if (save.StarterPackBought || !save.IsStarterOfferAvailable(now)) return false;
            int trigger = NextLegacyTrigger(save, now);
            if (trigger == 0) return false;
            if (!PreparePromoPopup(null)) return false;
            MarkLegacyTriggerUsed(save, trigger);
        }

        ApplyPromoCampaign(campaign);
        // One commit covers the impression and the reminder flags written above.
        manager.CommitSave();
        _starterPackPopupShownThisMenuVisit = true;
        _starterPackPopupVisible = true;
        _activePromoRoot!.SetActive(true);
        // As the last sibling, the panel is drawn over the others under the same parent.
        _activePromoRoot.Transform.SetAsLastSibling();
        UpdatePromoCloseGate();
        GameTelemetry.Design("MenuPromo:Shown:" + PromoId);
        return true;
    }

    private string PromoId => _activePromoCampaign is { } c && c.TrimmedId.Length > 0 ? c.TrimmedId : LegacyPromoId;

    /// <summary>The campaign to show now: a pending rate-us first, then an urgent starter reminder, then the freshest.</summary>
    public MenuPromoCampaign? ChoosePromoCampaign()
    {
        var save = CurrentSave;
        if (save is null) return null;
        MenuPromoCampaign? best = null;
        MenuPromoProgress? bestProgress = null;
        foreach (var campaign in promoCampaigns)
        {
            if (campaign is null || !IsCampaignEligible(campaign)) continue;
            // Looking without creating leaves the save untouched for campaigns that are merely
            // considered. No entry means the campaign has not been recorded as shown, so neither
            // cap nor cooldown applies.
            var progress = save.GetMenuPromoProgress(campaign.TrimmedId, createIfMissing: false);
            if (progress is not null)
            {
                // A maximum of 0 or less means no cap.
                bool underCap = campaign.maxImpressions <= 0 || progress.Impressions < campaign.maxImpressions;
                // The cooldown is counted in menu visits: last shown on visit 4 with a cooldown of
                // 2, a campaign may return on visit 6, as 6 - 4 >= 2.
                bool cooled = progress.LastShownMenuOpen <= 0 || save.MenuOpenCount - progress.LastShownMenuOpen >= campaign.cooldownMenuEntries;
                if (!underCap || !cooled) continue;
            }
            // Beats is false on a full tie, so the campaign earlier in the list is kept.
            if (best is null || Beats(campaign, progress, best, bestProgress, save))
            {
                best = campaign;
                bestProgress = progress;
            }
        }
        return best;
    }

    /// <summary>
    /// Each test decides only when the two campaigns differ in it; otherwise the next one is asked.
    /// Fewer impressions come before priority: a campaign shown once beats one shown three times,
    /// even with a lower priority. Last comes the one shown longest ago, where a campaign not yet
    /// recorded counts as visit 0 and so goes first.
    /// </summary>
    private bool Beats(MenuPromoCampaign candidate, MenuPromoProgress? progress, MenuPromoCampaign kept, MenuPromoProgress? keptProgress, SaveData save)
    {
        bool rate = candidate.action == MenuPromoAction.ShowRateUs, keptRate = kept.action == MenuPromoAction.ShowRateUs;
        if (rate != keptRate) return rate;
        bool urgent = IsUrgentStarterCampaign(candidate, save), keptUrgent = IsUrgentStarterCampaign(kept, save);
        if (urgent != keptUrgent) return urgent;
        int impressions = progress?.Impressions ?? 0, keptImpressions = keptProgress?.Impressions ?? 0;
        if (impressions != keptImpressions) return impressions < keptImpressions;
        if (candidate.priority != kept.priority) return candidate.priority > kept.priority;
        return (progress?.LastShownMenuOpen ?? 0) < (keptProgress?.LastShownMenuOpen ?? 0);
    }

    /// <summary>
    /// Urgent while a level reminder is pending, or in the last six hours of the offer if that
    /// reminder has not been used. An offer with no time left is not urgent.
    /// </summary>
    private static bool IsUrgentStarterCampaign(MenuPromoCampaign campaign, SaveData save)
    {
        if (campaign.action != MenuPromoAction.BuyStarterPack) return false;
        if (save.StarterPackPopupLevel4Pending || save.StarterPackPopupLevel9Pending) return true;
        var remaining = save.GetStarterOfferRemaining(UtcClock.UtcNow);
        return !save.StarterPackPopupUnderSixHoursShown && remaining > TimeSpan.Zero && remaining <= StarterPackPopupThreshold;
    }

    public bool IsCampaignEligible(MenuPromoCampaign? campaign)
    {
        var save = CurrentSave;
        if (campaign is null || !campaign.enabled || save is null || campaign.TrimmedId.Length == 0) return false;
        // The higher of the two days counts, so replaying an old day does not make a campaign with
        // a minimum day disappear.
        int reached = Math.Max(save.HighestDayUnlocked, save.CurrentDayNumber);
        if (reached < Math.Max(1, campaign.minimumDay)) return false;
        // A maximum of 0 or less leaves the range open: minimum 3 and maximum 0 accept day 3 and
        // all later days.
        if (campaign.maximumDay > 0 && reached > campaign.maximumDay) return false;
        var now = UtcClock.UtcNow;
        bool offer = save.IsStarterOfferAvailable(now);
        // Each guard tests only its own action, and any match refuses the campaign. A rate-us
        // prompt may be pending or visible, because UpdatePromotions asks again on every frame
        // while the prompt is on screen.
        switch (campaign.action)
        {
            case MenuPromoAction.BuyStarterPack when !offer:
            case MenuPromoAction.BuySpecialPack when string.IsNullOrWhiteSpace(campaign.productId):
            case MenuPromoAction.OpenUrl when string.IsNullOrWhiteSpace(campaign.url):
            case MenuPromoAction.ShowRateUs when rateUsPrompt is null || !(rateUsPrompt.IsPending || rateUsPrompt.IsVisible):
                return false;
        }
        // AfterStarterOffer includes players who bought the pack, while StarterExpired leaves them
        // out. The ending-soon window is at least a quarter of an hour, so a setting of 0 still
        // gives the last 15 minutes.
        return campaign.eligibility switch
        {
            MenuPromoEligibility.DuringStarterOffer => offer,
            MenuPromoEligibility.StarterOfferEndingSoon => offer
                && save.GetStarterOfferRemaining(now) <= TimeSpan.FromHours(Math.Max(0.25f, campaign.endingSoonHours)),
            MenuPromoEligibility.AfterStarterOffer => !offer,
            MenuPromoEligibility.StarterPurchased => save.StarterPackBought,
            MenuPromoEligibility.StarterExpired => !save.StarterPackBought && !offer,
            MenuPromoEligibility.SocialRewardAvailable => !save.ShareRewardClaimed,
            MenuPromoEligibility.SocialRewardClaimed => save.ShareRewardClaimed,
            _ => true,
        };
    }

    /// <summary>The next of the built-in starter reminders, 0 when none is due.</summary>
    public static int NextLegacyTrigger(SaveData save, DateTime utcNow)
    {
        // The order of the tests is the order of precedence, and one reminder is returned per
        // call. On visit 2 with no level reminder pending the result is 2; once that is marked as
        // shown, later calls go on to the tests below it.
        if (save.StarterPackPopupLevel4Pending && !save.StarterPackPopupLevel4Shown) return StarterPackPopupLevel4;
        if (save.MenuOpenCount > 1 && !save.StarterPackPopupSecondOpenShown) return StarterPackPopupSecondOpen;
        if (save.StarterPackPopupLevel9Pending && !save.StarterPackPopupLevel9Shown) return StarterPackPopupLevel9;
        var remaining = save.GetStarterOfferRemaining(utcNow);
        if (!save.StarterPackPopupUnderSixHoursShown && remaining > TimeSpan.Zero && remaining <= StarterPackPopupThreshold)
            return StarterPackPopupUnderSixHours;
        return 0;
    }

    /// <summary>
    /// Pending is cleared along with setting Shown because IsUrgentStarterCampaign looks at Pending
    /// alone.
    /// </summary>
    private static void MarkLegacyTriggerUsed(SaveData save, int trigger)
    {
        switch (trigger)
        {
            case StarterPackPopupLevel4:
                save.StarterPackPopupLevel4Pending = false;
                save.StarterPackPopupLevel4Shown = true;
                break;
            case StarterPackPopupSecondOpen:
                save.StarterPackPopupSecondOpenShown = true;
                break;
            case StarterPackPopupLevel9:
                save.StarterPackPopupLevel9Pending = false;
                save.StarterPackPopupLevel9Shown = true;
                break;
            case StarterPackPopupUnderSixHours:
                save.StarterPackPopupUnderSixHoursShown = true;
                break;
        }
    }

    private static void RecordPromoImpression(MenuPromoCampaign campaign, SaveData save)
    {
        var progress = save.GetMenuPromoProgress(campaign.TrimmedId);
        if (progress is null) return;
        // Stops at the largest int: wrapping to a negative number would slip under the impression
        // cap again.
        if (progress.Impressions < int.MaxValue) progress.Impressions++;
        // Stores the visit number, not a time; the cooldown in ChoosePromoCampaign is measured
        // from it.
        progress.LastShownMenuOpen = save.MenuOpenCount;
    }

    /// <summary>
    /// At most one of the first three reminders is used per showing. If both level reminders are
    /// pending, level 4 goes now and level 9 keeps the campaign urgent for a later visit. The
    /// second-open reminder is marked besides, since this popup has already taken its place.
    /// </summary>
    private static void ConsumeStarterNudge(SaveData save)
    {
        if (save.StarterPackPopupLevel4Pending) MarkLegacyTriggerUsed(save, StarterPackPopupLevel4);
        else if (save.StarterPackPopupLevel9Pending) MarkLegacyTriggerUsed(save, StarterPackPopupLevel9);
        else if (!save.StarterPackPopupUnderSixHoursShown && save.GetStarterOfferRemaining(UtcClock.UtcNow) <= StarterPackPopupThreshold)
            save.StarterPackPopupUnderSixHoursShown = true;
        if (save.MenuOpenCount > 1) save.StarterPackPopupSecondOpenShown = true;
    }

    /// <summary>
    /// For a rate-us campaign this already opens the prompt and then adopts its panel; other
    /// campaigns and the reminders share starterPackPopupRoot. On failure _activePromoRoot is left
    /// as it was.
    /// </summary>
    private bool PreparePromoPopup(MenuPromoCampaign? campaign)
    {
        GameObject? root = null;
        if (campaign is { action: MenuPromoAction.ShowRateUs })
        {
            if (rateUsPrompt is not null && rateUsPrompt.TryShowQueued()) root = rateUsPrompt.Panel;
        }
        else root = IsAlive(starterPackPopupRoot) ? starterPackPopupRoot : null;
        if (IsAlive(root))
        {
            _activePromoRoot = root;
            return true;
        }
        // The caller tries again about once a second, so the warning is limited to one per
        // component.
        if (!_starterPackPopupSetupWarningShown) Log.Warning(SetupWarning);
        _starterPackPopupSetupWarningShown = true;
        return false;
    }

    private void ApplyPromoCampaign(MenuPromoCampaign? campaign)
    {
        _activePromoCampaign = campaign;
        // A built-in reminder leaves the panel's own artwork in place, although the texts below
        // are blanked for it.
        if (campaign is not null && IsAlive(promoArtworkImage))
        {
            promoArtworkImage!.Sprite = campaign.artwork;
            promoArtworkImage.Enabled = campaign.artwork is not null;
        }
        if (IsAlive(promoHeadlineText)) promoHeadlineText!.Text = campaign?.headline ?? "";
        if (IsAlive(promoBodyText)) promoBodyText!.Text = campaign?.body ?? "";
        if (IsAlive(promoActionText)) promoActionText!.Text = campaign?.actionLabel ?? "";
        // A reminder without a campaign keeps its button, which buys the starter pack; a campaign
        // with action None gets a disabled one.
        if (IsAlive(starterPackPopupBuyButton)) starterPackPopupBuyButton!.Interactable = campaign is null || campaign.action != MenuPromoAction.None;
        float delay = campaign is not null && campaign.closeDelaySeconds >= 0f ? campaign.closeDelaySeconds : defaultPromoCloseDelaySeconds;
        _activePromoCloseDelay = MathF.Max(0f, delay);
        _promoShownAt = Time.UnscaledTime;
        _promoCloseUnlocked = _activePromoCloseDelay <= 0f;
        UpdatePromoCloseGate();
        RefreshOfferCountdown();
    }

    /// <summary>
    /// Works from unscaled time, so a paused game does not stop the delay. With a 3 s delay and 1.2
    /// s gone, the fill is 0.4 and the text shows 2, because the remaining 1.8 is rounded up. At 3
    /// s the text empties and both close buttons unlock.
    /// </summary>
    private void UpdatePromoCloseGate()
    {
        float elapsed = MathF.Max(0f, Time.UnscaledTime - _promoShownAt);
        float progress = _activePromoCloseDelay <= 0f ? 1f : Math.Clamp(elapsed / _activePromoCloseDelay, 0f, 1f);
        _promoCloseUnlocked = progress >= 1f;
        if (IsAlive(promoCloseTimerFillImage)) promoCloseTimerFillImage!.FillAmount = progress;
        int left = (int)MathF.Ceiling(MathF.Max(0f, _activePromoCloseDelay - elapsed));
        if (IsAlive(promoCloseTimerText)) promoCloseTimerText!.Text = left > 0 ? GameplayUiText.FormatNumber(left) : "";
        if (IsAlive(starterPackPopupCloseButton)) starterPackPopupCloseButton!.Interactable = _promoCloseUnlocked;
        if (IsAlive(starterPackPopupBackdropButton)) starterPackPopupBackdropButton!.Interactable = _promoCloseUnlocked;
    }

    private void RefreshOfferCountdown()
    {
        if (!IsAlive(starterPackPopupCountdownText)) return;
        var save = CurrentSave;
        var now = UtcClock.UtcNow;
        var campaign = _activePromoCampaign;
        // A null campaign passes here both for a built-in reminder and when no popup is up, so the
        // offer itself decides in those cases.
        bool shown = save is not null && save.IsStarterOfferAvailable(now)
            && (campaign is null || campaign.action == MenuPromoAction.BuyStarterPack
                || campaign.eligibility is MenuPromoEligibility.DuringStarterOffer or MenuPromoEligibility.StarterOfferEndingSoon);
        starterPackPopupCountdownText!.Text = shown ? GameplayUiText.FormatCountdown(save!.GetStarterOfferRemaining(now)) : "";
    }

    /// <summary>The close and backdrop buttons: honoured only once the close delay has passed.</summary>
    public void RequestPromoClose()
    {
        if (_starterPackPopupVisible && !_promoCloseUnlocked) return;
        ClosePromoPopup(immediately: false);
    }

    public void ClosePromoPopup(bool immediately)
    {
        StopWatchingPackPurchase();
        // Sent before the campaign is cleared below, because PromoId reads it.
        if (_starterPackPopupVisible) GameTelemetry.Design("MenuPromo:Closed:" + PromoId);
        // Lowered before HidePrompt, so a Dismissed event raised by that call is ignored in
        // OnRateUsDismissed instead of closing a second time.
        _starterPackPopupVisible = false;
        if (_activePromoCampaign is { action: MenuPromoAction.ShowRateUs }) rateUsPrompt?.HidePrompt();
        // Without a popup animator there is no disappearing animation: the popup hides at once either way.
        if (IsAlive(_activePromoRoot)) _activePromoRoot!.SetActive(false);
        _activePromoCampaign = null;
        _activePromoRoot = null;
        _ = immediately;
    }

    /// <summary>The popup's action button.</summary>
    public void RunActivePromoAction()
    {
        if (!_starterPackPopupVisible) return;
        var campaign = _activePromoCampaign;
        // A built-in reminder has no campaign, so its button falls back to buying the starter
        // pack.
        var action = campaign?.action ?? MenuPromoAction.BuyStarterPack;
        switch (action)
        {
            case MenuPromoAction.OpenUrl:
            case MenuPromoAction.OpenSocial:
            case MenuPromoAction.OpenShop:
                bool done = action switch
                {
                    MenuPromoAction.OpenUrl => MenuSharing.OpenExternalUrl(campaign!.url),
                    MenuPromoAction.OpenSocial => sharing is not null && sharing.TryOpenSocial(),
                    _ => OpenShopForPromo(),
                };
                // Must come before the close, which clears the campaign that the count belongs to.
                // A link or social page that did not open is not counted, but the popup closes all
                // the same.
                if (done) CountPromoAction();
                ClosePromoPopup(immediately: false);
                return;
            case MenuPromoAction.None:
            case MenuPromoAction.ShowRateUs:
                ClosePromoPopup(immediately: false);
                return;
        }
        var shop = IsAlive(starterPackPopupShop) ? starterPackPopupShop : FindFirstObjectByType<ShopManager>(includeInactive: true);
        if (!IsAlive(shop)) return;
        string product = action == MenuPromoAction.BuySpecialPack ? campaign!.productId.Trim() : "";
        // A second press while the same pack is still being bought from the watched shop is
        // ignored, so no second request starts.
        if (action == MenuPromoAction.BuySpecialPack && ReferenceEquals(_pendingPromoPurchaseShop, shop)
            && shop!.IsSpecialPackPurchaseInProgress(product)) return;
        // Drops the watch of an earlier press first, so the grant handler is not subscribed twice
        // and one grant is not counted twice.
        StopWatchingPackPurchase();
        _pendingPromoPurchaseShop = shop;
        _pendingPromoPurchaseSku = product;
        // Subscribed before the purchase call, so a grant raised during that call is heard too.
        // The popup stays open until the grant or a close.
        shop!.SpecialPackGranted += OnPromoPackGranted;
        if (action == MenuPromoAction.BuySpecialPack)
        {
            if (!shop!.TryPurchaseSpecialPack(product)) StopWatchingPackPurchase();
        }
        else shop!.TryPurchaseStarterPack();
    }

    private bool OpenShopForPromo()
    {
        shell?.OpenShop();
        return true;
    }

    /// <summary>
    /// The save entry is raised only for a campaign that has one; the telemetry is sent in any
    /// case, so a built-in reminder is counted there alone.
    /// </summary>
    private void CountPromoAction()
    {
        var manager = GameManager.Instance;
        if (_activePromoCampaign is { } campaign && manager?.Save is { } save && save.GetMenuPromoProgress(campaign.TrimmedId) is { } progress)
        {
            if (progress.Actions < int.MaxValue) progress.Actions++;
            manager.CommitSave();
        }
        GameTelemetry.Design("MenuPromo:Action:" + PromoId);
    }

    private void OnPromoPackGranted(string sku)
    {
        if (!_starterPackPopupVisible || _pendingPromoPurchaseShop is null) return;
        var action = _activePromoCampaign?.action ?? MenuPromoAction.BuyStarterPack;
        // A special pack must match the trimmed product id exactly, including case. A starter pack
        // must be recognised by the shop and already be marked as bought in the save. Other grants
        // leave the popup open and the watch running.
        bool matches = action switch
        {
            MenuPromoAction.BuySpecialPack => string.Equals(sku, _pendingPromoPurchaseSku, StringComparison.Ordinal),
            MenuPromoAction.BuyStarterPack => _pendingPromoPurchaseShop.IsStarterPackProduct(sku) && CurrentSave is { StarterPackBought: true },
            _ => false,
        };
        if (!matches) return;
        CountPromoAction();
        ClosePromoPopup(immediately: true);
    }

    private void StopWatchingPackPurchase()
    {
        if (_pendingPromoPurchaseShop is not null) _pendingPromoPurchaseShop.SpecialPackGranted -= OnPromoPackGranted;
        _pendingPromoPurchaseShop = null;
        _pendingPromoPurchaseSku = null;
    }

    /// <summary>
    /// Ignores a prompt that closes while another popup, or none, is up. A rating is counted before
    /// the close clears the campaign.
    /// </summary>
    private void OnRateUsDismissed(bool rated)
    {
        if (!_starterPackPopupVisible || _activePromoCampaign is not { action: MenuPromoAction.ShowRateUs }) return;
        if (rated) CountPromoAction();
        ClosePromoPopup(immediately: false);
    }

    /// <summary>The back key while a popup is up: closes only a campaign that sells nothing, once its delay has passed.</summary>
    internal bool HandlePromoBackPress()
    {
        // False hands the key back to the caller. True consumes it even when nothing closes, so a
        // back press during the close delay or on a purchase popup does not reach the menu behind.
        if (!_starterPackPopupVisible) return false;
        if (_activePromoCampaign is { } campaign && !IsPurchase(campaign.action) && _promoCloseUnlocked) ClosePromoPopup(immediately: false);
        return true;
    }

    /// <summary>
    /// Null when there is no game manager or no save; eligibility, choice and countdown then behave
    /// as if there were nothing to offer.
    /// </summary>
    private static SaveData? CurrentSave => GameManager.Instance?.Save;
}
