/*
 * Forwards calls to three linked components and keeps only the links itself. A missing link is
 * handled in two ways. Queries and actions mostly use the nullable field and fall back to null,
 * false, an empty list or nothing done, so a menu without the feature still runs. Settings, the
 * lists that hold them and the share text go through the throwing properties, so a wiring mistake
 * shows at the first access.
 */
namespace Brinehold.UI;

/// <summary>
/// The shell's face for the promotion popups, the home slideshow and the sharing: the work is done
/// by <see cref="MenuPromotions"/>, <see cref="MenuSlideshow"/> and <see cref="MenuSharing"/>, which
/// the scene builder adds beside the shell and links to it; these members pass through to them.
/// </summary>
public sealed partial class MenuBottomNavigation
{
    public const int StarterPackPopupLevel4 = MenuPromotions.StarterPackPopupLevel4;
    public const int StarterPackPopupSecondOpen = MenuPromotions.StarterPackPopupSecondOpen;
    public const int StarterPackPopupLevel9 = MenuPromotions.StarterPackPopupLevel9;
    public const int StarterPackPopupUnderSixHours = MenuPromotions.StarterPackPopupUnderSixHours;
    /// <summary>
    /// A TimeSpan cannot be a constant, so this one is copied when the type is initialised, unlike
    /// the compile-time values around it.
    /// </summary>
    public static readonly TimeSpan StarterPackPopupThreshold = MenuPromotions.StarterPackPopupThreshold;
    public const string LegacyPromoId = MenuPromotions.LegacyPromoId;
    public const string MyketAppPagePrefix = MenuSharing.MyketAppPagePrefix;
    public const string ShareCopiedToast = MenuSharing.ShareCopiedToast;

    /// <summary>The promotion popups; none = the menu shows no promotion.</summary>
    public MenuPromotions? promotions;
    /// <summary>The Attack page's slideshow; none = the menu has no slideshow.</summary>
    public MenuSlideshow? slideshow;
    /// <summary>The social page, sharing and the share reward; none = the menu offers neither.</summary>
    public MenuSharing? sharing;

    /// <summary>
    /// These three turn a missing link into an exception that names the component, where a bare
    /// null access would not say which one is absent.
    /// </summary>
    private MenuPromotions Promotions => promotions ?? throw Unwired(nameof(MenuPromotions));
    private MenuSlideshow Slideshow => slideshow ?? throw Unwired(nameof(MenuSlideshow));
    private MenuSharing Sharing => sharing ?? throw Unwired(nameof(MenuSharing));

    private static InvalidOperationException Unwired(string component) =>
        new($"The menu shell has no {component}; the scene builder links it.");

    // ---- Promotion popups -----------------------------------------------------------------------

    public List<MenuPromoCampaign> promoCampaigns => Promotions.promoCampaigns;
    /// <summary>
    /// Null without promotions, which lets CountMenuVisit register a visit through it with no check
    /// of its own.
    /// </summary>
    public IMenuRateUsPrompt? rateUsPrompt => promotions?.rateUsPrompt;
    public Button? starterPackPopupBuyButton => promotions?.starterPackPopupBuyButton;
    public UiText? promoCloseTimerText => promotions?.promoCloseTimerText;

    /// <summary>
    /// Reading and writing both throw when unlinked, so a configured value cannot be silently
    /// dropped.
    /// </summary>
    public int firstPromoMenuEntry
    {
        get => Promotions.firstPromoMenuEntry;
        set => Promotions.firstPromoMenuEntry = value;
    }

    public int showPromoEveryNthMenuEntry
    {
        get => Promotions.showPromoEveryNthMenuEntry;
        set => Promotions.showPromoEveryNthMenuEntry = value;
    }

    /// <summary>
    /// Without the component the conditional access yields null, and the fallback turns that into
    /// false: no popup is visible.
    /// </summary>
    public bool IsPromoPopupVisible => promotions?.IsPromoPopupVisible ?? false;
    public bool IsPromoCloseUnlocked => promotions?.IsPromoCloseUnlocked ?? false;
    public MenuPromoCampaign? ActivePromoCampaign => promotions?.ActivePromoCampaign;

