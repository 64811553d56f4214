using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.UI.Menu;
using Brinehold.Game.Tests.UI.Shop;
using Brinehold.Game.Tests.UI.Upgrades;
using Brinehold.Scenes;

namespace Brinehold.Game.Tests.UI.Scrolling;

/// <summary>
/// Every list of the menu, moved only through the engine's input: finger drags (starting over cards
/// and over the gaps between them) and wheel steps reach the end of the list, which then lies in view
/// above the tab bar, and a tap there still presses the button under it.
/// </summary>
public sealed class MenuScrollTests
{
    private static readonly string[] s_allCards =
        ContentLoader.LoadDefault()!.Cards.Select(c => c.Id).ToArray();

    private static void OwnAllCards(SaveData s)
    {
        foreach (var id in s_allCards) s.AddPowerupCard(id, 1);
    }

    public static TheoryData<string> Lists => new() { "ShopScroll", "CardsScroll", "PickerScroll", "RowsScroll", "ChanceScroll" };

    /// <summary>Opens the menu on the screen that shows the list, as a player would get there.</summary>
    private static MenuFixture Open(string list)
    {
        switch (list)
        {
            case "ShopScroll":
                return new ShopFixture().Menu;
            case "ChanceScroll":
            {
                // The chest with the most chance groups.
                var f = new ShopFixture();
                var chests = ContentLoader.LoadDefault()!.Chests.ToArray();
                int most = Array.IndexOf(chests, chests.MaxBy(c => c.powerupChanceGroups.Length));
                f.Shop.ShowChestInfo(Array.FindIndex(f.Shop.chestSlots, c => c?.chest?.RewardId == chests[most].RewardId));
                f.Menu.Engine.StepFrames(2);
                return f.Menu;
            }
            case "CardsScroll":
            {
                var f = new UpgradeFixture(OwnAllCards);
                f.Tabs.SelectTab(Brinehold.UI.UpgradeSectionTabsUI.TabType.Cards, animate: false);
                f.Menu.Engine.StepFrames(2);
                return f.Menu;
            }
            case "PickerScroll":
            {
                var f = new UpgradeFixture(s =>
                {
                    for (int i = 0; i < 6; i++) s.UnlockWeaponPowerupSlot((int)WeaponType.Missile, i);
                    OwnAllCards(s);
                });
                f.Screen.RequestPowerupSlotAction(0);
                f.Menu.Engine.StepFrames(2);
                return f.Menu;
            }
            default:
            {
                // A late day has the most challenges.
                var menu = new MenuFixture(s => { s.HighestDayUnlocked = 14; s.CurrentDayNumber = 14; });
                menu.LoadMenu();
                menu.Tap("ChallengesButton");
                menu.Engine.StepFrames(2);
                return menu;
            }
        }
    }

    /// <summary>The list's scroll view, laid out as the frame that draws it would lay it out.</summary>
    private static ScrollRect Scroll(MenuFixture menu, string list)
    {
        Canvas.ForceUpdateCanvases();
        return menu.Find(list).GetComponent<ScrollRect>()!;
    }

    private static Rect Bounds(Component c) => RectTransformUtility.ScreenBounds((RectTransform)c.Transform, null);

    /// <summary>The lowest shown picture or text of the list's content.</summary>
    private static Graphic LastItem(ScrollRect scroll) =>
        scroll.Content!.GetComponentsInChildren<Graphic>().Where(g => g.GameObject.ActiveInHierarchy).MinBy(g => Bounds(g).YMin)!;

