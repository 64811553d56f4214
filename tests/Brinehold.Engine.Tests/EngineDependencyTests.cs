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

    [Theory]
    [InlineData("Brinehold.Engine")]
    [InlineData("Brinehold.Game")]
    public void EngineAndGameDoNotReferenceRaylib(string assemblyName)
    {
        var all = ReferencedNames(assemblyName);
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    // Drawing and text shaping belong to the desktop host and the text project; the game runs headless without them.
    [Theory]
    [InlineData("Brinehold.Engine", "SkiaSharp")]
    [InlineData("Brinehold.Engine", "HarfBuzz")]
    [InlineData("Brinehold.Engine", "icu")]
    [InlineData("Brinehold.Game", "SkiaSharp")]
    [InlineData("Brinehold.Game", "HarfBuzz")]
    [InlineData("Brinehold.Game", "icu")]
    public void EngineAndGameDoNotReferenceDrawingOrShapingLibraries(string assemblyName, string library)
    {
        var all = ReferencedNames(assemblyName);
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains(library, StringComparison.OrdinalIgnoreCase));
    }
}
