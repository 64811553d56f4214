/*
 * Runs paid upgrades one at a time and checks what reaches the save writer. Goods reduces a save
 * to oil plus the things these actions can grant, so the live save before, the live save after and
 * the captured commit can be compared as tuples. The spy starts after the fixture has opened the
 * screen, which keeps setup commits out of the count.
 */
using Brinehold.Core;
using Brinehold.Game.Tests.Core;

namespace Brinehold.Game.Tests.UI.Upgrades;

/// <summary>Each paid upgrade hands the writer one commit that holds the oil spent and the goods together.</summary>
public sealed class UpgradeCommitTests
{
    private static (int Oil, int Gun, int MissileLevel, int Mask, int CardLevel) Goods(SaveData s) =>
        (s.Oil, s.IsWeaponUnlocked(WeaponType.Gun) ? 1 : 0, s.GetWeaponLevel((int)WeaponType.Missile),
         s.WeaponPowerupSlotUnlockMasks[(int)WeaponType.Missile], s.GetPowerupCardLevel("faster_refill"));

    /// <summary>
    /// The names are matched by the switch below. The card upgrade has no case of its own and lands
    /// in default, so a new name added without a case would run the card upgrade.
    /// </summary>
    public static TheoryData<string> Actions => new() { "unlock weapon", "upgrade weapon", "upgrade by price", "open slot", "upgrade card" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_paid_upgrade_is_spent_and_granted_in_one_commit(string action)
    {
        using var f = new UpgradeFixture(s =>
        {
            s.Oil = 100_000;
            s.HighestDayUnlocked = 3;
            s.CurrentDayNumber = 3;
            s.AddPowerupCard("faster_refill", 5);
        });
        var before = Goods(f.Save);
        using var spy = new CommitSpy();

        switch (action)
        {
            case "unlock weapon": f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun)); break;
            // Selecting the missile can commit by itself, so the spy is emptied before the paid
            // step.
            case "upgrade weapon": f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Missile)); spy.Commits.Clear(); f.Screen.UpgradeSelectedWeapon(); break;
            case "upgrade by price": Assert.True(f.Screen.TryUpgradeWeapon(WeaponType.Missile, 100, 1)); break;
            case "open slot": f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Missile)); spy.Commits.Clear(); f.Screen.RequestUnlockPowerupSlot(1); break;
            default: Assert.True(f.Screen.TryUpgradePowerupCard("faster_refill")); break;
        }

        var after = Goods(f.Save);
        Assert.True(after.Oil < before.Oil, "nothing was paid");
        // Setting oil to 0 on both sides leaves just the goods to differ, so paying without
        // receiving fails here.
        Assert.NotEqual(before with { Oil = 0 }, after with { Oil = 0 });
        var commit = Assert.Single(spy.Commits);
        Assert.Equal(after, Goods(commit));
    }
}
