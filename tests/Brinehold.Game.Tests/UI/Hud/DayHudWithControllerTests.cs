/*
 * Lets a real day controller bind the HUD and checks what it hands over: base health, day number,
 * objective text, timer and ship count. Start builds the battle bed and the HUD together, and each
 * test disposes the bed when done.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Gameplay.Day;
using Brinehold.UI;
using static Brinehold.Game.Tests.Gameplay.Day.DayContent;

namespace Brinehold.Game.Tests.UI.Hud;

/// <summary>The HUD bound by the real day controller: level health, the objective line and its timer.</summary>
public sealed class DayHudWithControllerTests
{
    /// <summary>
    /// The HUD is assigned in the setup callback, so the day has it from the start. The caller owns
    /// the returned bed and must dispose it.
    /// </summary>
    private static (DayTestBed Bed, DayHud Hud) Start(DayData day)
    {
        DayHud hud = null!;
        var bed = BattleBed.Create(day, d => d.hud = hud = DayHudBuilder.Build().Hud);
        return (bed, hud);
    }

    /// <summary>
    /// Full health is 100 times the day's multiplier, and the base starts the day with all of it.
    /// </summary>
    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.04f, 10)]   // raised to the 0.1 floor
    [InlineData(0.125f, 12)]  // 12.5 rounds to the even 12
    [InlineData(1.35f, 135)]
    public void TheDaysMultiplierSetsTheBasesHealth(float multiplier, int health)
    {
        var day = Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol()));
        day.PlayerBaseHealthMultiplier = multiplier;
        var (bed, hud) = Start(day);
        using (bed)
        {
            Assert.Equal(health, hud.EffectiveMaxBaseHealth);
            Assert.Equal(health, hud.CurrentHealth);
            Assert.Equal(GameplayUiText.FormatNumber(1), hud.dayTitleText!.Text);
        }
    }

    [Fact]
    public void ASurvivalDayShowsItsObjectiveAndACountdownRoundedUp()
    {
        var day = Plan(1, DayObjectiveType.Survival, Entry(Patrol()));
        day.SurvivalDurationSeconds = 60f;
        var (bed, hud) = Start(day);
        using (bed)
        {
            Assert.Equal(hud.survivalObjectiveText, hud.objectiveDescriptionText!.Text);
            bed.Engine.StepSeconds(0.8f, 0.05f);
            Assert.True(hud.objectiveTimerRoot!.ActiveSelf);
            Assert.Equal(GameplayUiText.ToPersianDigits("01:00"), hud.objectiveTimerText!.Text); // 59.2 s left
            // Now 1.8 s in, the 58.2 s left round up to 59.
            bed.Engine.StepSeconds(1f, 0.05f);
            Assert.Equal(GameplayUiText.ToPersianDigits("00:59"), hud.objectiveTimerText.Text);
        }
    }

    [Fact]
    public void AnEliminationDayHasNoTimerAndCountsItsShips()
    {
        var (bed, hud) = Start(Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol(), count: 3)));
        using (bed)
        {
            bed.Engine.StepSeconds(1f, 0.05f);
            Assert.Equal(hud.eliminateObjectiveText, hud.objectiveDescriptionText!.Text);
            Assert.False(hud.objectiveTimerRoot!.ActiveSelf);
            // Compared with the controller's own count, so the test checks the link between the
            // two and not a fixed number.
            Assert.Equal(GameplayUiText.FormatNumber(bed.Day.RemainingShips), hud.remainingShipsText!.Text);
        }
    }
}
