/*
 * Ties a slide's eligibility to whether the starter offer runs.
 */
namespace Brinehold.UI;

public enum MenuSlideVisibility
{
    Always = 0,
    DuringStarterOffer = 1,
    AfterStarterOffer = 2,
}
