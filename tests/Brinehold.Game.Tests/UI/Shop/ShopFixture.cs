/*
 * Starts a MenuFixture on a save at day 3, puts a simulated purchase service into the loaded
 * scene's ShopManager and opens the Shop tab. Tests then act through the properties, move the
 * clock through Now, and call FinishReveal to run a chest's reveal to its end. Card and Chest make
 * small content objects, and Dispose hands over to the menu fixture.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI.Menu;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

/// <summary>The real menu, started and (unless told otherwise) opened on its Shop tab, with handles on the shop's parts.</summary>
internal sealed class ShopFixture : IDisposable
{
    public readonly MenuFixture Menu;
    public readonly SimulatedPurchaseService Store = new();

    public ShopFixture(Action<SaveData>? prepareSave = null, bool open = true)
    {
        Menu = new MenuFixture(s =>
        {
            // Set before prepareSave runs, so a test can override the day as well as add to the
            // save.
            s.HighestDayUnlocked = 3;
            s.CurrentDayNumber = 3;
            prepareSave?.Invoke(s);
        });
        Menu.LoadMenu();
        // Packs searches the loaded scene, so this has to follow LoadMenu.
        Packs.purchaseService = Store;
        if (open) OpenShopTab();
    }

    public SaveData Save => Menu.Save;
    public MenuChestShopUI Shop => Menu.Shell.shopSection!;
    /// <summary>
    /// Searched for again at each read, inactive objects included, so it finds a manager whose page
    /// is hidden.
    /// </summary>
    public ShopManager Packs => EngineObject.FindFirstObjectByType<ShopManager>(includeInactive: true)!;
    public ChestOpeningUI Opening => EngineObject.FindFirstObjectByType<ChestOpeningUI>(includeInactive: true)!;
    public Wallet Wallet => GameManager.Instance!.Wallet!;
    public string Toast => Menu.ToastText;

    public DateTime Now
    {
        get => Menu.Env.Now;
        set => Menu.Env.Now = value;
    }

    public void OpenShopTab()
    {
        Menu.Shell.SelectTabInternal(Menu.Shell.FindTabIndex(MenuPageId.Shop), instant: true, userInitiated: true);
        Menu.Engine.Step();
    }

    /// <summary>Steps until the reveal's routine has ended (the close button is usable again).</summary>
    public void FinishReveal() => Menu.Engine.StepUntil(() => !Opening.IsRevealing, maxFrames: 3000);

    public static PowerupCardData Card(string id, int tier = 1) => new() { Name = id, id = id, displayName = id, level = tier };

    /// <summary>
    /// No oil chance and a fixed price of 100 gold; the group percentages are passed on as given,
    /// without being made to add up to 100.
    /// </summary>
    public static ChestData Chest(string id, params (float Percentage, PowerupCardData[] Cards)[] groups) => new()
    {
        Name = id,
        displayName = id,
        priceGold = 100,
        oilChance = 0f,
        powerupChanceGroups = groups.Select(g => (PowerupChanceGroup?)new PowerupChanceGroup { Percentage = g.Percentage, Cards = g.Cards }).ToArray(),
    };

    public void Dispose() => Menu.Dispose();
}
