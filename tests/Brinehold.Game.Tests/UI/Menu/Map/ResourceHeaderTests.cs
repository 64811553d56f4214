/*
 * Checks the menu header that shows oil, drones and energy, including buying a drone with oil.
 * Most tests load the full menu and reach both display components through the "Resources" object.
 * The last one builds a bare header before any GameManager exists, to show that the displays start
 * with placeholder values, find the manager later and then follow its wallet. Expected texts are
 * in Persian with Persian digits and are compared exactly.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu.Map;

public sealed class ResourceHeaderTests
{
    private const string NotEnoughOil = "نفت کافی برای خرید پهپاد گروهی ندارید";
    private const string Bought = "۱ پهپاد گروهی اضافه شد";

    private static MenuResourceDisplay Resources(MenuFixture menu) =>
        menu.Find("Resources").GetComponent<MenuResourceDisplay>()!;

    private static MenuEnergyHeaderDisplay Energy(MenuFixture menu) =>
        menu.Find("Resources").GetComponent<MenuEnergyHeaderDisplay>()!;

    /// <summary>
    /// One oil short changes nothing and opens the store dialog, while exactly the price is enough
    /// and leaves 0. A negative price counts as free: the drone is added and the oil stays at 0
    /// instead of growing by 5.
    /// </summary>
    [Theory]
    [InlineData(299, 300, 299, 3, NotEnoughOil, true)]
    [InlineData(300, 300, 0, 4, Bought, false)]
    [InlineData(0, -5, 0, 4, Bought, false)]
    public void ADroneCostsItsOilPriceOrAsksForTheStore(int oil, int price, int oilAfter, int dronesAfter, string toast, bool storeDialog)
    {
        using var menu = new MenuFixture(s => { s.Oil = oil; s.SpecialDroneCount = 3; });
        menu.LoadMenu();
        var resources = Resources(menu);
        // Set after loading, so the purchase must read the price at the moment it is made.
        resources.droneOilPrice = price;

        resources.BuyOneDroneWithOil();

        Assert.Equal((oilAfter, dronesAfter), (menu.Save.Oil, menu.Save.SpecialDroneCount));
        Assert.Equal(toast, menu.ToastText);
        Assert.Equal(storeDialog, GameMessageSystem.Instance!.IsVisible);
        Assert.Equal("x " + GameplayUiText.FormatNumber(dronesAfter), resources.dronesText!.Text);
    }

    [Fact]
    public void TheDronesButtonOpensTheInformationDialogWithABuyButton()
    {
        using var menu = new MenuFixture(s => { s.Oil = 500; s.SpecialDroneCount = 2; });
        menu.LoadMenu();
        menu.Tap("Drones");
        var dialog = GameMessageSystem.Instance!;
        Assert.True(dialog.IsVisible);
        Assert.Equal("پهپاد گروهی", dialog.typeText!.Text);
        Assert.Contains("تعداد پهپادهای گروهی شما: ۲\n", dialog.infoText!.Text);
        // The dialog's buttons swap their usual roles here: the close button carries the purchase
        // and the action button only acknowledges the message.
        Assert.Equal("خرید ۱ پهپاد با ۳۰۰ نفت", dialog.closeButtonText!.Text);
        Assert.Equal("باشه فهمیدم", dialog.actionButtonText!.Text);

        menu.Tap(dialog.closeButton!.GameObject);
        // One purchase at the default price: 500 - 300 = 200 oil and 2 + 1 = 3 drones.
        Assert.Equal((200, 3), (menu.Save.Oil, menu.Save.SpecialDroneCount));
    }

    /// <summary>
    /// Every placeholder is filled, a text without one gets the value after a space, and a blank or
    /// null format falls back to the default template.
    /// </summary>
    [Theory]
    [InlineData("خرید با {0}", "خرید با ۳۰۰")]
    [InlineData("{0} و {0}", "۳۰۰ و ۳۰۰")]
    [InlineData("خرید", "خرید ۳۰۰")]
    [InlineData("  ", "خرید ۱ پهپاد با ۳۰۰ نفت")]
    [InlineData(null, "خرید ۱ پهپاد با ۳۰۰ نفت")]
    public void TemplatesFillThePlaceholderOrAppendTheValue(string? format, string expected) =>
        Assert.Equal(expected, MenuResourceDisplay.FormatTemplate(format, "خرید ۱ پهپاد با {0} نفت", "۳۰۰"));

    [Fact]
    public void FullEnergyReadsFullWithAFullGauge()
    {
        // Ten is the full amount, so there is no next unit to wait for.
        using var menu = new MenuFixture(s => s.Energy = 10);
        menu.LoadMenu();
        var energy = Energy(menu);
        Assert.Equal("کامل", energy.nextEnergyText!.Text);
        Assert.Equal(1f, energy.energyRefillFill!.FillAmount);
        Assert.Equal("۱۰ از ۱۰", energy.energyText!.Text);
    }

    [Fact]
    public void TheGaugeShowsThePartOfTheUnitAlreadyRefilledAndTheCountdownTicks()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        var manager = GameManager.Instance!;
        manager.Save!.Energy = 5;
        // Ten minutes into a 15-minute unit leaves about 300 of 900 seconds, so the gauge should
        // stand near 1 - 300/900 = 0.667.
        manager.Save.EnergyLastUtcTicks = (menu.Env.Now - TimeSpan.FromMinutes(10)).Ticks;
        // The save was edited behind the manager's back, so it has to be told before its remaining
        // time is read.
        manager.Energy!.NotifyExternalChange();
        var energy = Energy(menu);
        energy.Refresh();
        // The manager's clock runs on from the menu's start-up, so the wait is a little under five minutes.
        var remaining = manager.Energy.TimeUntilNextEnergy;
        Assert.InRange(remaining.TotalSeconds, 290d, 300d);
        Assert.Equal((float)(1d - remaining.TotalSeconds / 900d), energy.energyRefillFill!.FillAmount, 4);
        // The allowed wait of 290 to 300 seconds gives a fill between 0.667 and 0.678, inside this
        // range.
        Assert.InRange(energy.energyRefillFill.FillAmount, 0.66f, 0.68f);
        Assert.Equal(EnergyUiDisplay.FormatTime(remaining), energy.nextEnergyText!.Text);
        Assert.Equal("۵ از ۱۰", energy.energyText!.Text);

        string before = energy.nextEnergyText.Text;
        // The clock moves the countdown and the engine step gives the header time to update on its
        // own; Refresh is not called again.
        menu.Env.Now += TimeSpan.FromSeconds(2);
        menu.Engine.StepSeconds(1.1f);
        Assert.NotEqual(before, energy.nextEnergyText.Text);
        Assert.Equal(EnergyUiDisplay.FormatTime(manager.Energy.TimeUntilNextEnergy), energy.nextEnergyText.Text);
    }

    [Fact]
    public void AHeaderMadeBeforeTheGameManagerShowsZerosAndBindsWithinASecond()
    {
        // Only the save environment is created, so the header starts without a manager to bind to.
        using var env = new Brinehold.Game.Tests.Core.SaveTestEnvironment();
        var strip = UiFactory.CreateScreenCanvas("Canvas").RectTransform;
        var go = UiFactory.CreateRect("Header", strip).GameObject;
        var resources = go.AddComponent<MenuResourceDisplay>();
        var energy = go.AddComponent<MenuEnergyHeaderDisplay>();
        resources.oilText = GameplayUiText.CreateLabel(go.Transform, "", 40f);
        energy.energyText = GameplayUiText.CreateLabel(go.Transform, "", 40f);
        env.Engine.Step();
        Assert.Equal("۰", resources.oilText.Text);
        Assert.Equal("۰ از ۱۰", energy.energyText.Text);

        // GameManager is added last, so the wallet and the energy manager are already on the
        // object, with online time sync switched off, when it starts.
        var root = new GameObject("GameManager");
        root.AddComponent<Wallet>();
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        root.AddComponent<GameManager>();
        // Adding the difference brings the oil to 1234 whatever amount the new save starts with.
        GameManager.Instance!.Wallet!.AddOil(1234 - GameManager.Instance.Save!.Oil);
        // Just over a second, enough for the displays to look for the manager again and bind.
        env.Engine.StepSeconds(1.05f);

        Assert.Same(GameManager.Instance.Wallet, resources.BoundWallet);
        Assert.Same(GameManager.Instance.Energy, energy.BoundEnergy);
        Assert.Equal("۱۲۳۴", resources.oilText.Text);
        // No frame is stepped before the next check, so the label must follow the wallet's change
        // at once.
        GameManager.Instance.Wallet.AddOil(1);
        Assert.Equal("۱۲۳۵", resources.oilText.Text);
    }
}
