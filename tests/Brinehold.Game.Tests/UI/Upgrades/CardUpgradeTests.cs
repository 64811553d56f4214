/*
 * Covers TryUpgradePowerupCard, called directly on the upgrade screen instead of through a button.
 * Each test writes copies, level and oil into the save, calls the method, and then checks the
 * returned flag together with the save, toast or sound. A successful call raises the level by one
 * and takes oil; the copies are a threshold and are not used up.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class CardUpgradeTests
{
    /// <summary>
    /// At level 1 three copies suffice and 100 oil is paid; two copies fail. At level 3 the price
    /// is 600, so exactly 600 passes and leaves 0 while 599 fails. Level 10 is the top, where even
    /// 9999 copies do not help.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1000, true, 2, 900)]
    [InlineData(1, 2, 1000, false, 1, 1000)]
    [InlineData(3, 12, 600, true, 4, 0)]
    [InlineData(3, 12, 599, false, 3, 599)]
    [InlineData(10, 9999, 100000, false, 10, 100000)]
    public void ACardNeedsItsCopiesAndItsOilToRise(int level, int copies, int oil, bool raised, int newLevel, int oilAfter)
    {
        using var f = new UpgradeFixture(s =>
        {
            s.Oil = oil;
            s.AddPowerupCard("faster_refill", copies);
            s.PowerupCards[0].Level = level;
        });
        Assert.Equal(raised, f.Screen.TryUpgradePowerupCard("faster_refill"));
        Assert.Equal(newLevel, f.Save.GetPowerupCardLevel("faster_refill"));
        Assert.Equal(oilAfter, f.Save.Oil);
        Assert.Equal(copies, f.Save.GetPowerupCardCount("faster_refill"));
        if (raised) Assert.Equal("بارگیری سریع به سطح " + GameplayUiText.FormatNumber(newLevel) + " ارتقا یافت", f.Toast);
    }

    [Fact]
    public void OneCopyShortNamesTheMissingCopyAndATopCardSaysNothing()
    {
        using var f = new UpgradeFixture(s =>
        {
            s.AddPowerupCard("faster_refill", 2);
            s.AddPowerupCard("target_lock", 999);
            s.PowerupCards[1].Level = 10;
        });
        Assert.False(f.Screen.TryUpgradePowerupCard("faster_refill"));
        Assert.Equal("برای ارتقا به ۱ کارت دیگر نیاز داری", f.Toast);
        // Kept so that a silent refusal can be told from one that writes a new toast.
        string before = f.Toast;
        Assert.False(f.Screen.TryUpgradePowerupCard("target_lock"));
        Assert.Equal(before, f.Toast);
        Assert.False(f.Screen.TryUpgradePowerupCard("not_in_catalog"));
        Assert.Equal(0, f.Menu.Plays(GameAudioKey.Upgrade));
    }
}
