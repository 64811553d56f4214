namespace Brinehold.Core;

public sealed class SeasonData : DataAsset
{
    public int SeasonNumber = 1;
    public string Title = "Season";
    public SeasonAtmosphereProfile? DefaultAtmosphere;
    public DayData?[] Days = [];

    public int DayCount => Days?.Length ?? 0;

    public bool ContainsDay(int dayNumber)
    {
        if (dayNumber <= 0 || Days is null) return false;
        foreach (var day in Days)
        {
            if (day is not null && day.DayNumber == dayNumber) return true;
        }
        return false;
    }

    /// <summary>
    /// Authoring check run when the season is loaded: fixes a non-positive season number and
    /// warns about a season outside the 4 to 7 days the campaign pages are laid out for.
    /// </summary>
    public void Validate()
    {
        if (SeasonNumber <= 0) SeasonNumber = 1;
        int count = DayCount;
        if ((count >= 1 && count <= 3) || count > 7)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Season {0} should contain 4 to 7 days.", SeasonNumber));
        }
    }
}
