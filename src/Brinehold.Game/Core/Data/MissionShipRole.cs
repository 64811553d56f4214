/*
 * Marks a ship's mission role; None is the zero default.
 */
namespace Brinehold.Core;

public enum MissionShipRole
{
    None = 0,
    RepairTanker = 1,
    RamBoat = 2,
    CommandShip = 3,
    EscapeTransport = 4,
}
