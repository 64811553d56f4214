/*
 * Tells a slide's button where to lead; None does nothing.
 */
namespace Brinehold.UI;

public enum MenuSlideAction
{
    None = 0,
    OpenShop = 1,
    OpenLeaderboards = 2,
    OpenSocial = 3,
    OpenUrl = 4,
}
