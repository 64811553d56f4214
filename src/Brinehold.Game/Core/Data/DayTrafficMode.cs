/*
 * Sets a day's traffic direction, with Automatic as DayData's default.
 */
namespace Brinehold.Core;

public enum DayTrafficMode
{
    Automatic = 0,
    RightToLeft = 1,
    LeftToRight = 2,
    BothDirections = 3,
}
