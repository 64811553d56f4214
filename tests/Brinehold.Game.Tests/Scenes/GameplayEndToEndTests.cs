/*
 * Plays whole days in the real battle scene through a scripted player and checks both the screens
 * and the save on disk. Each test loads the scene from a fixture, lets the pilot play or merely
 * step frame by frame until the day ends, and compares the written save with one read earlier. Two
 * tests go on into the menu to show that leaving the battle neither pays nor charges a second
 * time. Each loop has a frame limit, so a stuck day ends in a failed assertion rather than a hang.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.Scenes;

public sealed class GameplayEndToEndTests
{
    /// <summary>
    /// One pilot frame is a thirtieth of a second, so 600 frames are 20 seconds of play.
    /// </summary>
    private const float Frame = 1f / 30f;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public GameplayEndToEndTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    [Fact]
    public void DayOnePlayedWithScriptedTapsIsWonAndPaidOnceAndNextReturnsToTheMenu()
    {
        using var log = LogCapture.Start();
        using var f = new GameplayFixture();
        var before = f.Written();
        f.Load();
        var player = GameplayPilot.Create(f.Engine.Runtime, f.Parts, Frame);
        var day = f.Day;
        // Stops on a win, on a loss, or after 20000 frames, about 11 minutes of game time; the
        // assertion below tells the win from the other two.
        for (int i = 0; i < 20000 && !day.DayCompleted && day.DayRunning; i++) player.PlayFrame();
        _out.WriteLine($"frames={player.Frames} shots={string.Join(",", player.Shots)} oil={day.MatchOilDelta} xp={day.MatchXpDelta} t={f.Engine.Clock.GameTimeExact:0}");
        Assert.True(day.DayCompleted, "the day was not won");
        Assert.True(player.Shots.GetValueOrDefault("Missile") > 0);

        // The result screen opens after the final kill's slow motion.
        player.Step((int)(12f / Frame));
        var hud = f.Parts.Hud.Hud;
        Assert.True(hud.endPanel!.ActiveInHierarchy, "the result screen is not shown");
        Assert.False(hud.levelProgressRemainingText!.GameObject.ActiveSelf, "a won day has no share left to victory");
        // Read back from disk while the result screen is still open, so the reward must be saved
        // before the player leaves it.
        var won = f.Written();
        Assert.Equal(2, won.CurrentDayNumber);
        Assert.Equal(2, won.HighestDayUnlocked);
        Assert.True(won.Oil > before.Oil, $"oil {before.Oil} -> {won.Oil}");
        Assert.True(won.PlayerXp > before.PlayerXp, $"xp {before.PlayerXp} -> {won.PlayerXp}");
        int oil = won.Oil, xp = won.PlayerXp, gold = won.Gold;

        // Taps the button only while it is alive, visible and enabled, and otherwise lets a frame
        // pass. The loop ends once another scene is active.
        for (int i = 0; i < 600 && f.Engine.Runtime.Scenes.ActiveScene.Name == GameplayScene.SceneName; i++)
        {
            if (hud.winNextButton is { } next && EngineObject.IsAlive(next) && next.GameObject.ActiveInHierarchy && next.Interactable) player.TapUi(next.GameObject);
            else player.Step();
        }
        Assert.Equal("Menu", f.Engine.Runtime.Scenes.ActiveScene.Name);
        // A further second in the menu gives a late second payment time to show up in the save.
        player.Step(30);
        var after = f.Written();
        Assert.Equal((2, 2, oil, xp, gold), (after.CurrentDayNumber, after.HighestDayUnlocked, after.Oil, after.PlayerXp, after.Gold));
        Assert.Single(f.Analytics.Events, e => e.StartsWith("progression Complete", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void OnTheOilRigTheGunHeldThroughItsShootButtonWinsDayOneAndLettingGoLeavesTheAimWhereItWas()
    {
        using var log = LogCapture.Start();
        using var f = new GameplayFixture("open-ocean-rig");
        f.Load();
        // The rig's starter weapon is the gun alone: the day is won only if its bullets fly.
        var player = GameplayPilot.Create(f.Engine.Runtime, f.Parts, Frame);
        var day = f.Day;
        var rig = f.Parts.Rig;
        int releases = 0;
        for (int i = 0; i < 20000 && !day.DayCompleted && day.DayRunning; i++)
        {
            player.PlayFrame();
            // Lets go only on every 97th frame, and only if the trigger is held then, so the gun
            // keeps enough firing time to win the day.
            if (!f.Parts.Weapons.gunAim!.ShootHeld || i % 97 != 0) continue;
            // The thumb lifts off the shoot button where it pressed it: the view must not turn.
            float yaw = rig.AimYaw, pitch = rig.AimPitch;
            player.ReleaseGun();
            // The aim was read just before the release, with no frame in between, so a difference
            // can only come from letting go.
            Assert.Equal(yaw, rig.AimYaw, 0.01f);
            Assert.Equal(pitch, rig.AimPitch, 0.01f);
            releases++;
        }
        _out.WriteLine($"frames={player.Frames} trigger={player.TriggerFrames} releases={releases} t={f.Engine.Clock.GameTimeExact:0}");
        Assert.True(day.DayCompleted, "the day was not won");
        Assert.True(player.TriggerFrames > 0);
        // Without at least one release the aim checks in the loop would never have run.
        Assert.True(releases > 0);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DayOneLostRevivedAndLostAgainPaysTheReviveOnceTakesTheLossPenaltyOnceAndKeepsTheDay()
    {
        using var log = LogCapture.Start();
        // The save gets enough gold to pay for a revive and enough experience for the loss penalty
        // to be taken in full.
        using var f = new GameplayFixture(prepareSave: s =>
        {
            s.Gold = 1000;
            s.PlayerXp = 500;
        });
        var before = f.Written();
        f.Load();
        // A player who never fires: every hostile gets past and the base falls.
        var player = GameplayPilot.Create(f.Engine.Runtime, f.Parts, Frame);
        var hud = f.Parts.Hud.Hud;
        var day = f.Day;
        for (int i = 0; i < 6000 && !hud.IsReviveOffered; i++) player.Step();
        Assert.True(hud.IsReviveOffered, "the lose screen offers no revive");
        // While the revive is on offer the day still counts as running but its mission is
        // suspended; both outcomes of the offer depend on this state.
        Assert.True(day.DayRunning && day.MissionSuspended);
        // Read while the offer is open, before the tap that spends the gold.
        int cost = hud.GetCurrentReviveCost();
        Assert.True(hud.reviveButton!.GameObject.ActiveInHierarchy);
        player.TapUi(hud.reviveButton.GameObject);
        Assert.False(hud.IsReviveOffered);
        Assert.True(day.DayRunning && !day.MissionSuspended, "the day did not resume after the revive");
        // Checks the wallet in memory; the written save is compared after the final loss.
        Assert.Equal(before.Gold - cost, GameManager.Instance!.Wallet!.Gold);

        for (int i = 0; i < 6000 && !hud.IsReviveOffered; i++) player.Step();
        Assert.True(hud.IsReviveOffered, "the second loss offers no revive");
        // The countdown runs out untouched: the loss is final.
        for (int i = 0; i < 1200 && day.DayRunning; i++) player.Step();
        Assert.False(day.DayRunning);
        Assert.False(day.DayCompleted);
        Assert.True(hud.backToMenuRoot!.ActiveInHierarchy);

        var lost = f.Written();
        Assert.Equal((1, 1), (lost.CurrentDayNumber, lost.HighestDayUnlocked));
        // Only one revive cost is missing, although the offer was made twice.
        Assert.Equal(before.Gold - cost, lost.Gold);
        Assert.Equal(before.Oil, lost.Oil);
        Assert.Equal(before.PlayerXp - day.lostDayXpPenalty, lost.PlayerXp);
        // Two defeats but one failure event, since the revived one did not end the day.
        Assert.Single(f.Analytics.Events, e => e.Contains("Fail", StringComparison.Ordinal));
        foreach (var e in f.Analytics.Events) _out.WriteLine(e);

        // Back to the menu: nothing more is paid or taken.
        player.TapUi(hud.backToMenuButton!.GameObject);
        for (int i = 0; i < 600 && f.Engine.Runtime.Scenes.ActiveScene.Name == GameplayScene.SceneName; i++) player.Step();
        Assert.Equal("Menu", f.Engine.Runtime.Scenes.ActiveScene.Name);
        var after = f.Written();
        Assert.Equal((lost.CurrentDayNumber, lost.Gold, lost.Oil, lost.PlayerXp), (after.CurrentDayNumber, after.Gold, after.Oil, after.PlayerXp));
        Assert.Empty(log.Errors);
    }
}
