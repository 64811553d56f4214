namespace Brinehold.Gameplay;

/// <summary>A ship's world-space status label (name, flag, health, mission progress) as the ship drives it.</summary>
public interface IShipStatusView
{
    void Setup(ShipData? data, FlagData? flag);
    void SetHealth(float current, int maxHealth);
    void SetMissionLabel(string? label, Color color);
    void SetMissionProgress(float progress, Color color);
}
