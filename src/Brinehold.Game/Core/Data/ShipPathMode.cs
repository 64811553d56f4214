/*
 * Selects a ship's path shape; ShipData and ShipBehaviorVariant both default to Straight.
 */
namespace Brinehold.Core;

public enum ShipPathMode
{
    Straight = 0,
    ZigZag = 1,
    SineWave = 2,
}
