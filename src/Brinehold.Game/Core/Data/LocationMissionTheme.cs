/*
 * Tags a location's mission theme; Standard is LocationDefinition's initial value.
 */
namespace Brinehold.Core;

public enum LocationMissionTheme
{
    Standard = 0,
    OpenOceanOilRig = 1,
}
