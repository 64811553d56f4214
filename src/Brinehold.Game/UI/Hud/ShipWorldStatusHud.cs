using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>The world-space name, flag and health bar over a ship.</summary>
public sealed partial class ShipWorldStatusHud : Behaviour
{
    public void Setup(ShipData? data, FlagData? flag) { }
    public void SetHealth(float current, int maxHealth) { }
    public void SetMissionLabel(string? label, Color color) { }
    public void SetMissionProgress(float progress, Color color) { }
}
