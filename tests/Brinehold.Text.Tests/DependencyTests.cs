/*
 * Reads the references recorded in the text library's own assembly, so a forbidden dependency
 * fails here once the library's code uses its types.
 */
namespace Brinehold.Text.Tests;

public class DependencyTests
{
    [Fact]
    public void TextLibrary_DependsOnNeitherTheWindowLibraryNorTheEngine()
    {
        var references = typeof(TextLayout).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.DoesNotContain(references, n => n is not null && (n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || n.StartsWith("Brinehold.", StringComparison.Ordinal)));
    }
}
