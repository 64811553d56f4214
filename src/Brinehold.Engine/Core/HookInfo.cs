/*
 * Looks up by reflection which hooks a behaviour type replaces, and keeps one immutable result per
 * type in a static cache that For reads and Build fills on a miss.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brinehold.Engine;

/// <summary>Which hooks a behaviour type overrides and its execution order, found once per type.</summary>
internal sealed class HookInfo
{
    /// <summary>
    /// Racing first lookups may each run Build, but GetOrAdd stores one result and returns it to
    /// them all.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookInfo> s_cache = new();

    public int Order { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasPause { get; private init; }
    public bool HasFocus { get; private init; }
    public bool HasQuit { get; private init; }

    public static HookInfo For(Type type) => s_cache.GetOrAdd(type, Build);

    private static HookInfo Build(Type type)
    {
        bool Overrides(string name, params Type[] args)
        {
            // The parameter types must match, so an Update(int) overload is not taken for the
            // hook.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            // An override inherited from an intermediate base class counts too, since its
            // declaring type is not Behaviour.
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
        return new HookInfo
        {
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
            HasUpdate = Overrides("Update"),
            HasLateUpdate = Overrides("LateUpdate"),
            HasPause = Overrides("OnApplicationPause", typeof(bool)),
            HasFocus = Overrides("OnApplicationFocus", typeof(bool)),
            HasQuit = Overrides("OnApplicationQuit"),
        };
    }
}
