/*
 * Drives the HUD without a day controller by calling its methods directly and stepping a test
 * engine. Damage that empties the base's health ends the battle, freezes time and opens the lose
 * screen, from which a revive is possible until a three-second countdown runs out. Pause, hit
 * shots, kill streaks, final-kill slow motion and the end statistics are tested around that path,
 * and the pure formatting and easing functions by plain values. Time scale, the input block and
 * the revive count are static, so HudFixture restores the first two and a new HUD restarts the
 * third.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

public sealed class DayHudTests
{
    /// <summary>
    /// The HUD shows its numbers in Persian digits; this lets the expected values be written in
    /// ASCII.
    /// </summary>
    private static string Fa(string ascii) => GameplayUiText.ToPersianDigits(ascii)!;

    [Fact]
    public void TheLoseScreenFreezesTheWorldAndOffersAFullCountdown()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        // A scale other than 1 shows that the revive restores the saved value and does not simply
        // write 1.
        Time.TimeScale = 0.8f;

        hud.DamageBase(hud.EffectiveMaxBaseHealth);

        Assert.True(hud.IsGameplayEnded);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameplayUiInput.GameplayInputBlocked);
        Assert.True(hud.endPanel!.ActiveSelf);
        Assert.True(hud.reviveRoot!.ActiveSelf);
        // The way back to the menu stays hidden while the revive is on offer; the two swap when
        // the countdown runs out.
        Assert.False(hud.backToMenuRoot!.ActiveSelf);
        Assert.False(hud.winButtonsRoot!.ActiveSelf);
        Assert.False(hud.pausePanel!.ActiveSelf);
        Assert.Equal(hud.loseEndTitle, hud.endTitleText!.Text);
        Assert.Equal(Fa("100"), hud.reviveCostText!.Text);
        Assert.Equal(1f, hud.reviveFill!.FillAmount);
        Assert.Equal(Fa("3"), hud.reviveTimerText!.Text);
        Assert.True(hud.IsEndStatisticsAnimating);
        Assert.True(hud.IsReviveOffered);

        // A revive hands back the scale from before the loss, not the frozen one.
        hud.Revive();
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.False(hud.IsGameplayEnded);
        Assert.False(hud.endPanel.ActiveSelf);
        Assert.False(GameplayUiInput.GameplayInputBlocked);
        // Half of the full health, by integer division: 50 of the default 100.
        Assert.Equal(hud.EffectiveMaxBaseHealth / 2, hud.CurrentHealth);
        Assert.Equal(1, DayHud.RevivesThisLevel);
    }

    /// <summary>
    /// Compares coin and price frame by frame as shares of their resting sizes, so they may differ
    /// in size but not in timing.
    /// </summary>
    [Fact]
    public void TheReviveCoinComesInWithItsPriceNeverWithoutIt()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        var price = (Engine.UI.RectTransform)hud.reviveCostText!.Transform;
        // Inactive children are included because the lose screen is not open yet. Single also
        // fails the test if a second Icon ever appears under the button.
        var coin = (Engine.UI.RectTransform)hud.reviveButton!.GameObject.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true)
            .Single(i => i.Name == "Icon").Transform;
        // Scale as drawn (the rotation of the entrance leaves it alone).
        static float Scale(Engine.UI.RectTransform rt) => rt.LossyScale.X;
        // Read before the loss, because the entrance animation changes both scales as soon as the
        // screen opens.
        float coinRest = Scale(coin), priceRest = Scale(price);

        hud.DamageBase(hud.EffectiveMaxBaseHealth);
        Assert.True(hud.IsEndStatisticsAnimating);
        var seen = new List<float>();
        while (hud.IsEndStatisticsAnimating)
        {
            float scale = Scale(price) / priceRest;
            seen.Add(scale);
            Assert.Equal(scale, Scale(coin) / coinRest, 0.01f);
            Assert.False(string.IsNullOrEmpty(hud.reviveCostText.Text));
            f.Engine.Step();
        }
        // Proves that the loop caught the entrance while it was still small; had both stood at
        // full size throughout, the comparison above would pass without testing anything.
        Assert.Contains(seen, s => s < 0.5f);
        Assert.Equal(coinRest, Scale(coin), 0.001f);
    }

    /// <summary>
    /// The lose screen sets the time scale to 0, so a countdown on scaled time would stand still
    /// here.
    /// </summary>
    [Fact]
    public void TheCountdownRunsOnRealTimeAndALateReviveIsRefused()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        // Far more than the 100 health there is; the surplus is dropped and health stops at 0.
        hud.DamageBase(1000);

        // Half of the 3 s is gone: the 1.5 s left are shown rounded up as 2, and the ring is about
        // half full.
        f.Engine.StepSeconds(1.5f);
        Assert.Equal(Fa("2"), hud.reviveTimerText!.Text);
        Assert.InRange(hud.reviveFill!.FillAmount, 0.45f, 0.55f);

        // Now 3.1 s in all, just past the end of the offer.
        f.Engine.StepSeconds(1.6f);
        Assert.False(hud.reviveRoot!.ActiveSelf);
        Assert.True(hud.backToMenuRoot!.ActiveSelf);
        Assert.Equal(Fa("0"), hud.reviveTimerText.Text);

        hud.Revive();
        Assert.True(hud.IsGameplayEnded);
        Assert.Equal(0, hud.CurrentHealth);
        Assert.Equal(0, DayHud.RevivesThisLevel);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The price is the base cost times the factor once per revive already used: 100 × 2 × 2 × 2 =
    /// 800 after three. A negative base counts as 0, and a price too large for an int stops at
    /// int.MaxValue, as 100 doubled 40 times does.
    /// </summary>
    [Theory]
    [InlineData(100, 2f, 0, 100)]
    [InlineData(100, 2f, 1, 200)]
    [InlineData(100, 2f, 3, 800)]
    [InlineData(100, 0.5f, 2, 100)] // a factor below 1 counts as 1
    [InlineData(0, 2f, 4, 0)]       // a free revive stays free
    [InlineData(-50, 2f, 0, 0)]
    [InlineData(125, 1.5f, 1, 188)] // 187.5 rounds to the even 188
    [InlineData(100, 2f, 40, int.MaxValue)]
    public void ReviveCostsGrowWithEveryReviveOfTheBattle(int baseCost, float multiplier, int revivesUsed, int expected)
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.reviveCostCoins = baseCost;
        hud.reviveCostMultiplier = multiplier;
        for (int i = 0; i < revivesUsed; i++)
        {
            int cost = hud.reviveCostCoins;
            hud.reviveCostCoins = 0; // revive for free to count it
            // A revive needs a lost battle, so each round first empties the base again.
            hud.DamageBase(1000);
            hud.Revive();
            hud.reviveCostCoins = cost;
        }
        Assert.Equal(revivesUsed, DayHud.RevivesThisLevel);
        Assert.Equal(expected, hud.GetCurrentReviveCost());
    }

    /// <summary>
    /// The count is static and would outlive the first HUD; it has to be reset by the next battle,
    /// or that one would open with a doubled price.
    /// </summary>
    [Fact]
    public void ANewBattleStartsTheReviveCountAgain()
    {
        using (var f = new HudFixture())
        {
            f.Hud.DamageBase(1000);
            f.Hud.Revive();
            Assert.Equal(1, DayHud.RevivesThisLevel);
        }
        using var g = new HudFixture();
        Assert.Equal(0, DayHud.RevivesThisLevel);
        Assert.Equal(100, g.Hud.GetCurrentReviveCost());
    }

    /// <summary>
    /// Builds its own scene instead of using HudFixture, because the refusal depends on a
    /// GameManager with a wallet.
    /// </summary>
    [Fact]
    public void ShortOfGoldTheReviveIsRefusedAndTheCountdownGoesOn()
    {
        using var env = new Core.SaveTestEnvironment();
        var root = new GameObject("Game Manager");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        var gm = root.AddComponent<GameManager>();
        // Adds the gap up to 150, so the amounts below do not depend on what a new save starts
        // with.
        gm.Wallet!.AddGold(150 - gm.Wallet.Gold);
        var built = DayHudBuilder.Build();
        env.Engine.Step();
        var hud = built.Hud;
        // 400 is more than the 150 in the wallet, so the first revive must fail without taking any
        // gold.
        hud.reviveCostCoins = 400;

        hud.DamageBase(1000);
        hud.Revive();

        Assert.True(hud.IsGameplayEnded);
        Assert.True(hud.IsReviveOffered);
        Assert.Equal(150, gm.Wallet.Gold);
        // The refusal left the offer open, so the same screen accepts a second try at a price that
        // fits: 150 - 100 = 50.
        hud.reviveCostCoins = 100;
        hud.Revive();
        Assert.False(hud.IsGameplayEnded);
        Assert.Equal(50, gm.Wallet.Gold);
        // HudFixture is not there to do this, so the test puts the static state back itself.
        Time.TimeScale = 1f;
        GameplayUiInput.SetGameplayInputBlocked(false);
    }

    [Fact]
    public void PauseFreezesAndResumeRestoresWhileTheBackKeyToggles()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        // Not 1, so that a resume which wrote a fixed 1 would be noticed.
        Time.TimeScale = 0.75f;

        f.Engine.Input.KeyDown(KeyCode.Escape);
        // The key is read during a step, so each press needs one before its effect can be checked.
        f.Engine.Step();
        f.Engine.Input.KeyUp(KeyCode.Escape);
        Assert.True(hud.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(hud.pausePanel!.ActiveSelf);
        Assert.True(GameplayUiInput.GameplayInputBlocked);

        f.Engine.Step();
        Assert.True(hud.IsPaused); // holding the key does not toggle again

        // The key was released in between, which makes this a new press and toggles the pause off.
        f.Engine.Input.KeyDown(KeyCode.Escape);
        f.Engine.Step();
        Assert.False(hud.IsPaused);
        Assert.Equal(0.75f, Time.TimeScale);
        Assert.False(hud.pausePanel.ActiveSelf);
        Assert.False(GameplayUiInput.GameplayInputBlocked);
    }

    /// <summary>
    /// Tries every way into a pause, then further damage, on a battle that is already lost; the end
    /// state must win over all of them.
    /// </summary>
    [Fact]
    public void OnceEndedNeitherPauseNorBackKeyNorDamageChangesAnything()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.DamageBase(1000);
        hud.TogglePause();
        hud.PauseGame();
        f.Engine.Input.KeyDown(KeyCode.Escape);
        f.Engine.Step();
        Assert.False(hud.IsPaused);
        Assert.False(hud.pausePanel!.ActiveSelf);

        // A second blow opens no second lose screen and does not restart the countdown.
        f.Engine.StepSeconds(1f);
        // Taken after a second of countdown, when the text no longer shows the full 3; a restarted
        // countdown would bring the 3 back and fail the comparison.
        var timer = hud.reviveTimerText!.Text;
        hud.DamageBase(10);
        hud.NotifyFriendlyShipSunk(null);
        Assert.Equal(timer, hud.reviveTimerText.Text);
        Assert.Equal(0, hud.CurrentHealth);
    }

    /// <summary>
    /// The base starts at 100, so the health left is also the percentage shown: 100 - 65 = 35. Both
    /// notifications must accept a null ship.
    /// </summary>
    [Theory]
    [InlineData(25, 75, "75%")]
    [InlineData(65, 35, "35%")]
    public void BaseDamageWithoutAControllerUsesTheBuiltInAmounts(int friendlySunk, int remaining, string percent)
    {
        using var f = new HudFixture();
        f.Hud.friendlyShipSunkDamage = friendlySunk;
        f.Hud.NotifyFriendlyShipSunk(null);
        Assert.Equal(remaining, f.Hud.CurrentHealth);
        Assert.Equal(Fa(percent), f.Hud.healthText!.Text);
        Assert.Equal(remaining / 100f, f.Hud.healthFill!.FillAmount, 3);

        // A hostile slipping past costs the fixed escape damage when no controller prices it.
        f.Hud.NotifyUnauthorizedShipPassed(null);
        // A further 25 goes off: 75 becomes 50 and 35 becomes 10. The Max mirrors the floor at 0
        // for rows with heavier losses.
        Assert.Equal(Math.Max(0, remaining - 25), f.Hud.CurrentHealth);
    }

    /// <summary>
    /// Follows one streak through its time gaps. 3.9 s after the first kill the second still counts
    /// on, but 4.1 s after that the streak starts over at 1. The returned badge level stops at 5,
    /// while the count behind it keeps rising.
    /// </summary>
    [Fact]
    public void KillStreaksBreakAfterTheGapAndCapAtTheFifthBadge()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        Assert.Equal(1, hud.AdvanceKillStreak(10.0f));
        Assert.Equal(2, hud.AdvanceKillStreak(13.9f));
        Assert.Equal(1, hud.AdvanceKillStreak(18.0f));
        Assert.Equal(2, hud.MaxKillStreakCount);
        int level = 0;
        // Six kills one second apart, the first 0.5 s after the last one, take the count from 1 to
        // 7.
        for (int i = 0; i < 6; i++) level = hud.AdvanceKillStreak(18.5f + i);
        Assert.Equal(5, level);
        Assert.Equal(7, hud.KillStreakCount);
        Assert.Equal("پنج گانه افسانه ای", hud.KillStreakBadgeText(7));

        hud.killStreakResetSeconds = 0f; // never resets
        // The gap since the last kill at 23.5 is huge, yet the streak goes on to 8 because a reset
        // time of 0 switches the gap check off.
        Assert.Equal(5, hud.AdvanceKillStreak(500f));
        hud.ResetKillStreak(true);
        Assert.Equal(1, hud.AdvanceKillStreak(501f));
        // The eighth kill set the record, and ResetKillStreak(true) cleared the running count but
        // left the record standing.
        Assert.Equal(7 + 1, hud.MaxKillStreakCount);
    }

    /// <summary>
    /// The slow scale is a fixed 0.5, not half of the scale before: 0.6 also goes to 0.5. What
    /// comes back is the earlier scale, except that 0.1 is taken for a hit-stop and replaced by 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 1f)] // a hit-stop's scale is not what the cinematic gives back
    [InlineData(0.6f, 0.6f)]
    public void FinalKillSlowMotionHalvesTimeAndPhysicsAndRestoresThem(float before, float restored)
    {
        using var f = new HudFixture();
        Time.TimeScale = before;
        // Set here because the physics step is static; the halving to 0.01 needs a known start.
        Time.FixedDeltaTime = 0.02f;

        f.Hud.BeginFinalKillSlowMotion();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 5);
        Assert.True(f.Hud.IsFinalKillSlowMotionActive);

        f.Hud.EndFinalKillSlowMotion();
        Assert.Equal(restored, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        f.Hud.EndFinalKillSlowMotion(); // ending twice changes nothing
        Assert.Equal(restored, Time.TimeScale);
    }

    [Fact]
    public void AccuracyCountsShotsOnceTheWavesBeganAndEachHitShotOnce()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.HandlePlayerAmmoUsed(99, WeaponType.Gun); // before the waves: not counted
        hud.MarkGameplayStarted();
        for (int id = 1; id <= 10; id++) hud.HandlePlayerAmmoUsed(id, WeaponType.Gun);
        hud.HandlePlayerAmmoUsed(0, WeaponType.Gun); // no shot id
        foreach (int id in new[] { 2, 4, 4, 7, 9 }) hud.HandlePlayerAmmoShotHit(id);
        hud.HandlePlayerAmmoShotHit(99);

        // Twelve shots were reported up to here, but the one before the start and the one with id
        // 0 are left out.
        Assert.Equal(10, hud.UsedAmmo);
        Assert.Equal(0.5f, hud.Accuracy, 3);

        hud.DamageBase(1000);
        hud.HandlePlayerAmmoUsed(11, WeaponType.Gun); // after the end: not counted
        Assert.Equal(10, hud.UsedAmmo);
    }

    /// <summary>
    /// Compares the statistics in the middle of the count-up and after it, so both a missing
    /// animation and a wrong final value show up.
    /// </summary>
    [Fact]
    public void TheCountUpEndsOnTheExactValuesAndRestoresTheRestingLook()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.MarkGameplayStarted();
        for (int id = 1; id <= 10; id++) hud.HandlePlayerAmmoUsed(id, WeaponType.Gun);
        for (int id = 1; id <= 4; id++) hud.HandlePlayerAmmoShotHit(id);
        // The survival clock cuts off fractions, so 95.9 s reads 01:35. It must also stop at the
        // loss: the 2.5 s stepped afterwards would make it 01:38.
        f.Engine.StepSeconds(95.9f, 0.1f);
        // Taken before the loss as the resting size the title has to return to after its entrance.
        var titleScale = hud.endTitleText!.Transform.LocalScale;

        hud.DamageBase(1000);
        f.Engine.StepSeconds(0.5f);
        // Four hits in ten shots make 40%, which must not be on show yet half a second in.
        Assert.NotEqual(Fa("40%"), hud.shootAccuracyText!.Text);
        f.Engine.StepSeconds(2f);

        Assert.False(hud.IsEndStatisticsAnimating);
        Assert.Equal(Fa("10"), hud.usedAmmoText!.Text);
        Assert.Equal(Fa("40%"), hud.shootAccuracyText.Text);
        Assert.Equal(Fa("01:35"), hud.surviveTimeText!.Text);
        // No controller reports any progress here, so the whole 100 percent is still left.
        Assert.Equal("فقط " + Fa("100") + "٪ تا پیروزی باقی مانده بود", hud.levelProgressRemainingText!.Text);
        Assert.True(hud.levelProgressRemainingText.GameObject.ActiveSelf, "a lost day says how much was left");
        Assert.Equal(titleScale, hud.endTitleText.Transform.LocalScale);
    }

    /// <summary>
    /// Seconds are cut, not rounded, a negative time reads as zero, and minutes run past 59 without
    /// an hours part.
    /// </summary>
    [Theory]
    [InlineData(95.9f, "01:35")]
    [InlineData(-3f, "00:00")]
    [InlineData(3600f, "60:00")]
    public void SurviveTimeShowsWholeMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(Fa(expected), DayHud.FormatSurviveTime(seconds));

    /// <summary>
    /// Takes the share already done and gives the percentage left: 0.37 done leaves 63. Progress
    /// below 0 counts as none, so -1 leaves all 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.37f, 63)]
    [InlineData(0.125f, 88)] // 12.5 rounds to the even 12
    [InlineData(-1f, 100)]
    public void TheRemainingShareIsWholePercentHalvesToEven(float progress, int expected) =>
        Assert.Equal(expected, DayHud.RemainingPercent(progress));

    /// <summary>
    /// Each curve must end on 1, or an element would come to rest at the wrong size. Bounce is
    /// already above 0.9 at half time and spends the rest settling, while EaseInOutCubic is exactly
    /// halfway there.
    /// </summary>
    [Fact]
    public void TheEntranceCurvesStartAndLandWhereTheyShould()
    {
        Assert.Equal(0f, DayHud.Bounce(0f));
        Assert.Equal(1f, DayHud.Bounce(1f));
        Assert.True(DayHud.Bounce(0.5f) > 0.9f);
        Assert.Equal(1f, DayHud.Back(1f, 1.35f), 5);
        Assert.Equal(0f, DayHud.Back(0f, 1.35f), 5);
        Assert.Equal(0.5f, DayHud.EaseInOutCubic(0.5f), 5);
        Assert.Equal(1f, DayHud.EaseInOutCubic(1f), 5);
    }
}
