using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brinehold.Engine;

namespace Brinehold.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread, started once the first frame is on
/// screen so that it does not hold up the window or the first scene. Left to the JIT, the code of a battle's first moments (the first ship sunk: its sinking,
/// the toast, the streak badge, the challenge and the save) compiled on the frame thread, some
/// 60 methods and 8–11 ms in one frame. Methods the JIT cannot compile on their own (generic ones,
/// abstract ones, those of generic types) are left for their first call.
/// </summary>
internal static class JitWarmup
{
    /// <summary>Starts compiling every method of <paramref name="assemblies"/> on a background thread of low priority.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        var thread = new Thread(() =>
        {
            long start = Stopwatch.GetTimestamp();
            int prepared = 0;
            foreach (var assembly in assemblies) prepared += Prepare(TypesOf(assembly));
            Log.Info($"[Startup] {prepared} methods compiled ahead in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
        })
        {
            IsBackground = true,
            Name = "JIT warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles the methods and constructors declared by <paramref name="types"/>; returns how many were compiled.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        int prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(declared), .. type.GetConstructors(declared)]; }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { continue; }
            foreach (var method in methods)
            {
                if (!Compilable(method)) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                // A method whose signature names a type that cannot be loaded here is compiled at its first call, if ever.
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or ArgumentException or InvalidOperationException)
                {
                }
            }
        }
        return prepared;
    }

    private static bool Compilable(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic) return false;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        return (method.Attributes & MethodAttributes.PinvokeImpl) == 0;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return [.. e.Types.OfType<Type>()]; }
    }
}
