using System.Reflection;

namespace Brinehold.Testing;

/// <summary>What an assembly references, for the layering tests.</summary>
public static class AssemblyReferences
{
    /// <summary>
    /// Every assembly name referenced by <paramref name="assemblyName"/> and by the project's own
    /// assemblies it pulls in, so an indirect reference is caught too.
    /// </summary>
    public static List<string> Walk(string assemblyName)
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
}
