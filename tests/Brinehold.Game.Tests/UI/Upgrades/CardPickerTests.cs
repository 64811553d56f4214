/*
 * Checks the powerup picker panel through the real menu: which cards it offers for a slot, why it
 * holds others back, and what clearing and upgrading do. Open prepares a save, lets UpgradeFixture
 * bring up the upgrade screen and asks that screen for the slot, so the picker is filled by the
 * time a test looks at it. Tests then read the two content lists with f.Items, press buttons, and
 * compare toasts and save state. Slots are numbered from 0 in code and from 1 in the title.
 */
using Brinehold.Core;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class CardPickerTests
{
    /// <summary>
    /// Unlocks missile slots 0 to 5 before running prepare, so a test's own setup has the last
    /// word. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static UpgradeFixture Open(Action<SaveData> prepare, int slot)
    {
        var f = new UpgradeFixture(s =>
        {
            for (int i = 0; i < 6; i++) s.UnlockWeaponPowerupSlot((int)WeaponType.Missile, i);
            prepare(s);
        });
        f.Screen.RequestPowerupSlotAction(slot);
        return f;
    }

    [Fact]
    public void APlayerWithoutCardsSeesOnlyTheEmptyMessage()
    {
        using var f = Open(_ => { }, 0);
        Assert.True(f.Picker.IsShown);
        Assert.Equal("انتخاب پاورآپ جایگاه ۱", f.Picker.titleText!.Text);
        Assert.True(f.Picker.emptyText!.GameObject.ActiveSelf);
        Assert.Equal("هنوز پاورآپی نداری", f.Picker.emptyText.Text);
        Assert.False(f.Picker.supportedSectionRoot!.ActiveSelf);
        Assert.False(f.Picker.unsupportedSectionRoot!.ActiveSelf);
        Assert.False(f.Picker.clearButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void CardsAreSplitIntoUsableAndUnusableEachWithItsReason()
    {
        using var f = Open(s =>
        {
            // For missile slot 2, double_shot is taken by slot 0, heavy_damage by the drone,
            // gun_rapid_fire belongs to the gun and lost_card has no configuration. That leaves
            // triple_salvo and target_lock, the latter already fitted in the slot being edited.
            foreach (var id in new[] { "double_shot", "triple_salvo", "target_lock", "gun_rapid_fire", "heavy_damage", "lost_card" }) s.AddPowerupCard(id, 1);
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "double_shot");
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 2, "target_lock");
            s.UnlockWeaponPowerupSlot((int)WeaponType.SingleDrone, 0);
            s.SetWeaponPowerupSlotId((int)WeaponType.SingleDrone, 0, "heavy_damage");
        }, 2);

        var usable = f.Items(f.Picker.supportedContent).Select(f.Name).ToArray();
        var unusable = f.Items(f.Picker.unsupportedContent);
        Assert.Equal(["آتشبار سه گانه", "قفل روی هدف"], usable);
        // Index 1 is target_lock: a card in the opened slot itself stays usable and is marked as
        // selected, not treated as fitted elsewhere.
        Assert.True(f.Items(f.Picker.supportedContent)[1].selectedImage!.ActiveSelf);
        Assert.True(f.Picker.clearButton!.GameObject.ActiveSelf);

        (string Name, string Toast)[] expected =
        [
            ("شلیک دوتایی", MenuPowerupPickerPanelUI.FittedElsewhereReason),
            ("آتش پیاپی", "ناسازگار با این سلاح\nمخصوص: مسلسل"),
            ("بار انفجاری سنگین", MenuPowerupPickerPanelUI.FittedElsewhereReason),
            ("lost_card", "پیکربندی پیدا نشد"),
        ];
        // The unusable list keeps the order in which the cards were added above, and the loop
        // below pairs items with reasons by index.
        Assert.Equal(expected.Select(e => e.Name), unusable.Select(f.Name));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(unusable[i].unsupportedImage!.ActiveSelf);
            // A refused click must only explain itself; the asserts after the loop check that the
            // picker stays open and slot 2 keeps its card.
            unusable[i].Click();
            Assert.Equal(expected[i].Toast, f.Toast);
        }
        Assert.True(f.Picker.IsShown);
        Assert.Equal("target_lock", f.Save.GetWeaponPowerupSlotId((int)WeaponType.Missile, 2));
    }

    [Fact]
    public void WithTwoVolleyCardsElsewhereOnTheWeaponTheVolleyReasonWinsOverFittedElsewhere()
    {
        using var f = Open(s =>
        {
            s.AddPowerupCard("double_shot", 1);
            s.AddPowerupCard("triple_salvo", 1);
            s.AddPowerupCard("3_shot_extra", 1);
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "double_shot");
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 1, "triple_salvo");
        }, 3);
        // The catalog's two volley cards sit in slots 0 and 1; opened for slot 3 both are held back by the limit first.
        var unusable = f.Items(f.Picker.unsupportedContent);
        // Picked out by its displayed name, since the list holds more than one refused card. It is
        // also fitted in slot 0, so the fitted-elsewhere toast would be the wrong answer here.
        var shot = unusable.First(i => f.Name(i) == "شلیک دوتایی");
        shot.Click();
        Assert.Equal(MenuPowerupPickerPanelUI.VolleyLimitReason, f.Toast);
    }

    [Fact]
    public void ClearingHidesThePanelFirstAndThenEmptiesTheSlot()
    {
        using var f = Open(s =>
        {
            s.AddPowerupCard("target_lock", 1);
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "target_lock");
        }, 0);
        f.Picker.clearButton!.OnClick.Invoke();
        Assert.False(f.Picker.IsShown);
        Assert.Equal("", f.Save.GetWeaponPowerupSlotId((int)WeaponType.Missile, 0));
    }

    [Fact]
    public void ATopLevelCardShowsMaxAndHasNoUpgradeButton()
    {
        using var f = Open(s =>
        {
            s.AddPowerupCard("target_lock", 900);
            // Index 0 is the one card just added. Its 900 copies rule out a shortage of cards as
            // the reason for the missing button.
            s.PowerupCards[0].Level = 10;
        }, 0);
        var item = Assert.Single(f.Items(f.Picker.supportedContent));
        Assert.Equal("بالاترین سطح", item.progressText!.Text);
        Assert.Equal("MAX", item.upgradePriceText!.Text);
        Assert.Equal(1f, item.upgradeProgressFill!.FillAmount);
        Assert.False(item.upgradeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnUpgradeFromThePickerRebuildsTheList()
    {
        using var f = Open(s => s.AddPowerupCard("target_lock", 3), 0);
        var item = Assert.Single(f.Items(f.Picker.supportedContent));
        Assert.Equal("۳ از ۳ کارت", item.progressText!.Text);
        item.upgradeButton!.OnClick.Invoke();
        Assert.Equal(2, f.Save.GetPowerupCardLevel("target_lock"));
        // The upgrade raises the level but leaves the 3 copies in place, so the requirement moves
        // from 3 to 6 and the text from 3 of 3 to 3 of 6. The items are fetched again because the
        // earlier one may no longer be on show.
        var rebuilt = Assert.Single(f.Items(f.Picker.supportedContent));
        Assert.Equal("۳ از ۶ کارت", rebuilt.progressText!.Text);
        Assert.Equal("۲", rebuilt.levelText!.Text);
    }
}
