/*
 * Names the save state a campaign needs; unlisted values count as Always.
 */
namespace Brinehold.UI;

public enum MenuPromoEligibility
{
    Always = 0,
    DuringStarterOffer = 1,
    StarterOfferEndingSoon = 2,
    AfterStarterOffer = 3,
    StarterPurchased = 4,
    StarterExpired = 5,
    SocialRewardAvailable = 6,
    SocialRewardClaimed = 7,
}
