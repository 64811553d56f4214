/*
 * Numbers the objectives; the challenge rotation computes with these numbers, so renumbering
 * changes lists.
 */
namespace Brinehold.Core;

public enum DayObjectiveType
{
    EliminateHostiles = 0,
    Survival = 1,
    NeedleInTheFleet = 2,
    ConvoyProtection = 3,
    RepairAndEscape = 4,
    SpeedboatSwarm = 5,
    CommandShipHunt = 6,
    TransportInterception = 7,
}
