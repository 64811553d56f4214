/*
 * Checks the rules for fitting powerup cards into weapon slots and what follows from a fitting.
 * The refusal rules run on a hand-built catalog and save from s_cards and Loadout, with no screen
 * involved. The remaining tests use the upgrade screen and follow a change from a slot or the
 * picker into the save, the displayed text and the modifiers the battle reads. Slots are numbered
 * from zero throughout.
 */
using Brinehold.Core;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class CardFittingTests
{
    private static PowerupCardData Card(string id, params WeaponType[] weapons) =>
        new() { id = id, displayName = id, compatibleWeapons = weapons };

    /// <summary>
    /// "not_owned" is in the catalog but Loadout never grants it, which separates the ownership
    /// refusal from the catalog one.
    /// </summary>
    private static readonly PowerupCardData[] s_cards =
    [
        Card("double_shot", WeaponType.Missile), Card("triple_salvo", WeaponType.Missile), Card("two_volley", WeaponType.Missile),
        Card("damage_x1.2", WeaponType.Missile, WeaponType.Gun), Card("gun_rapid_fire", WeaponType.Gun), Card("not_owned", WeaponType.Missile),
    ];

    /// <summary>Missile: slots 0..3 open, two volley cards in slots 0 and 1; the damage card sits in the gun's slot 0.</summary>
    private static SaveData Loadout()
    {
        var save = SaveSystem.CreateNew();
        foreach (var c in s_cards)
            if (c.Id != "not_owned") save.AddPowerupCard(c.Id, 1);
        // Slots 2 and 3 stay open but empty, so a refusal at slot 2 comes from the card and not
        // from a lock or an occupant.
        for (int s = 0; s < 4; s++) save.UnlockWeaponPowerupSlot((int)WeaponType.Missile, s);
        save.UnlockWeaponPowerupSlot((int)WeaponType.Gun, 0);
        save.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "double_shot");
        save.SetWeaponPowerupSlotId((int)WeaponType.Missile, 1, "triple_salvo");
        save.SetWeaponPowerupSlotId((int)WeaponType.Gun, 0, "damage_x1.2");
        return save;
    }

    /// <summary>
    /// A weapon takes at most two volley cards. Putting "two_volley" in slot 2 would make three,
    /// but in slot 1 it replaces "triple_salvo" and the count stays at two. A card already in the
    /// slot being asked about is not refused, as with "triple_salvo" in slot 1 and the damage card
    /// in the gun's slot 0.
    /// </summary>
    [Theory]
    [InlineData("two_volley", WeaponType.Missile, 2, FittingRefusal.VolleyLimit)]
    [InlineData("two_volley", WeaponType.Missile, 1, null)]
    [InlineData("triple_salvo", WeaponType.Missile, 1, null)]
    [InlineData("damage_x1.2", WeaponType.Missile, 2, FittingRefusal.FittedElsewhere)]
    [InlineData("damage_x1.2", WeaponType.Gun, 0, null)]
    [InlineData("gun_rapid_fire", WeaponType.Missile, 2, FittingRefusal.Incompatible)]
    [InlineData("not_owned", WeaponType.Missile, 2, FittingRefusal.NotOwned)]
    [InlineData("unknown", WeaponType.Missile, 2, FittingRefusal.NotInCatalog)]
    public void TheFittingRulesRefuseWhatTheyMust(string id, WeaponType weapon, int slot, FittingRefusal? refusal)
    {
        // Find returns null for "unknown", so the method has to accept a null card and report it
        // as outside the catalog.
        var card = Array.Find(s_cards, c => c.Id == id);
        Assert.Equal(refusal, MenuWeaponUpgradeUI.GetFittingRefusal(Loadout(), card, weapon, slot));
    }

    [Fact]
    public void AFittedCardIsWhatTheBattlesWeaponReads()
    {
        using var f = new UpgradeFixture(s =>
        {
            // The mask holds one bit per weapon, at the position of its enum value. The bit is
            // added with OR so the weapons already unlocked stay so.
            s.UnlockedWeaponMask |= 1 << (int)WeaponType.Gun;
            s.AddPowerupCard("gun_rapid_fire", 1);
            s.UnlockWeaponPowerupSlot((int)WeaponType.Gun, 2);
        });
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));
        var slot = f.Screen.BoundPowerupSlots[2];

        slot.RequestSlotAction();
        Assert.True(f.Picker.IsShown);
        // Single also proves that the picker offers just the one owned card for this slot, and
        // returns it for the click.
        var entry = Assert.Single(f.Items(f.Picker.supportedContent));
        entry.Click();

        Assert.False(f.Picker.IsShown);
        Assert.Equal("gun_rapid_fire", f.Save.GetWeaponPowerupSlotId((int)WeaponType.Gun, 2));
        Assert.Equal("آتش پیاپی", slot.valueText!.Text);
        // The battle's gun takes its cards through the game manager's loadout.
        var stats = WeaponPowerupModifiers.Get(WeaponType.Gun);
        Assert.True(stats.GunCooldownMultiplier < 1f);
        // Reading straight from the save must give the same value, so the battle's loadout and the
        // save agree.
        Assert.Equal(stats.GunCooldownMultiplier, WeaponPowerupModifiers.Get(f.Save, WeaponType.Gun).GunCooldownMultiplier);

        f.Screen.SetPowerupSlot(WeaponType.Gun, 2, "");
        Assert.Equal("", f.Save.GetWeaponPowerupSlotId((int)WeaponType.Gun, 2));
        // A multiplier of 1 leaves the cooldown unchanged, so the battle follows later changes to
        // the slot and does not keep the earlier stats.
        Assert.Equal(1f, WeaponPowerupModifiers.Get(WeaponType.Gun).GunCooldownMultiplier);
    }

    [Fact]
    public void ACardOnAnotherWeaponIsRefusedUntilItIsTakenOffThere()
    {
        using var f = new UpgradeFixture(s =>
        {
            s.UnlockedWeaponMask |= 1 << (int)WeaponType.SingleDrone;
            s.AddPowerupCard("target_lock", 1);
            s.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 0);
            s.UnlockWeaponPowerupSlot((int)WeaponType.SingleDrone, 0);
            s.SetWeaponPowerupSlotId((int)WeaponType.SingleDrone, 0, "target_lock");
        });
        // The refused call leaves the missile slot as it was; the card is not moved over from the
        // drone.
        f.Screen.SetPowerupSlot(WeaponType.Missile, 0, "target_lock");
        Assert.Equal("", f.Save.GetWeaponPowerupSlotId((int)WeaponType.Missile, 0));

        // Once the drone's slot gives the card up, the same call as before succeeds, which shows
        // that the other fitting was the only obstacle.
        f.Screen.SetPowerupSlot(WeaponType.SingleDrone, 0, "");
        f.Screen.SetPowerupSlot(WeaponType.Missile, 0, "target_lock");
        Assert.Equal("target_lock", f.Save.GetWeaponPowerupSlotId((int)WeaponType.Missile, 0));
    }

    [Fact]
    public void ALockedSlotIsBoughtAtTheTablesPriceTimesTheLocationsSlotMultiplier()
    {
        using var f = new UpgradeFixture(s => s.Oil = 5000, UpgradeFixture.Location(slot: 2f));
        var slot = f.Screen.BoundPowerupSlots[1];
        // The expected price comes from the fallback table for slot 1, doubled by the location's
        // slot multiplier of 2, so a change to the table does not break the test.
        int price = WeaponUpgradeData.GetFallback(WeaponType.Missile)!.GetPowerupSlotUnlockOilPrice(1) * 2;
        Assert.Equal(GameplayUiText.FormatNumber(price), slot.priceText!.Text);
                Assert.True(slot.unlockButton!.GameObject.ActiveSelf);

        slot.RequestUnlock();

        Assert.True(f.Save.IsWeaponPowerupSlotUnlocked((int)WeaponType.Missile, 1));
        // The exact remainder shows that the price is charged once and matches the one on the
        // label.
        Assert.Equal(5000 - price, f.Save.Oil);
        Assert.False(slot.unlockButton.GameObject.ActiveSelf);
        Assert.Contains(f.Menu.Analytics.Events, e => e.Contains("Missile_Slot1", StringComparison.Ordinal));
    }

    [Fact]
    public void SlotsAreNumberedByTheirPlaceUnderTheSlotRoot()
    {
        using var f = new UpgradeFixture();
        // GetChild counts from zero, so child 2 is the third slot and must report index 2.
        var third = f.Screen.powerupSlotsRoot!.GetChild(2).GameObject.GetComponent<MenuWeaponPowerupSlotUI>()!;
        Assert.Equal(2, third.SlotIndex);
    }

    [Fact]
    public void ASlotHoldingAnIdOutsideTheCatalogShowsTheRawIdWithoutArtwork()
    {
        using var f = new UpgradeFixture(s =>
        {
            s.AddPowerupCard("retired_card", 1);
            s.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 0);
            // Writing the id directly to the save goes round the fitting rules, which would refuse
            // a card outside the catalog. A save can still hold such an id, and the slot must show
            // it without failing.
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "retired_card");
        });
        var slot = f.Screen.BoundPowerupSlots[0];
        Assert.Equal("retired_card", slot.valueText!.Text);
        Assert.False(slot.powerupIconImage!.GameObject.ActiveSelf);
    }
}
