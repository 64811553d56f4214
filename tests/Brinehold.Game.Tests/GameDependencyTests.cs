/*
 * Guards the layering in two ways: through the references of the built assembly, and through a
 * text scan of the source tree. For the scan, GameSourceRoot finds the sources, UiTypeNames
 * gathers the type names declared under UI, and GameplayNamesOfUi reports where files under
 * Gameplay use them. The scan compares words, not resolved symbols, so a Gameplay identifier that
 * merely shares its name with a UI type is reported as well. The last test runs the same scan over
 * a small made-up tree to show that it can fail.
 */
using Brinehold.Testing;
using System.Text.RegularExpressions;

namespace Brinehold.Game.Tests;

/// <summary>
/// The game's layering: no Raylib, Skia, HarfBuzz or ICU under the game, and inside it the battle's
/// rules (Gameplay) name no presentation type (UI): they raise events or call ports they own.
/// </summary>
public partial class GameDependencyTests
{
    [Theory]
    [InlineData("Raylib")]
    [InlineData("SkiaSharp")]
    [InlineData("HarfBuzz")]
    [InlineData("icu")]
    public void GameDoesNotReferenceDrawingOrShapingLibraries(string library)
    {
        var all = AssemblyReferences.Walk("Brinehold.Game");
        // Proves that the walk found references at all; an empty list would satisfy the next
        // assertion for every library.
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains(library, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one directory holds both the solution file and
    /// the game's sources. Tests that use it need the source checkout around the binaries and throw
    /// without it.
    /// </summary>
    private static string GameSourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Brinehold.Game");
            if (File.Exists(Path.Combine(dir.FullName, "Brinehold.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("The repository's src/Brinehold.Game was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Captures the identifier after the type keyword, so "public sealed partial class DayHud"
    /// yields DayHud. The optional struct or class after record is consumed first, or "record
    /// struct X" would yield "struct". Leading spaces are allowed, so nested types count too.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|ref|file)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(?<name>[A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    /// <summary>
    /// Covers plain, static and alias usings. The closing word boundary accepts Brinehold.UI.Hud
    /// but not a longer name such as Brinehold.UIKit.
    /// </summary>
    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?(?:[A-Za-z_][A-Za-z0-9_]*\s*=\s*)?Brinehold\.UI\b", RegexOptions.Multiline)]
    private static partial Regex UiUsing();

    /// <summary>Every type declared in a file under UI/, by name.</summary>
    internal static HashSet<string> UiTypeNames(string gameRoot)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(gameRoot, "UI"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in TypeDeclaration().Matches(File.ReadAllText(file)))
                names.Add(m.Groups["name"].Value);
        return names;
    }

    // Text inside string literals (log tags such as "[ToastSystem] ") names nothing.
    [GeneratedRegex(@"@?""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex StringLiteral();

    /// <summary>"File: Type" for each UI type a file under Gameplay/ names (code or comment alike), and each UI using.</summary>
    internal static List<string> GameplayNamesOfUi(string gameRoot, HashSet<string> uiTypes)
    {
        var found = new List<string>();
        var gameplay = Path.Combine(gameRoot, "Gameplay");
        // File order from the disk is not guaranteed, so sorting keeps the report and the exact
        // comparison in the last test stable.
        foreach (var file in Directory.EnumerateFiles(gameplay, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            var rel = Path.GetRelativePath(gameRoot, file);
            if (UiUsing().IsMatch(text)) found.Add(rel + ": using Brinehold.UI");
            // Whole identifiers are compared, so IBattleHud does not count as a use of some type
            // called BattleHud.
            foreach (Match w in Regex.Matches(StringLiteral().Replace(text, "\"\""), @"\b[A-Z][A-Za-z0-9_]*\b"))
                if (uiTypes.Contains(w.Value)) found.Add(rel + ": " + w.Value);
        }
        return found.Distinct().ToList();
    }

    [Fact]
    public void BattleRulesNameNoPresentationType()
    {
        var root = GameSourceRoot();
        var uiTypes = UiTypeNames(root);
        // The scan must see the HUD, or an empty list would pass vacuously.
        Assert.Contains("DayHud", uiTypes);
        Assert.Contains("ToastSystem", uiTypes);
        Assert.Empty(GameplayNamesOfUi(root, uiTypes));
    }

    [Fact]
    public void TheScanCatchesAGameplayFileThatNamesAUiType()
    {
        // A fresh GUID keeps simultaneous runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "brinehold-dep-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "UI", "Hud"));
            Directory.CreateDirectory(Path.Combine(root, "Gameplay", "Day"));
            File.WriteAllText(Path.Combine(root, "UI", "Hud", "DayHud.cs"), "namespace Brinehold.UI;\npublic sealed partial class DayHud { }\n");
            // Has to stay unreported: DayHud occurs only inside a string, and IBattleHud is a
            // different identifier.
            File.WriteAllText(Path.Combine(root, "Gameplay", "Day", "Clean.cs"), "namespace Brinehold.Gameplay;\npublic sealed class Clean { public IBattleHud? hud; string tag = \"[DayHud] \"; }\n");
            File.WriteAllText(Path.Combine(root, "Gameplay", "Day", "Dirty.cs"), "using Brinehold.UI;\nnamespace Brinehold.Gameplay;\npublic sealed class Dirty { public DayHud? hud; }\n");
            var found = GameplayNamesOfUi(root, UiTypeNames(root));
            // The using line comes before the type names of the same file, and Clean.cs adds
            // nothing.
            Assert.Equal(new[] { Path.Combine("Gameplay", "Day", "Dirty.cs") + ": using Brinehold.UI", Path.Combine("Gameplay", "Day", "Dirty.cs") + ": DayHud" }, found);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
