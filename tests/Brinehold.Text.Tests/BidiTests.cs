/*
 * Checks how text of mixed direction is split into levels and runs, with ICU and with the built-in
 * fallback. ICU serves as the reference: the fallback must resolve equal levels for every sample.
 * The remaining tests cover the order of visual runs and the choice of algorithm when ICU is
 * missing.
 */
namespace Brinehold.Text.Tests;

public class BidiTests
{
    [Fact]
    public void Default_IsIcu_OnThisMachine()
    {
        // The setup script installs libicu; if this fails icu.net could not find it.
        Assert.StartsWith("icu ", BidiAlgorithm.Default.Name);
    }

    [Theory]
    [InlineData(TestText.NotReady)]
    [InlineData("HP ۵۰ سلامت")]
    [InlineData("سطح 12 از 30")]
    [InlineData("امتیاز: ۱۲٫۵%")]
    [InlineData("قیمت $25 است")]
    [InlineData("نسخه 1.4.2")]
    [InlineData("Level ۳ آماده")]
    [InlineData("(پاداش) روزانه")]
    [InlineData("a (ب) c [د (e)]")]
    [InlineData("«نقل» از HP-2")]
    [InlineData("تیر\tشلیک 5")]
    [InlineData("می\u200Cشوند ۳ بار")]
    [InlineData("-۵ تا +۱۰")]
    [InlineData("  فاصله   ")]
    [InlineData("٣٤ و 56")]
    [InlineData("plain English text")]
    [InlineData("ب\u064Eب")]
    public void Fallback_ResolvesTheSameLevelsAsIcu(string text)
    {
        // If Default were the fallback, the comparison below would set it against itself and prove
        // nothing.
        Assert.StartsWith("icu ", BidiAlgorithm.Default.Name);
        // Both base directions are tried because the levels of neutral characters, such as spaces
        // and punctuation, can depend on the paragraph's direction.
        foreach (var rtl in new[] { true, false })
            Assert.Equal(BidiAlgorithm.Default.ResolveLevels(text, rtl), BidiAlgorithm.Fallback.ResolveLevels(text, rtl));
    }

    [Theory]
    [MemberData(nameof(TestText.BidiKinds), MemberType = typeof(TestText))]
    public void VisualRuns_PutDigitsLeftOfRightToLeftText(string kind)
    {
        var bidi = kind == "fallback" ? BidiAlgorithm.Fallback : BidiAlgorithm.Default;

        var runs = bidi.GetVisualRuns(TestText.NotReady);

        Assert.Equal(2, runs.Count);
        // The three characters from index 17 are last in the string but first from the left; the
        // right-to-left run covers indexes 0 to 16.
        Assert.Equal(new BidiRun(17, 3, 2), runs[0]);
        Assert.True(runs[1].IsRightToLeft);
        Assert.Equal((0, 17), (runs[1].Start, runs[1].Length));
    }

    [Fact]
    public void SelectDefault_FallsBackWithOneWarning_WhenIcuCannotLoad()
    {
        var warnings = new List<string>();

        // The loader is a delegate, so the failure can be provoked where ICU is installed; the
        // warning must carry the exception's text.
        var chosen = BidiAlgorithm.SelectDefault(() => throw new DllNotFoundException("libicuuc"), warnings.Add);

        Assert.Same(BidiAlgorithm.Fallback, chosen);
        var warning = Assert.Single(warnings);
        Assert.Contains("libicuuc", warning);
    }

    [Fact]
    public void SelectDefault_FallsBack_WhenNoIcuIsFound()
    {
        var warnings = new List<string>();

        // Here the loader returns null instead of throwing, and still exactly one warning is due.
        Assert.Same(BidiAlgorithm.Fallback, BidiAlgorithm.SelectDefault(() => null, warnings.Add));
        Assert.Single(warnings);
    }
}
