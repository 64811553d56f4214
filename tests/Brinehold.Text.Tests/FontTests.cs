/*
 * Checks how a font is chosen from settings and how problems are reported. An unusable path or
 * family must not stop Resolve: it logs a warning and still returns a font that covers Arabic.
 * WarningCapture collects the log lines these tests count, so each one opens it before the call
 * under test.
 */
namespace Brinehold.Text.Tests;

/// <summary>
/// Classes in the same xunit collection do not run in parallel with each other, which keeps their
/// log lines apart.
/// </summary>
[Collection(TextLogCollection.Name)]
public class FontTests
{
    [Fact]
    public void Resolve_WithoutSettings_FindsASystemFontForArabic()
    {
        using var log = new WarningCapture();
        using var font = TextFont.Resolve(new TextSettings());

        Assert.True(font.CoversArabic);
        Assert.True(font.AscentEm > 0.5f && font.DescentEm > 0f);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("/no/such/dir/Missing.ttf", null)]
    [InlineData(null, "No Such Family 7c1f")]
    public void Resolve_WithAnUnusableSetting_WarnsAndUsesAnArabicSystemFont(string? path, string? family)
    {
        using var log = new WarningCapture();
        using var font = TextFont.Resolve(new TextSettings { FontPath = path, FontFamily = family });

        Assert.True(font.CoversArabic);
        // Each case sets just one of the two values, and the warning must name the one that was
        // set.
        Assert.Contains(log.Lines, l => l.Contains(path ?? family!, StringComparison.Ordinal));
    }

    [Fact]
    public void Resolve_WithANonFontFile_Warns()
    {
        var path = Path.Combine(Path.GetTempPath(), "brinehold-not-a-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // The file exists and has a font's extension, so only its content can be rejected.
        File.WriteAllText(path, "not a font");
        try
        {
            using var log = new WarningCapture();
            using var font = TextFont.Resolve(new TextSettings { FontPath = path });

            Assert.True(font.CoversArabic);
            Assert.Single(log.Lines);
            // Loading the file directly throws, whereas Resolve turns the same problem into a
            // single warning and a substitute font.
            Assert.Throws<InvalidDataException>(() => TextFont.FromFile(path).Dispose());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("/usr/share/fonts/x/Vazir.ttf", "/usr/share/fonts/x/Vazir.ttf", null)]
    [InlineData("Vazir.otf", "Vazir.otf", null)]
    [InlineData("DejaVu Sans", null, "DejaVu Sans")]
    [InlineData("  ", null, null)]
    [InlineData(null, null, null)]
    public void Settings_FromTheEnvironmentValue_TellPathsFromFamilies(string? value, string? path, string? family)
    {
        // A bare "Vazir.otf" counts as a path even without a directory, "DejaVu Sans" as a family,
        // and blank or null sets neither.
        var settings = TextSettings.FromValue(value);

        Assert.Equal((path, family), (settings.FontPath, settings.FontFamily));
    }

    [Fact]
    public void BadLayoutOptions_AreLoggedOnce()
    {
        using var log = new WarningCapture();
        var options = new TextLayoutOptions { LineSpacing = -417.25f };

        TestText.Engine.Layout("یک", options);
        TestText.Engine.Layout("دو", options);

        // Two layouts share one options object, yet only one line may mention the value; the
        // filter keeps unrelated warnings out of the count.
        Assert.Single(log.Lines, l => l.Contains("-417.25", StringComparison.Ordinal));
    }
}
