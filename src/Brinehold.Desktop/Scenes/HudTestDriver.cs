/*
 * Fills an already built battle HUD with fixed sample values, then moves it into the one state
 * asked for. Start does everything: common texts, base damage, weapon bar and radar come first,
 * and the switch on State then adds to or overrides them. The win and lose states report shots at
 * once and reach their end through a delayed coroutine.
 */
using System.Collections;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>Puts the test HUD into its state and feeds it the numbers a battle would.</summary>
public sealed class HudTestDriver : Behaviour
{
    public HudTestState State;
    /// <summary>
    /// Must be assigned before Start runs; when it is null, Start returns and the HUD stays as
    /// built.
    /// </summary>
    public DayHudBuilder.Result? Built;

    protected override void Start()
    {
        if (Built is null) return;
        var hud = Built.Hud;
        var day = new DayData { DayNumber = 12 };
        SetText(hud.dayTitleText, GameplayUiText.FormatNumber(day.DayNumber));
        SetText(hud.remainingShipsText, GameplayUiText.FormatNumber(7));
        SetText(hud.coinsText, GameplayUiText.FormatNumber(1250));
        SetText(hud.objectiveDescriptionText, hud.eliminateObjectiveText);
        if (hud.objectiveTimerRoot is not null) hud.objectiveTimerRoot.SetActive(true);
        SetText(hud.objectiveTimerText, GameplayUiText.ToPersianDigits("01:35")!);
        hud.DamageBase(38);
        Built.WeaponBar.RefreshHighlight(WeaponType.Missile);
        // Needs a main camera in the scene, as a missing one throws here. Centre and radius are
        // set before RefreshNow so that the refresh uses them.
        Built.Radar.SetWorldCenter(Camera.Main!.Transform);
        Built.Radar.worldRadius = 180f;
        Built.Radar.RefreshNow();
        foreach (var slot in Built.WeaponBar.slots)
        {
            SetText(slot.amountText, GameplayUiText.ToPersianDigits(slot.weapon == WeaponType.Gun ? "45/60" : "3/4")!);
            // The gun's fill agrees with its text: 45 of 60 rounds is 0.75.
            if (slot.resourceFill is not null) slot.resourceFill.FillAmount = slot.weapon == WeaponType.Gun ? 0.75f : 0.6f;
        }
        SetText(Built.WeaponBar.specialDrone.amountText, GameplayUiText.ToPersianDigits("x 2")!);

        switch (State)
        {
            case HudTestState.Scope:
                Built.Crosshair.SetActive(true);
                Built.ShootButton.GameObject.SetActive(true);
                // Replaces the missile highlight set above for every state.
                Built.WeaponBar.RefreshHighlight(WeaponType.Gun);
                Built.Scope.SetGunMode(true);
                break;
            case HudTestState.Briefing:
                hud.PlayBriefing(day);
                break;
            case HudTestState.Pause:
                hud.PauseGame();
                break;
            case HudTestState.Lose:
                hud.MarkGameplayStarted();
                // The shots are reported before the delayed damage ends the battle, so the tally
                // is in place by then: 17 hits of 40 is 42.5 %. The win case has 41 of 64, about
                // 64 %.
                StartCoroutine(FireShots(hud, 40, 17));
                StartCoroutine(After(1.5f, () => hud.DamageBase(1000)));
                break;
            case HudTestState.Win:
                hud.MarkGameplayStarted();
                StartCoroutine(FireShots(hud, 64, 41));
                StartCoroutine(After(1.2f, () => hud.ShowDayComplete(day, false, new DayCompletionResult
                {
                    MatchOilDelta = 120,
                    CompletionOilReward = 35,
                    LevelRewardType = LevelRewardType.Gold,
                    LevelRewardAmount = 50,
                    MapGoldReward = 20,
                })));
                break;
        }
    }

    /// <summary>
    /// Reports shots numbered from 1, the first ones as hits; a hit reuses the number of its shot
    /// and follows it. Nothing is yielded inside the loop, so all shots go through in a single
    /// step.
    /// </summary>
    private static IEnumerator FireShots(DayHud hud, int shots, int hits)
    {
        for (int i = 1; i <= shots; i++)
        {
            hud.HandlePlayerAmmoUsed(i, WeaponType.Gun);
            if (i <= hits) hud.HandlePlayerAmmoShotHit(i);
        }
        yield break;
    }

    private IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>
    /// Skips labels this HUD does not have, and sets the right-to-left and number options before
    /// the text itself.
    /// </summary>
    private static void SetText(UiText? text, string value)
    {
        if (text is null) return;
        text.RightToLeft = true;
        text.PreserveNumbers = true;
        text.Text = value;
    }
}
