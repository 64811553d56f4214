using System.Reflection;

namespace Brinehold.Engine.Tests;

public class EngineDependencyTests
{
    // Our own assemblies that this one pulls in are walked too, so an indirect reference is caught.
    private static List<string> ReferencedNames(string assemblyName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<AssemblyName>();
        pending.Push(new AssemblyName(assemblyName));
        var all = new List<string>();
        while (pending.Count > 0)
        {
            var name = pending.Pop();
            if (!seen.Add(name.Name!)) continue;
            var asm = Assembly.Load(name);
            foreach (var r in asm.GetReferencedAssemblies())
            {
                all.Add(r.Name!);
                if (r.Name!.StartsWith("Brinehold.", StringComparison.Ordinal)) pending.Push(r);
            }
        }
        return all;
    }

    [Fact]
    public void EngineDoesNotReferenceRaylib()
    {
        var all = ReferencedNames("Brinehold.Engine");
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
        var all = ReferencedNames("Brinehold.Engine");
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains(library, StringComparison.OrdinalIgnoreCase));
    }
}
