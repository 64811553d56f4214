/*
 * Picks what a campaign's button does and which eligibility checks apply.
 */
namespace Brinehold.UI;

public enum MenuPromoAction
{
    None = 0,
    BuyStarterPack = 1,
    BuySpecialPack = 2,
    OpenShop = 3,
    OpenSocial = 4,
    OpenUrl = 5,
    ShowRateUs = 6,
}
