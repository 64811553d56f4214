using System.Globalization;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI;

internal static class GameTest
{
    /// <summary>A test engine that also runs the game's launch hooks (its static resets).</summary>
    public static TestEngine Engine() => TestEngine.Create(12345, typeof(ToastSystem).Assembly);

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>Runs <paramref name="body"/> with the current culture set to <paramref name="culture"/> ("" = invariant).</summary>
    public static void InCulture(string culture, Action body)
    {
        var saved = CultureInfo.CurrentCulture;
        var savedUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture;
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }
}
