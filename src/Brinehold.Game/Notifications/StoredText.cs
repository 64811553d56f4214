using Brinehold.Engine;

namespace Game.Notifications;

// Stand-in for the engine's stored settings until they land; kept in memory only.
internal static class StoredText
{
    private static readonly Dictionary<string, string> s_values = new(StringComparer.Ordinal);

    public static string? Read(string key) => s_values.TryGetValue(key, out var v) ? v : null;

    public static void Write(string key, string value) => s_values[key] = value;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => s_values.Clear();
}
