/*
 * Connects the shell's slide and share buttons on awake and disconnects them on destroy; the other
 * two steps are empty.
 */
namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    private void AwakePromotions()
    {
        BindSlideButtons();
        BindShareButtons();
    }

    private void StartPromotions()
    {
    }

    private void UpdatePromotions()
    {
    }

    private void DestroyPromotions()
    {
        UnbindSlideButtons();
        UnbindShareButtons();
    }
}
