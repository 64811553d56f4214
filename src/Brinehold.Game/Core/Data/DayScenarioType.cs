/*
 * Any value but Standard gives generated days the open-ocean hostile count.
 */
namespace Brinehold.Core;

public enum DayScenarioType
{
    Standard = 0,
    OilRigDefense = 1,
    OpenOceanConvoy = 2,
    OpenOceanCombat = 3,
    OpenOceanRescue = 4,
    OpenOceanCommandHunt = 5,
    OpenOceanInterception = 6,
}
