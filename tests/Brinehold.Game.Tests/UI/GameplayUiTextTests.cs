/*
 * Checks the helpers that turn numbers, percentages, times and plain strings into text with
 * Persian digits, and those that fill or create labels. The formatting cases run under several
 * cultures, because the result must not depend on the device's settings. GameTest.InCulture
 * switches the culture around each case and restores it afterwards. The label tests need an
 * engine, as they create real UI objects.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI;

public class GameplayUiTextTests
{
    /// <summary>
    /// The empty name selects the invariant culture. The Persian one has its own decimal separator
    /// and minus sign, which would show up if a helper formatted with the current culture.
    /// </summary>
    public static readonly string[] Cultures = ["", "fa-IR", "en-US"];

    public static IEnumerable<object[]> Formats()
    {
        // Percentages are clamped to 0 to 100, NaN counts as 0, and an exact half goes to the even
        // number: 12.5 becomes 12 and 13.5 becomes 14. Floats keep at most two decimals without
        // trailing zeros, and a value that rounds to zero loses its minus sign, as -0.004 does.
        // The smallest int is included because it has no positive counterpart in that type.
        var cases = new (string Kind, object Input, string Expected)[]
        {
            ("number", -12, "-۱۲"),
            ("number", 0, "۰"),
            ("number", 1234567, "۱۲۳۴۵۶۷"),
            ("number", int.MinValue, "-۲۱۴۷۴۸۳۶۴۸"),
            ("percent", 0.125f, "۱۲%"),
            ("percent", 0.135f, "۱۴%"),
            ("percent", 1.7f, "۱۰۰%"),
            ("percent", -0.2f, "۰%"),
            ("percent", float.NaN, "۰%"),
            ("float", 2.0000002f, "۲"),
            ("float", 2.5f, "۲.۵"),
            ("float", 3.14159f, "۳.۱۴"),
            ("float", -0.5f, "-۰.۵"),
            ("float", 1.10f, "۱.۱"),
            ("float", -0.001f, "۰"),
            ("float", -0.004f, "۰"),
            ("countdown", 0.2, "۰۰:۰۰:۰۱"),
            ("countdown", 27 * 3600.0, "۲۷:۰۰:۰۰"),
            ("countdown", 3661.5, "۰۱:۰۱:۰۲"),
            ("countdown", 0.0, ""),
            ("countdown", -5.0, ""),
            ("digits", "1.2.3-beta4", "۱.۲.۳-beta۴"),
            ("digits", "٣ and ۳", "٣ and ۳"),
            ("digits", "", ""),
        };
        // Each of the 24 cases is repeated for the 3 cultures, which gives 72 rows.
        foreach (var culture in Cultures)
            foreach (var (kind, input, expected) in cases)
                yield return [culture, kind, input, expected];
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void FormatsWithPersianDigitsWhateverTheCulture(string culture, string kind, object input, string expected)
    {
        GameTest.InCulture(culture, () =>
        {
            // Countdowns round up to whole seconds, so 3661.5 s reads as 1 hour, 1 minute and 2
            // seconds. Hours run on past 24, and zero or negative time gives an empty text. The
            // digits cases show that only Latin digits are converted: an Arabic three stays as it
            // is.
            string actual = kind switch
            {
                "number" => GameplayUiText.FormatNumber((int)input),
                "percent" => GameplayUiText.FormatPercent((float)input),
                "float" => GameplayUiText.FormatFloat((float)input),
                "countdown" => GameplayUiText.FormatCountdown(TimeSpan.FromSeconds((double)input)),
                _ => GameplayUiText.ToPersianDigits((string)input),
            };
            Assert.Equal(expected, actual);
        });
    }

    [Theory]
    [InlineData("")]
    [InlineData("fa-IR")]
    public void PatternOverloadsFormatInvariantlyThenConvert(string culture)
    {
        GameTest.InCulture(culture, () =>
        {
            // A pattern keeps its trailing zero, whereas FormatFloat would shorten the same value
            // to one decimal.
            Assert.Equal("۱.۵۰", GameplayUiText.ToPersianDigits(1.5f, "0.00"));
            Assert.Equal("-۷", GameplayUiText.ToPersianDigits(-7));
            Assert.Null(GameplayUiText.ToPersianDigits(null));
        });
    }

    [Fact]
    public void VersionLabelKeepsNumbersInRightToLeftText()
    {
        using var engine = GameTest.Engine();
        var rtl = UiFactory.CreateRect("v").GameObject.AddComponent<UiText>();
        rtl.RightToLeft = true;
        var plain = UiFactory.CreateRect("p").GameObject.AddComponent<UiText>();
        GameplayUiText.SetVersionText(rtl);
        GameplayUiText.SetVersionText(plain);
        // A missing label is accepted and must not throw.
        GameplayUiText.SetVersionText(null);
        Assert.Equal("نسخه " + Application.Version, rtl.Text);
        // Only the right-to-left label gets this flag; the plain one keeps its setting.
        Assert.True(rtl.PreserveNumbers);
        Assert.False(plain.PreserveNumbers);
    }

    [Fact]
    public void CreatedLabelsStretchOverTheParentAndNeverTakeTouches()
    {
        using var engine = GameTest.Engine();
        // The default font is static, so the finally block has to put it back for later tests.
        UiFontSettings.DefaultFont = "Vazir";
        try
        {
            var canvas = UiFactory.CreateScreenCanvas("c");
            var parent = UiFactory.CreateRect("slot", canvas.Transform);
            parent.SizeDelta = new System.Numerics.Vector2(300, 80);
            parent.AnchoredPosition = new System.Numerics.Vector2(50, 20);
            var label = GameplayUiText.CreateLabel(parent, "۲۵", 36f);
            Assert.Equal("Label", label.Name);
            Assert.Equal(parent, label.Transform.Parent);
            Assert.Equal(new System.Numerics.Vector2(300, 80), label.RectTransform.Rect.Size);
            Assert.Equal(parent.Position, label.Transform.Position);
            // The requested size of 36 is also the upper limit of automatic sizing, which may
            // shrink the text down to 14 to fit the slot.
            Assert.Equal((36, 14, 36, true), (label.FontSize, label.AutoSizeMin, label.AutoSizeMax, label.AutoSize));
            Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
            Assert.Equal(Color.White, label.Color);
            // The label covers its whole parent, so if it took touches it would keep them from the
            // control beneath.
            Assert.False(label.RaycastTarget);
            Assert.Equal("Vazir", label.Font);
        }
        finally
        {
            UiFontSettings.DefaultFont = "";
        }
    }
}
