namespace Brinehold.Gameplay;

/// <summary>What the day's rules tell the battle HUD; the HUD implements it and the scene builder hands it to the day.</summary>
public interface IBattleHud
{
    void Bind(DayManager? mgr, bool playStartCinematic);
    void MarkGameplayStarted();
    void RefreshHud();
    void RefreshMissionObjective();
    void NotifyUnauthorizedShipPassed(Ship? ship);
    void NotifyFriendlyShipSunk(Ship? ship);
    void NotifyOilRigHit(float damage);
    void TryBeginFinalKillCinematic(Ship? ship);
    void ShowChallengeFailed(string? message);
    void ShowDayComplete(DayData? day, bool neutralViolated, DayCompletionResult? result);
}
