using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>The battle HUD: counters, objective, base health, win and lose screens, final-kill cinematic.</summary>
public sealed partial class DayHud : Behaviour
{
    public void Bind(DayManager? mgr, bool playStartCinematic) { }
    public void MarkGameplayStarted() { }
    public void RefreshHud() { }
    public void RefreshMissionObjective() { }
    public void ShowDayComplete(DayData? day, bool neutralViolated, DayCompletionResult? result) { }
    public void TryBeginFinalKillCinematic(Ship? ship) { }
    public void NotifyUnauthorizedShipPassed(Ship? ship) { }
    public void NotifyFriendlyShipSunk(Ship? ship) { }
    public void NotifyOilRigHit(float damage) { }
    public void ShowChallengeFailed(string? message) { }
    public void ShowLose(bool allowRevive, bool restartObjectiveAfterRevive) { }
}
