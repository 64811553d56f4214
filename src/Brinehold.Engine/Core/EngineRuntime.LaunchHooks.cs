/*
 * Finds static methods marked with LaunchHookAttribute by reflection and invokes those of the
 * requested phase. RunLaunchHooks guards against repeats and logs failures so that the remaining
 * hooks still run, while LaunchHookMethods scans the assemblies and returns the methods in a fixed
 * order.
 */
using System.Reflection;

namespace Brinehold.Engine;

// Launch hooks: the static methods run once before and after the first scene.
public sealed partial class EngineRuntime
{
    internal void RunLaunchHooks(LaunchPhase phase)
    {
        // The flag is set before the hooks run, so a failed or nested call does not repeat them.
        // It belongs to the engine instance, so another engine runs the hooks again.
        if (phase == LaunchPhase.BeforeFirstScene) { if (_beforeFirstSceneRan) return; _beforeFirstSceneRan = true; }
        else { if (_afterFirstSceneRan) return; _afterFirstSceneRan = true; }
        foreach (var m in LaunchHookMethods(phase))
        {
            // Invoke wraps what the hook itself throws, so the inner exception is logged; the
            // second catch handles a call that could not be made.
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"[Engine] Launch hook {m.DeclaringType?.Name}.{m.Name} failed"); }
            catch (Exception e) { Log.Exception(e, $"[Engine] Launch hook {m.DeclaringType?.Name}.{m.Name} could not run"); }
        }
    }

    private IEnumerable<MethodInfo> LaunchHookMethods(LaunchPhase phase)
    {
        var engineName = typeof(EngineRuntime).Assembly.GetName().Name;
        // An assembly that does not reference the engine is skipped unless registered. Distinct
        // keeps one that is both loaded and registered from running its hooks twice.
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a == typeof(EngineRuntime).Assembly || a.GetReferencedAssemblies().Any(r => r.Name == engineName))
            .Concat(_extraAssemblies)
            .Distinct()
            .OrderBy(a => a.FullName, StringComparer.Ordinal);
        var found = new List<MethodInfo>();
        foreach (var asm in assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // place of the failures.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var a = m.GetCustomAttribute<LaunchHookAttribute>();
                    if (a is null || a.Phase != phase) continue;
                    // Reflection cannot call these; running the rest beats failing the scene load.
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                    {
                        Log.Warning($"[Engine] Launch hook {t.Name}.{m.Name} skipped: it must be a static method without parameters in a non-generic type.");
                        continue;
                    }
                    found.Add(m);
                }
            }
        }
        // Sorts across all assemblies by type and method name, so the order does not depend on
        // reflection.
        return found.OrderBy(m => m.DeclaringType?.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal);
    }
}
