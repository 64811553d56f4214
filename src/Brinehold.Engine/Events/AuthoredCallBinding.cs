/*
 * Runs the calls that content has attached to an event, turning each entry's method name and
 * argument text into a reflected method call. InvokeAll takes the entries in list order and passes
 * each to Invoke, which checks the target, looks the method up through Find and converts the
 * argument through TryArgument. An entry that cannot be bound is skipped with a warning, and an
 * exception is logged, so later entries still run. The method cache and the set of warnings
 * already given are static and shared by all events.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Brinehold.Engine;

/// <summary>Finds and runs the methods that <see cref="AuthoredCall"/>s name.</summary>
internal static class AuthoredCallBinding
{
    /// <summary>
    /// A failed lookup is kept as null, so a wrong name is searched for by reflection once per type
    /// and not on every raise.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private static readonly ConcurrentDictionary<string, bool> s_warned = new(StringComparer.Ordinal);

    public static void InvokeAll(List<AuthoredCall>? calls, object? value, bool hasValue)
    {
        if (calls is null) return;
        // Count is read again on each pass, so a called method may add to or remove from this list
        // without breaking an enumerator.
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call is null) continue;
            // Reflection wraps what the called method throws; the inner exception is logged
            // because it points at the real failure.
            try { Invoke(call, value, hasValue); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"[Engine] Authored call '{call.method}' failed"); }
            catch (Exception e) { Log.Exception(e, $"[Engine] Authored call '{call.method}' failed"); }
        }
    }

    private static void Invoke(AuthoredCall call, object? value, bool hasValue)
    {
        if (!EngineObject.IsAlive(call.target))
        {
            WarnOnce("target:" + call.method, $"[Engine] Authored call '{call.method}' has no live target; skipped.");
            return;
        }
        var target = call.target!;
        var method = Find(target.GetType(), call.method ?? "");
        if (method is null)
        {
            WarnOnce(target.GetType().Name + "." + call.method,
                $"[Engine] {target.GetType().Name} has no authored callable method '{call.method}'; the call is skipped.");
            return;
        }
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            method.Invoke(target, null);
            return;
        }
        if (!TryArgument(call.argument, value, hasValue, parameters[0].ParameterType, out var argument))
        {
            WarnOnce(target.GetType().Name + "." + call.method + "=" + call.argument,
                $"[Engine] Authored call '{call.method}' cannot take the argument '{call.argument}'; skipped.");
            return;
        }
        method.Invoke(target, [argument]);
    }

    /// <summary>
    /// Name matching is case-sensitive, and a marked method with two parameters or an unsupported
    /// parameter type is passed over as if absent.
    /// </summary>
    private static MethodInfo? Find(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != key.Item2 || !m.IsDefined(typeof(AuthoredCallableAttribute), inherit: true)) continue;
            var p = m.GetParameters();
            if (p.Length == 0 || (p.Length == 1 && IsSupported(p[0].ParameterType))) return m;
        }
        return null;
    });

    private static bool IsSupported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    /// <summary>
    /// Authored text wins over the event's value. With no text, the value must already have the
    /// parameter's type: an int event cannot feed a float method. With text, "12" suits int or
    /// float, while "1.5" fails for int.
    /// </summary>
    private static bool TryArgument(string? text, object? value, bool hasValue, Type type, out object? argument)
    {
        argument = null;
        if (string.IsNullOrEmpty(text))
        {
            if (hasValue && value is not null && type.IsInstanceOfType(value))
            {
                argument = value;
                return true;
            }
            // A string method can still run without text or a fitting value; it receives empty
            // text.
            if (type == typeof(string))
            {
                argument = "";
                return true;
            }
            return false;
        }
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) argument = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) argument = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f)) argument = f;
        else if (type == typeof(bool) && bool.TryParse(text, out bool b)) argument = b;
        return argument is not null;
    }

    private static void WarnOnce(string key, string message)
    {
        if (s_warned.TryAdd(key, true)) Log.Warning(message);
    }
}