    private static void Drag(MenuFixture menu, float x, float y, float dy)
    {
        var e = menu.Engine;
        e.TouchDown(0, x, y);
        e.Step();
        for (int i = 1; i <= 8; i++)
        {
            e.TouchMove(0, x, y + dy * i / 8);
            e.Step();
        }
        e.TouchUp(0, x, y + dy);
        e.Step();
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void Drags_bring_the_end_of_each_list_into_view_above_the_tab_bar(string list)
    {
        using var menu = Open(list);
        var scroll = Scroll(menu, list);
        var view = Bounds(scroll);
        Assert.True(Bounds(scroll.Content!).Height > view.Height + 50f, $"{list} has more than it shows: {Bounds(scroll.Content!)} in {view}, {scroll.Content!.GetComponentsInChildren<Button>().Count(b => b.GameObject.ActiveInHierarchy)} buttons");
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.001f);
        var last = LastItem(scroll);
        Assert.False(Bounds(last).YMin >= view.YMin, "the end of the list starts out of view");

        // Upward drags over the middle and over the edge of the view, where presses fall between cards.
        for (int i = 0; i < 20 && scroll.VerticalNormalizedPosition > 0.001f; i++)
            Drag(menu, i % 2 == 0 ? view.Center.X : view.XMin + 8f, view.YMin + 60f, view.Height * 0.6f);
        menu.Engine.StepSeconds(4f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.001f);
        Canvas.ForceUpdateCanvases();

        var end = Bounds(last);
        Assert.InRange(end.YMin, view.YMin, view.YMax);
        Assert.True(view.YMin >= MenuScene.TabBarHeight, $"{list} ends at {view.YMin}, above the tab bar");

        // Dragging down brings the list back to its top, and no further.
        for (int i = 0; i < 20 && scroll.VerticalNormalizedPosition < 0.999f; i++) Drag(menu, view.Center.X, view.YMax - 60f, -view.Height * 0.6f);
        menu.Engine.StepSeconds(4f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void A_popup_list_starts_at_its_top_each_time_it_is_shown()
    {
        using var menu = Open("PickerScroll");
        var scroll = Scroll(menu, "PickerScroll");
        var view = Bounds(scroll);
        Drag(menu, view.XMin + 8f, view.YMin + 60f, 400f);
        Assert.True(scroll.VerticalNormalizedPosition < 0.99f);
        var picker = EngineObject.FindFirstObjectByType<Brinehold.UI.MenuPowerupPickerPanelUI>(includeInactive: true)!;
        picker.Hide();
        menu.Engine.Step();
        EngineObject.FindFirstObjectByType<Brinehold.UI.MenuWeaponUpgradeUI>(includeInactive: true)!.RequestPowerupSlotAction(1);
        menu.Engine.StepFrames(2);
        Assert.Equal(1f, Scroll(menu, "PickerScroll").VerticalNormalizedPosition, 0.001f);
        Assert.Equal(System.Numerics.Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_fling_stops_when_the_shop_glides_back_to_its_top_by_itself()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        var scroll = Scroll(f.Menu, "ShopScroll");
        var view = Bounds(scroll);
        Drag(f.Menu, view.Center.X, view.YMin + 60f, 500f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, scroll.Velocity);
        // A chest the gold does not cover sends the shop back to its top.
        f.Shop.PurchaseChest(0);
        f.Menu.Engine.StepSeconds(3f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void Wheel_steps_scroll_the_shop_to_the_free_oil_and_a_tap_there_claims_it()
    {
        using var f = new ShopFixture(s => s.LastFreeOilClaimUtcTicks = 0);
        var menu = f.Menu;
        var scroll = Scroll(menu, "ShopScroll");
        var view = Bounds(scroll);
        var claim = f.Shop.dailyFreeOil!.claimButton!;
        for (int i = 0; i < 40 && scroll.VerticalNormalizedPosition > 0.001f; i++)
        {
            menu.Engine.TouchMove(0, view.Center.X, view.Center.Y);
            menu.Engine.Input.Scroll(-1f);
            menu.Engine.Step();
        }
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.001f);
        Assert.InRange(Bounds(claim).YMin, view.YMin, view.YMax);

        int oil = f.Wallet.Oil;
        menu.Tap(claim.GameObject);
        Assert.Equal(oil + f.Shop.dailyFreeOil.oilAmount, f.Wallet.Oil);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.001f);
    }
}
