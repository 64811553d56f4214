using Brinehold.Testing;

namespace Brinehold.Engine.Tests;

public class EngineDependencyTests
{
    [Fact]
    public void EngineDoesNotReferenceRaylib()
    {
        var all = AssemblyReferences.Walk("Brinehold.Engine");
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    // Drawing and text shaping belong to the desktop host and the text project; the engine runs headless without them.
    // (The game's own check sits with the game's tests.)
    [Theory]
    [InlineData("SkiaSharp")]
    [InlineData("HarfBuzz")]
    [InlineData("icu")]
    public void EngineDoesNotReferenceDrawingOrShapingLibraries(string library)
    {
        var all = AssemblyReferences.Walk("Brinehold.Engine");
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains(library, StringComparison.OrdinalIgnoreCase));
    }
}
