using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuShellCloneTests
{
    [Fact]
    public void ACopyOfTheShellsObjectLinksItsOwnPromotionSlideshowAndSharing()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        var original = menu.Shell;

        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<MenuBottomNavigation>()!;
        var (promotions, slideshow, sharing) = (copy.promotions!, copy.slideshow!, copy.sharing!);

        // Each link points at the copy's own component, none back at the original's.
        Assert.Same(copy.GameObject.GetComponent<MenuPromotions>(), promotions);
        Assert.Same(copy.GameObject.GetComponent<MenuSlideshow>(), slideshow);
        Assert.Same(copy.GameObject.GetComponent<MenuSharing>(), sharing);
        Assert.NotSame(original.promotions, promotions);
        Assert.Equal((copy, sharing), (promotions.shell, promotions.sharing));
        Assert.Equal((copy, sharing), (slideshow.shell, slideshow.sharing));
        Assert.Same(slideshow, sharing.slideshow);
        // The settings came along: the same campaigns and slides, in lists of the copy's own.
        Assert.Equal(original.promoCampaigns, copy.promoCampaigns);
        Assert.NotSame(original.promoCampaigns, copy.promoCampaigns);
        Assert.Equal(original.slideshowSlides.Count, copy.slideshowSlides.Count);
        Assert.Equal(original.socialUrl, copy.socialUrl);
        EngineObject.Destroy(copy.GameObject);
    }
}
