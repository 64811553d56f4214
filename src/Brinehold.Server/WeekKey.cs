using System.Globalization;

namespace Brinehold.Server;

/// <summary>The weekly boards' week: the ISO week of the UTC date (Monday to Sunday), as year × 100 + week.</summary>
public static class WeekKey
{
    public static int Of(DateTimeOffset utc)
    {
        var date = utc.UtcDateTime;
        return ISOWeek.GetYear(date) * 100 + ISOWeek.GetWeekOfYear(date);
    }
}
