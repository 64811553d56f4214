namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>The directions the day's lane traffic comes from, chosen once per day.</summary>
    public enum ShipTrafficPattern
    {
        RightToLeft = 0,
        LeftToRight = 1,
        BothDirections = 2,
    }
}
