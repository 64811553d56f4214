using System.Globalization;

namespace Brinehold.Gameplay;

/// <summary>The tally of a soak run; errors are error lines logged while the days ran.</summary>
internal readonly record struct DaySoakResult(int Days, int Won, int Lost, int Stuck, int Errors)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} days, {1} won, {2} lost, {3} stuck, {4} errors", Days, Won, Lost, Stuck, Errors);
}
