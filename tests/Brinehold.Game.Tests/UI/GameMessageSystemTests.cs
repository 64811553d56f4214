/*
 * Tests the message dialog, its ready-made energy, gold and oil messages, and the purchases
 * started from its buttons. Each test builds a Scene, which holds the engine, audio harness,
 * dialog and toast, and by default an energy manager and wallet bound to one save. Button presses
 * go through simulated taps, and results are read from label texts, toast colours, balances and
 * the number of error sounds. The pure cost test and the test without a dialog use a bare engine
 * instead.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Brinehold.Game.Tests.Audio;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI;

public class GameMessageSystemTests
{
    private sealed class Scene : IDisposable
    {
        private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

        public readonly TestEngine Engine = GameTest.Engine();
        public readonly GameMessageSystem Dialog;
        public readonly ToastSystem Toast;
        public readonly GameAudioHarness Audio;
        public readonly SaveData Save = new();

        /// <summary>
        /// Passing false leaves Energy and Wallet null, which gives the dialog a scene with nothing
        /// to sell and nothing to pay with.
        /// </summary>
        public Scene(bool withEconomy = true)
        {
            // A fixed clock: no energy regenerates while a test runs.
            UtcClock.SetProvider(() => T0);
            Audio = GameAudioHarness.CreateOn(Engine);
            GameTest.EventSystem();
            Dialog = MessageDialogBuilder.Build();
            Toast = ToastBannerBuilder.Build();
            if (withEconomy)
            {
                var bank = new GameObject("Bank");
                Energy = bank.AddComponent<EnergyManager>();
                // Has to be switched off before Bind, or real time could enter a test that relies
                // on the fixed clock.
                Energy.syncOnlineTimeOnBind = false;
                Energy.Bind(Save);
                Wallet = bank.AddComponent<Wallet>();
                Wallet.Bind(Save);
                // The wallet reads its balance from the save, so writing here after Bind is
                // enough, and tests can change the gold the same way later on.
                Save.Gold = 1000;
                SetEnergy(3);
            }
            // One frame lets the new components start before the test touches them.
            Engine.Step();
        }

        public EnergyManager? Energy { get; }
        public Wallet? Wallet { get; }
        /// <summary>
        /// Only plays of the Error clip are counted, so other sounds, such as button clicks, do not
        /// disturb the number.
        /// </summary>
        public int Cues => Audio.Backend.Sources.Where(s => s.Clip?.Name == nameof(GameAudioKey.Error)).Sum(s => s.Plays);
        public string ToastText => Toast.GetComponentInChildren<UiText>()!.Text;
        public Color ToastColor => Toast.background!.Color;
        public string Title => Dialog.typeText!.Text;
        public string Primary => Dialog.closeButtonText!.Text;
        public string Secondary => Dialog.actionButtonText!.Text;
        public bool SecondaryShown => Dialog.actionButton!.GameObject.ActiveSelf;

        /// <summary>
        /// Fills the bar first and then spends down to the value: with a maximum of 10, a value of
        /// 3 means spending 7. It needs a scene with the economy and a value from 0 to the maximum;
        /// the closing assert catches anything else.
        /// </summary>
        public void SetEnergy(int value)
        {
            Energy!.TryAddEnergy(100);
            if (value < Energy.MaxEnergy) Energy.TrySpendEnergy(Energy.MaxEnergy - value);
            Assert.Equal(value, Energy.CurrentEnergy);
        }

        /// <summary>
        /// Taps the middle of the button, found as the midpoint of two opposite corners. As this is
        /// real input, the button must be shown and not covered, or the tap lands on something
        /// else.
        /// </summary>
        public void Click(Button b)
        {
            var c = new Vector3[4];
            b.RectTransform.GetWorldCorners(c);
            Engine.Tap((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        }

        public void Dispose()
        {
            Audio.Dispose();
            // The provider is static and outlives the scene; without this, later tests would still
            // run at T0.
            UtcClock.SetProvider(null);
        }
    }

    [Fact]
    public void ShowFillsTextsAndShowsTheSecondButtonOnlyWithALabel()
    {
        using var s = new Scene();
        Assert.False(s.Dialog.IsVisible);
        // Covers the fallbacks: a null message becomes an empty text, a blank first label becomes
        // the default close label, and an empty second label hides its button.
        s.Dialog.Show("عنوان", null, "  ", null, "", null);
        Assert.True(s.Dialog.IsVisible);
        Assert.Equal(("عنوان", "", "بستن"), (s.Title, s.Dialog.infoText!.Text, s.Primary));
        Assert.False(s.SecondaryShown);
        s.Dialog.Show("عنوان", "متن", "باشه", null, "فروشگاه", null);
        Assert.Equal(("باشه", "فروشگاه", true), (s.Primary, s.Secondary, s.SecondaryShown));
        s.Dialog.Hide();
        Assert.False(s.Dialog.IsVisible);
    }

    [Fact]
    public void ButtonsCloseTheDialogBeforeTheirActionRuns()
    {
        using var s = new Scene();
        var seen = new List<string>();
        // The action opens a new message from inside its own click. If the dialog hid itself after
        // the action instead of before, that new message would vanish at once.
        s.Dialog.Show("t", "m", "یک", () =>
        {
            seen.Add("primary visible=" + s.Dialog.IsVisible);
            s.Dialog.Show("again", "m", null, null, null, null);
        }, "دو", () => seen.Add("secondary"));
        s.Click(s.Dialog.closeButton!);
        Assert.Equal(["primary visible=False"], seen);
        // The action reopened the dialog with new texts and no actions.
        Assert.True(s.Dialog.IsVisible);
        Assert.Equal("again", s.Title);
        // The second Show passed null actions, which replaced the old ones, so this click only
        // closes the dialog and the list keeps its single entry.
        s.Click(s.Dialog.closeButton!);
        Assert.False(s.Dialog.IsVisible);
        Assert.Single(seen);
    }

    [Fact]
    public void QuitConfirmationRunsQuitOnTheSecondButtonAndNothingOnTheBackground()
    {
        using var s = new Scene();
        var seen = new List<string>();
        s.Dialog.ShowQuitConfirmation(() => seen.Add("stay"), () => seen.Add("quit"));
        Assert.True(s.Dialog.IsShowingQuitConfirmation);
        Assert.Equal(("خروج از بازی", "ماندن", "خروج"), (s.Title, s.Primary, s.Secondary));
        s.Click(s.Dialog.actionButton!);
        Assert.Equal(["quit"], seen);
        Assert.False(s.Dialog.IsShowingQuitConfirmation);

        s.Dialog.ShowQuitConfirmation(() => seen.Add("stay"), () => seen.Add("quit"));
        // The panel itself is not the background: a tap on it keeps the dialog.
        s.Engine.Tap(540, 960);
        Assert.True(s.Dialog.IsVisible);
        // This point is outside the panel, so the tap reaches the background. It closes the dialog
        // without running either action, which is why the list still holds only the first quit.
        s.Engine.Tap(540, 100);
        Assert.False(s.Dialog.IsVisible);
        Assert.False(s.Dialog.IsShowingQuitConfirmation);
        Assert.Equal(["quit"], seen);
        // An ordinary message must not inherit the quit state from the dialog shown before it.
        s.Dialog.Show("t", "m", null, null, null, null);
        Assert.False(s.Dialog.IsShowingQuitConfirmation);
    }

    /// <summary>
    /// The base is missing points times price: 3 at 50 with 20 % off is 120. A single missing point
    /// keeps its full price of 50, a zero discount still ends one below the total at 149, and 100 %
    /// off still costs 2. A zero or negative price gives 0, and a product too large for an int
    /// stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(3, 50, 20, 120)]
    [InlineData(1, 50, 20, 50)]
    [InlineData(2, 50, 20, 80)]
    [InlineData(3, 50, 0, 149)]
    [InlineData(3, 50, 100, 2)]
    [InlineData(5, 0, 20, 0)]
    [InlineData(9, -5, 20, 0)]
    [InlineData(1000, int.MaxValue, 20, int.MaxValue)]
    public void FullRefillCostDiscountsButAlwaysCostsLessThanSinglePurchases(int missing, int price, int discount, int expected)
    {
        using var engine = GameTest.Engine();
        var dialog = new GameObject("d").AddComponent<GameMessageSystem>();
        dialog.energyGoldPrice = price;
        dialog.fullEnergyRefillDiscountPercent = discount;
        Assert.Equal(expected, dialog.FullRefillCost(missing));
    }

    /// <summary>
    /// A {0} in the template takes the interval. Without one, the minutes already written in the
    /// text are replaced, whether in Persian or Latin digits, and in more than one place if need
    /// be. An empty template falls back to the default sentence, and an interval of 0 is shown as
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("{0} دقیقه", 30, "۳۰ دقیقه")]
    [InlineData("هر ۳۰ دقیقه", 12, "هر ۱۲ دقیقه")]
    [InlineData("هر 10 دقیقه", 20, "هر ۲۰ دقیقه")]
    [InlineData("every 30 min", 8, "every ۸ min")]
    // The number put in is not matched again by a later pattern ("۱۰۰" holds "۱۰").
    [InlineData("هر ۳۰ دقیقه", 100, "هر ۱۰۰ دقیقه")]
    [InlineData("۳۰ یا 10", 210, "۲۱۰ یا ۲۱۰")]
    [InlineData("", 15, "هر ۱۵ دقیقه یک انرژی جدید دریافت میکنید")]
    [InlineData("{0}", 0, "۱")]
    public void EnergyInfoShowsTheRealInterval(string template, int minutes, string expected)
    {
        using var s = new Scene();
        s.Energy!.refillMinutes = minutes;
        s.Dialog.energyInfoMessage = template;
        Assert.Equal(expected, s.Dialog.EnergyInfoText());
    }

    [Fact]
    public void EnergyDialogsLabelThePurchasesAndWithoutEnergyUseDefaults()
    {
        using (var s = new Scene())
        {
            GameMessageSystem.ShowEnergyInfo();
            // Asking for information is not a failure, so no error sound plays here, unlike in the
            // not-enough-energy call below.
            Assert.Equal(0, s.Cues);
            Assert.Equal("سیستم انرژی", s.Title);
            Assert.Equal("برای رقابت نیاز به انرژی ساخت و ساز دارید\nهر ۱۵ دقیقه یک انرژی جدید دریافت میکنید", s.Dialog.infoText!.Text);
            // 7 missing at 50 each, 20 % off: 280.
            Assert.Equal(("تکمیل انرژی با ۲۸۰ طلا", "خرید ۱ انرژی با ۵۰ طلا"), (s.Primary, s.Secondary));
            // With a full bar there is nothing to refill, so the first button says that energy is
            // full instead of offering a price.
            s.SetEnergy(10);
            GameMessageSystem.ShowNotEnoughEnergy();
            Assert.Equal(1, s.Cues);
            Assert.Equal(("هشدار", "انرژی شما کامل است"), (s.Title, s.Primary));
        }
        using (var s = new Scene(withEconomy: false))
        {
            // This format has no placeholder, so the price is added at the end. With no energy
            // manager the amount missing is unknown: the refill label carries no price, and the
            // interval falls back to 15 minutes.
            s.Dialog.buyEnergyLabelFormat = "خرید انرژی";
            GameMessageSystem.ShowEnergyInfo();
            Assert.Equal(("تکمیل انرژی", "خرید انرژی ۵۰"), (s.Primary, s.Secondary));
            Assert.EndsWith("هر ۱۵ دقیقه یک انرژی جدید دریافت میکنید", s.Dialog.infoText!.Text);
        }
    }

    [Fact]
    public void OneEnergyPurchaseSpendsGoldOnlyWhenItCanDeliver()
    {
        using var s = new Scene();
        // A full bar must be noticed before payment: the gold stays at 1000, and the toast uses
        // the info colour.
        s.SetEnergy(10);
        s.Dialog.BuyOneEnergy();
        Assert.Equal((1000, "انرژی شما کامل است"), (s.Wallet!.Gold, s.ToastText));
        Assert.Equal(s.Toast.infoColor, s.ToastColor);

        // One point costs 50, so gold goes from 1000 to 950 and energy from 4 to 5.
        s.SetEnergy(4);
        s.Dialog.BuyOneEnergy();
        Assert.Equal((950, 5, "۱ انرژی خریداری شد"), (s.Wallet.Gold, s.Energy!.CurrentEnergy, s.ToastText));
        Assert.Equal(s.Toast.successColor, s.ToastColor);

        // 10 gold is less than the price of 50, so neither balance may change.
        s.Save.Gold = 10;
        s.Dialog.BuyOneEnergy();
        Assert.Equal((10, 5, "طلا کافی برای خرید انرژی ندارید"), (s.Wallet.Gold, s.Energy.CurrentEnergy, s.ToastText));
        // ...followed by the not-enough-gold dialog with the way to the store.
        Assert.True(s.Dialog.IsVisible);
        Assert.Equal(("طلا کافی برای این کار ندارید", "رفتن به فروشگاه"), (s.Dialog.infoText!.Text, s.Secondary));
    }

    [Fact]
    public void FullRefillBuysAllMissingPointsAtTheDiscount()
    {
        using var s = new Scene();
        s.SetEnergy(7);
        GameMessageSystem.ShowNotEnoughEnergy();
        // The close button doubles as the first action, here the refill: 3 missing points at 50
        // each with 20 % off cost 120.
        s.Click(s.Dialog.closeButton!);
        Assert.Equal((1000 - 120, 10, "انرژی شما کامل شد"), (s.Wallet!.Gold, s.Energy!.CurrentEnergy, s.ToastText));
        Assert.False(s.Dialog.IsVisible);
        // Buying again with a full bar takes nothing, so the gold stays at 880.
        s.Dialog.BuyFullEnergyRefill();
        Assert.Equal((880, "انرژی شما کامل است"), (s.Wallet.Gold, s.ToastText));
    }

    [Fact]
    public void WithoutEnergyOrWalletThePurchaseIsUnavailable()
    {
        using var s = new Scene(withEconomy: false);
        // With nobody to deliver or charge, the call has to end in one error sound and a warning
        // toast, not an exception.
        s.Dialog.BuyOneEnergy();
        Assert.Equal((1, "خرید انرژی فعلا آماده نیست"), (s.Cues, s.ToastText));
        Assert.Equal(s.Toast.warningColor, s.ToastColor);
    }

    [Fact]
    public void NotEnoughOilGoesToTheStoreAndScrollsTheShopToTheOilSectionAFrameLater()
    {
        using var s = new Scene();
        var canvas = UiFactory.CreateScreenCanvas("menu");
        var shopPage = UiFactory.CreateRect("ShopPage", canvas.Transform);
        shopPage.Stretch();
        var attackPage = UiFactory.CreateRect("AttackPage", canvas.Transform).GameObject;
        var view = UiFactory.CreateRect("view", shopPage);
        view.SizeDelta = new Vector2(500, 500);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UiFactory.CreateRect("content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        // The content is 2000 high in a view of 500, which leaves 1500 to scroll. A normalized
        // position of 1 is the top and 0 the bottom.
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        var shop = shopPage.GameObject.AddComponent<MenuChestShopUI>();
        shop.shopScrollView = scroll;
        // The shop starts hidden, as it is while another tab is open, so the call has to activate
        // the page before the scrolling can show.
        shopPage.GameObject.SetActive(false);
        var nav = new GameObject("nav").AddComponent<MenuBottomNavigation>();
        nav.tabs.Add(new TabSlot { page = MenuPageId.Attack, pageRoot = attackPage });
        nav.tabs.Add(new TabSlot { page = MenuPageId.Shop, pageRoot = shopPage.GameObject });
        nav.SelectTabInternal(0, true, false);
        s.Engine.Step();

        GameMessageSystem.ShowNotEnoughOil();
        Assert.Equal((1, "نفت کافی برای این کار ندارید"), (s.Cues, s.ToastText));
        Assert.Equal(s.Toast.warningColor, s.ToastColor);
        // Missing oil is reported by toast alone, while missing gold also opens a dialog with a
        // button to the store.
        Assert.False(s.Dialog.IsVisible);
        Assert.Equal(1, nav.SelectedIndex);
        Assert.True(shopPage.GameObject.ActiveSelf);
        Assert.False(attackPage.ActiveSelf);
        // The tab has changed within the call, but the list is still at the top; it moves only
        // once the engine steps on.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        s.Engine.StepSeconds(0.5f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void CannedDialogsWithoutAnInstanceLogTheirMessage()
    {
        // No dialog is built in this engine, so the static calls find no instance and have to fall
        // back to the log.
        using var engine = GameTest.Engine();
        using var audio = GameAudioHarness.CreateOn(engine);
        using var log = LogCapture.Start();
        GameMessageSystem.ShowNotEnoughGold();
        GameMessageSystem.ShowNotEnoughOil();
        GameMessageSystem.ShowEnergyInfo();
        // The two sounds come from the gold and oil messages; the energy information stays silent
        // here too.
        Assert.Equal(2, audio.Backend.Sources.Where(s => s.Clip?.Name == nameof(GameAudioKey.Error)).Sum(s => s.Plays));
        Assert.Contains(log.Warnings, w => w.Contains("طلا کافی برای این کار ندارید"));
        Assert.Contains(log.Warnings, w => w.Contains("نفت کافی برای این کار ندارید"));
        Assert.Contains(log.Warnings, w => w.Contains("سیستم انرژی"));
        // The first dialog built remains the instance, and building a second one only logs a
        // warning.
        var first = MessageDialogBuilder.Build();
        MessageDialogBuilder.Build();
        Assert.Same(first, GameMessageSystem.Instance);
        Assert.Contains(log.Warnings, w => w.Contains("More than one GameMessageSystem exists in this scene."));
    }
}
