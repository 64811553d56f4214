/*
 * Exercises the card details popup: opening, upgrading, interruption and closing. Open prepares a
 * save with one card, chooses whether the popup animates and opens it on the Cards page. Without
 * animation the results can be read at once; with it, the tests step the engine and check that the
 * upgrade's sound and toast come a single time, at the end or on interruption.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class CardInfoPopupTests
{
    /// <summary>
    /// The text names level 2, so it fits only an upgrade from level 1.
    /// </summary>
    private const string Toast = "بارگیری سریع به سطح ۲ ارتقا یافت";

    /// <summary>
    /// The default of three copies at level 1 is exactly what level 2 needs, so the popup opens
    /// with its upgrade available. The animation flag has to be set before OpenCardInfo, which
    /// already uses it.
    /// </summary>
    private static UpgradeFixture Open(bool animate, int copies = 3, int level = 1)
    {
        var f = new UpgradeFixture(s =>
        {
            s.AddPowerupCard("faster_refill", copies);
            s.PowerupCards[0].Level = level;
        });
        f.Tabs.animateCardInfo = animate;
        f.Tabs.SelectTab(UpgradeSectionTabsUI.TabType.Cards, animate: false);
        f.Tabs.OpenCardInfo(f.Screen.FindPowerupCard("faster_refill"));
        return f;
    }

    [Fact]
    public void WithoutAnimationOpeningIsInstantAndTheUpgradeToastComesAtOnce()
    {
        using var f = Open(animate: false);
        Assert.True(f.Tabs.IsCardInfoShown);
        Assert.False(f.Tabs.IsCardInfoAnimating);
        Assert.Equal("بارگیری سریع", f.Tabs.cardInfoNameText!.Text);
        Assert.Equal("کارت پشتیبانی", f.Tabs.cardInfoTypeText!.Text);
        Assert.Equal("سطح ۱", f.Tabs.cardInfoLevelLabelText!.Text);
        Assert.Equal("۳/۳ کارت جمعشده", f.Tabs.cardInfoProgressText!.Text);
        Assert.Equal("۱۰۰", f.Tabs.cardInfoUpgradePriceText!.Text);
        Assert.True(f.Tabs.cardInfoUpgradeButton!.Interactable);

        f.Tabs.cardInfoUpgradeButton.OnClick.Invoke();

        Assert.Equal(2, f.Save.GetPowerupCardLevel("faster_refill"));
        Assert.Equal(Toast, f.Toast);
        Assert.Equal(1, f.Menu.Plays(GameAudioKey.Upgrade));
        Assert.Equal("سطح ۲", f.Tabs.cardInfoLevelLabelText.Text);
        // An upgrade does not use up copies: the three remain, but the next level needs six, so
        // the button switches off.
        Assert.Equal("۳/۶ کارت جمعشده", f.Tabs.cardInfoProgressText.Text);
        Assert.False(f.Tabs.cardInfoUpgradeButton.Interactable);

        f.Tabs.CloseCardInfo();
        Assert.False(f.Tabs.IsCardInfoShown);
    }

    [Fact]
    public void TwoQuickPressesStartOneUpgradeAndItsToastComesOnce()
    {
        // Six copies would also cover the step from level 2 to 3, so a second press that got
        // through would show up as level 3.
        using var f = Open(animate: true, copies: 6);
        // The opening animation has to finish first, so that the animating flag checked later
        // belongs to the upgrade.
        f.Menu.Engine.StepSeconds(0.5f);
        Assert.False(f.Tabs.IsCardInfoAnimating);

        f.Tabs.UpgradeSelectedCard();
        f.Tabs.UpgradeSelectedCard();
        Assert.True(f.Tabs.IsCardInfoAnimating);
        // The sound belongs to the end of the animation, so nothing has played yet.
        Assert.Equal(0, f.Menu.Plays(GameAudioKey.Upgrade));
        f.Menu.Engine.StepSeconds(1.3f);

        Assert.Equal(2, f.Save.GetPowerupCardLevel("faster_refill"));
        Assert.Equal(1, f.Menu.Plays(GameAudioKey.Upgrade));
        Assert.Equal(Toast, f.Toast);
        Assert.False(f.Tabs.IsCardInfoAnimating);
        Assert.Equal(new System.Numerics.Vector3(1f), f.Tabs.cardInfoImage!.Transform.LocalScale);
        Assert.True(f.Tabs.cardInfoUpgradeButton!.Interactable);
    }

    [Fact]
    public void SwitchingPagesDuringTheUpgradeRestoresThePopupAndDeliversTheToastOnce()
    {
        using var f = Open(animate: true);
        f.Menu.Engine.StepSeconds(0.5f);
        var border = f.Tabs.cardInfoBorderImage!;
        // The colour is read before the upgrade starts, as the value the border must return to.
        var home = border.Color;

        f.Tabs.UpgradeSelectedCard();
        f.Menu.Engine.StepSeconds(0.1f);
        // This proves the animation has already changed the scale; without it the restore check
        // below could pass with nothing to restore.
        Assert.NotEqual(new System.Numerics.Vector3(1f), f.Tabs.cardInfoImage!.Transform.LocalScale);
        f.Tabs.ShowWeapons();

        Assert.False(f.Tabs.IsCardInfoShown);
        Assert.Equal(new System.Numerics.Vector3(1f), f.Tabs.cardInfoImage.Transform.LocalScale);
        Assert.Equal(home, border.Color);
        Assert.Equal(1, f.Menu.Plays(GameAudioKey.Upgrade));
        // Stepping past the animation's full length would expose a leftover callback as a second
        // sound.
        f.Menu.Engine.StepSeconds(1.5f);
        Assert.Equal(1, f.Menu.Plays(GameAudioKey.Upgrade));
    }

    [Fact]
    public void ATopCardShowsMaxAFullBarAndNoUpgrade()
    {
        // Level 10 is the top, so even a large stock of copies must leave the button off and the
        // bar full.
        using var f = Open(animate: false, copies: 1000, level: 10);
        Assert.Equal("بالاترین سطح", f.Tabs.cardInfoProgressText!.Text);
        Assert.Equal("MAX", f.Tabs.cardInfoUpgradePriceText!.Text);
        Assert.Equal(1f, f.Tabs.cardInfoProgressFill!.FillAmount);
        Assert.False(f.Tabs.cardInfoUpgradeButton!.Interactable);
        Assert.EndsWith("\nاثر در بالاترین سطح: " + UpgradeSectionTabsUI.GetEffectAtLevel("faster_refill", 10), f.Tabs.cardInfoDescriptionText!.Text);
    }

    [Fact]
    public void AGridCardOpensThePopupForItsCard()
    {
        using var f = Open(animate: false);
        f.Tabs.CloseCardInfo();
        var widget = f.Items(f.Tabs.cardsGrid).Single();
        widget.button!.OnClick.Invoke();
        Assert.True(f.Tabs.IsCardInfoShown);
        Assert.Equal("faster_refill", f.Tabs.SelectedCard!.Id);
    }

    [Fact]
    public void OnlyAPressAndReleaseBothOnTheBackdropClosePopupAndPicker()
    {
        using var f = Open(animate: false);
        var engine = f.Menu.Engine;
        var art = Engine.UI.RectTransformUtility.ScreenBounds((Engine.UI.RectTransform)f.Tabs.cardInfoImage!.Transform, null);
        var backdrop = Engine.UI.RectTransformUtility.ScreenBounds((Engine.UI.RectTransform)f.Tabs.cardInfoPanel!.Transform, null);
        // A point 10 units in from the backdrop's corner lies on the backdrop but clear of the
        // artwork.
        float edgeX = backdrop.X + 10f, edgeY = backdrop.Y + 10f;

        // The press starts on the artwork and only the release lands on the backdrop, as when a
        // finger slides off the card, so the popup must stay open.
        engine.TouchDown(0, art.X + art.Width / 2f, art.Y + art.Height / 2f);
        engine.Step();
        engine.TouchUp(0, edgeX, edgeY);
        engine.Step();
        Assert.True(f.Tabs.IsCardInfoShown);

        engine.Tap(edgeX, edgeY);
        engine.Step();
        Assert.False(f.Tabs.IsCardInfoShown);

        f.Screen.RequestPowerupSlotAction(0);
        // Unlocking the slot in the save makes sure the second request finds it open, whatever the
        // first one did, and so brings up the picker.
        f.Save.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 0);
        f.Screen.RequestPowerupSlotAction(0);
        Assert.True(f.Picker.IsShown);
        // The same point serves for the picker, which must also close on a full tap outside its
        // content.
        engine.Tap(edgeX, edgeY);
        engine.Step();
        Assert.False(f.Picker.IsShown);
    }
}
