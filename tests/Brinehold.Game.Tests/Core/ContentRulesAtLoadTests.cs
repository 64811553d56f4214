/*
 * Loads the real assets and expects no findings, then damages one spot in a temporary copy and
 * expects that spot to be reported. Both paths go through ContentLoader.Load, and each looks at
 * LintFindings as well as at the warnings in the log. The real assets are only read; edits happen
 * in the copy that CopyContent makes.
 */
using Brinehold.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

/// <summary>The whole-content rules the loader runs: clean over the real assets, loud over a broken copy.</summary>
public sealed class ContentRulesAtLoadTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "brinehold-lint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test over the real assets makes no copy, so the delete then raises
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Fails the test when the assets cannot be found, instead of letting it pass over nothing.
    /// </summary>
    private static string Root() => ContentLoader.FindContentRoot() ?? throw new Xunit.Sdk.XunitException("no assets/content");

    [Fact]
    public void EveryAuthoredAssetPassesTheRulesTheLoaderRuns()
    {
        using var log = LogCapture.Start();
        var content = ContentLoader.Load(Root());
        // Findings are turned into text so that a failure prints what is wrong and where.
        Assert.Empty(content.LintFindings.Select(f => f.ToString()));
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("[Content]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the file, the text to find, its replacement, the start of the expected
    /// finding and a part of its message. The title row differs by one letter only: the Persian yeh
    /// becomes the Arabic one.
    /// </summary>
    [Theory]
    [InlineData("ships.json", "\"displayName\": \"قایق گشتی\"", "\"displayName\": \"Patrol boat\"", "ships.json: ", "player text is not Persian: 'Patrol boat'")]
    [InlineData("cards.json", "\"id\": \"gun_rapid_fire\",\n      \"displayName\": \"آتش پیاپی\",\n      \"level\": 2,\n      \"icon\": \"card-gun-rapid-fire\",\n      \"compatibleWeapons\": [\n        \"Gun\"",
        "\"id\": \"gun_rapid_fire\",\n      \"displayName\": \"آتش پیاپی\",\n      \"level\": 2,\n      \"icon\": \"card-gun-rapid-fire\",\n      \"compatibleWeapons\": [\n        \"Gun\", \"Missile\"", "cards.json: gun_rapid_fire", "a gun card must fit the gun only")]
    [InlineData("seasons/season-01.json", "\"title\": \"نخستین گشت\"", "\"title\": \"نخستين گشت\"", "seasons/coast-season-01: days[0].title", "Arabic letters")]
    [InlineData("seasons/season-01.json", "\"defaultAtmosphere\": \"atmo-calm-coast\",", "", "seasons/coast-season-01: defaultAtmosphere", "not set")]
    public void ABrokenAssetIsReportedAtLoadWithItsFileAndField(string file, string find, string replace, string where, string what)
    {
        CopyContent();
        var path = Path.Combine(_copy, file);
        // Some search texts span lines joined by \n, so a checkout with Windows line endings would
        // not match without this.
        var text = File.ReadAllText(path).ReplaceLineEndings("\n");
        // If an asset is reworded, Replace would change nothing; this stops the test at the real
        // cause.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        using var log = LogCapture.Start();
        var content = ContentLoader.Load(_copy);

        Assert.Contains(content.LintFindings, f => f.ToString().StartsWith(where, StringComparison.Ordinal) && f.Message.Contains(what, StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.StartsWith("[Content] " + where, StringComparison.Ordinal) && w.Contains(what, StringComparison.Ordinal));
    }

    private void CopyContent()
    {
        var root = Root();
        // Folders come first, because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_copy, Path.GetRelativePath(root, dir)));
        Directory.CreateDirectory(_copy);
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(_copy, Path.GetRelativePath(root, file)));
    }
}
