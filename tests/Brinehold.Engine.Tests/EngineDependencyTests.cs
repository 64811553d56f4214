using System.Reflection;

namespace Brinehold.Engine.Tests;

public class EngineDependencyTests
{
    [Theory]
    [InlineData("Brinehold.Engine")]
    [InlineData("Brinehold.Game")]
    public void EngineAndGameDoNotReferenceRaylib(string assemblyName)
    {
        // Walk our own assemblies that this one pulls in, so an indirect reference is caught too.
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
        Assert.Contains("System.Runtime", all);
        Assert.DoesNotContain(all, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
