namespace Brinehold.Engine;

/// <summary>
/// Raises events over a snapshot of their handlers, so handlers may detach themselves or others
/// while the event runs; a failing handler is logged and the rest still run.
/// </summary>
public static class EventDispatch
{
    // A delegate never changes once made, so its invocation list is kept with it: raising an event
    // whose handlers did not change since the last raise allocates nothing.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, Delegate[]> s_lists = new();

    private static Delegate[] Handlers(Delegate handlers)
    {
        if (s_lists.TryGetValue(handlers, out var list)) return list;
        list = handlers.GetInvocationList();
        s_lists.AddOrUpdate(handlers, list);
        return list;
    }

    public static void Raise(Action? handlers, string context = "[Engine] Event handler failed")
    {
        if (handlers is null) return;
        foreach (var d in Handlers(handlers))
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string context = "[Engine] Event handler failed")
    {
        if (handlers is null) return;
        foreach (var d in Handlers(handlers))
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }

    /// <summary>As <see cref="Raise{T}(Action{T}, T, string)"/>; the failure's context is written only when a handler fails.</summary>
    public static void Raise<T>(Action<T>? handlers, T arg, Func<T, string> failureContext)
    {
        if (handlers is null) return;
        foreach (var d in Handlers(handlers))
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, failureContext(arg)); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string context = "[Engine] Event handler failed")
    {
        if (handlers is null) return;
        foreach (var d in Handlers(handlers))
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c, string context = "[Engine] Event handler failed")
    {
        if (handlers is null) return;
        foreach (var d in Handlers(handlers))
        {
            try { ((Action<T1, T2, T3>)d)(a, b, c); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }

    /// <summary>As the three-argument raise; the failure's context is written from the first argument only when a handler fails.</summary>
    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c, Func<T1, string> failureContext)
    {
        if (handlers is null) return;
        foreach (var d in Handlers(handlers))
        {
            try { ((Action<T1, T2, T3>)d)(a, b, c); }
            catch (Exception e) { Log.Exception(e, failureContext(a)); }
        }
    }
}
