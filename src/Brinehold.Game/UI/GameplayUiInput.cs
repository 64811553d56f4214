using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The HUD's name for the battle's input gate (<see cref="BattleInputGate"/>): written by the
/// battle HUD, read by the aiming, gun, strike and scope code.
/// </summary>
public static class GameplayUiInput
{
    public static List<RaycastResult> RaycastHits => BattleInputGate.RaycastHits;

    /// <summary>Closed while the game is paused, over or in a cinematic. Not reset on scene changes.</summary>
    public static bool GameplayInputBlocked
    {
        get => BattleInputGate.Blocked;
        set => BattleInputGate.Blocked = value;
    }

    public static void SetGameplayInputBlocked(bool blocked) => BattleInputGate.Blocked = blocked;

    public static bool IsPointerOverInteractiveUi(int pointerId) => BattleInputGate.IsPointerOverInteractiveUi(pointerId);

    public static bool IsScreenPositionOverInteractiveUi(Vector2 screenPosition) =>
        BattleInputGate.IsScreenPositionOverInteractiveUi(screenPosition);
}