    /// <summary>
    /// False also stands for a menu without promotions. OnIntroStoryFinished relies on this,
    /// calling it without a check and ignoring the result.
    /// </summary>
    public bool TryShowPromoPopup() => promotions?.TryShowPromoPopup() ?? false;
    public MenuPromoCampaign? ChoosePromoCampaign() => promotions?.ChoosePromoCampaign();
    public bool IsCampaignEligible(MenuPromoCampaign? campaign) => promotions?.IsCampaignEligible(campaign) ?? false;
    /// <summary>
    /// Static, so it works with no component linked; the caller supplies both the save and the UTC
    /// time.
    /// </summary>
    public static int NextLegacyTrigger(SaveData save, DateTime utcNow) => MenuPromotions.NextLegacyTrigger(save, utcNow);
    public void RequestPromoClose() => promotions?.RequestPromoClose();
    public void ClosePromoPopup(bool immediately) => promotions?.ClosePromoPopup(immediately);
    public void RunActivePromoAction() => promotions?.RunActivePromoAction();

    // ---- Slideshow ------------------------------------------------------------------------------

    public List<MenuSlideSlot> slideshowSlides => Slideshow.slideshowSlides;
    public List<Image> slideshowDots => Slideshow.slideshowDots;
    public UiText? starterOfferCountdownText => slideshow?.starterOfferCountdownText;

    public float slideTransitionSeconds
    {
        get => Slideshow.slideTransitionSeconds;
        set => Slideshow.slideTransitionSeconds = value;
    }

    /// <summary>
    /// An empty list lets callers loop without a null check.
    /// </summary>
    public IReadOnlyList<int> EligibleSlideIndices => slideshow?.EligibleSlideIndices ?? [];
    /// <summary>
    /// The fallback is -1 because 0 would be a valid slide index.
    /// </summary>
    public int CurrentSlideIndex => slideshow?.CurrentSlideIndex ?? -1;
    public bool IsSlideTransitionActive => slideshow?.IsSlideTransitionActive ?? false;
    public void ShowNextSlide() => slideshow?.ShowNextSlide();
    public void ShowPreviousSlide() => slideshow?.ShowPreviousSlide();

    // ---- Sharing --------------------------------------------------------------------------------

    public GameObject? shareRewardObject => sharing?.shareRewardObject;

    public string socialUrl
    {
        get => Sharing.socialUrl;
        set => Sharing.socialUrl = value;
    }

    public string shareSubject
    {
        get => Sharing.shareSubject;
        set => Sharing.shareSubject = value;
    }

    public string shareMessage
    {
        get => Sharing.shareMessage;
        set => Sharing.shareMessage = value;
    }

    public string myketGameUrl
    {
        get => Sharing.myketGameUrl;
        set => Sharing.myketGameUrl = value;
    }

    public void OpenSocial() => sharing?.OpenSocial();
    /// <summary>
    /// False when unlinked, whereas OpenSocial gives the caller no sign that nothing happened.
    /// </summary>
    public bool TryOpenSocial() => sharing?.TryOpenSocial() ?? false;
    /// <summary>
    /// Goes to a static method, so unlike its neighbours it works even when sharing is not linked.
    /// </summary>
    public bool OpenExternalUrl(string? url) => MenuSharing.OpenExternalUrl(url);
    /// <summary>
    /// Throws when unlinked, although ShareGame below quietly does nothing in the same case.
    /// </summary>
    public string BuildShareText() => Sharing.BuildShareText();
    public void ShareGame() => sharing?.ShareGame();
    public void ClaimShareReward() => sharing?.ClaimShareReward();
    /// <summary>
    /// OpenSettings calls this each time the panel opens, so it has to tolerate a missing link.
    /// </summary>
    public void RefreshShareRewardMarkers() => sharing?.RefreshShareRewardMarkers();
}
