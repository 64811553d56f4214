/*
 * Selects how speed varies over time; ShipData and ShipBehaviorVariant default to Constant.
 */
namespace Brinehold.Core;

public enum ShipSpeedMode
{
    Constant = 0,
    AccelerateOverTime = 1,
    Pulse = 2,
}
