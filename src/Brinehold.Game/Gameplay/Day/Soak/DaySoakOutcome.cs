namespace Brinehold.Gameplay;

/// <summary>How one soaked day ended.</summary>
internal enum DaySoakOutcome
{
    Won = 0,
    Lost = 1,
    /// <summary>Neither won nor lost within its objective time and the margin, or it never started.</summary>
    Stuck = 2,
}
