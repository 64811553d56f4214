/*
 * Builds ids, titles, odds and an upgrade name from numbers under one culture after another and
 * compares the joined text with the en-US result. Under switches the current culture just for the
 * duration of one call.
 */
using System.Globalization;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>Texts built from numbers must not change with the player's culture.</summary>
public sealed class CultureIndependenceTests
{
    private static T Under<T>(string culture, Func<T> build)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            return build();
        }
        finally
        {
            // Restored in finally, so a failing build cannot leave its culture to other code on
            // the thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void IdsTitlesAndOddsReadTheSame(string culture)
    {
        string Build()
        {
            // The fractions 0.5 and 12.5 matter: de-DE would write 12,5 if a format call used the
            // current culture.
            var day = new DayData();
            SeasonProgression.ConfigureEndlessDayPresentation(null, day, 33);
            var chest = new ChestData { oilChance = 0.5f, powerupChanceGroups = [new PowerupChanceGroup { Percentage = 12.5f, Cards = [new PowerupCardData { id = "x1.3" }] }] };
            var ids = LevelChallengeCatalog.Build(25, DayObjectiveType.Survival, true).Select(d => d.Id + d.Description);
            return string.Join("|", ids) + day.Title + chest.BuildOddsText() + WeaponUpgradeData.GetFallback(WeaponType.Gun)!.Name;
        }
        Assert.Equal(Under("en-US", Build), Under(culture, Build));
        // Pins the literal id start with plain digits, which the comparison alone would not.
        Assert.Contains("lc1:25:", Under(culture, Build));
    }
}
