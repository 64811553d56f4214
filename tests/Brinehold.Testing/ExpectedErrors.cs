using System.Text.RegularExpressions;

namespace Brinehold.Testing;

/// <summary>
/// Error patterns that live log captures expect, so that a test engine running beside a capture
/// does not fail the test over an error the capture was told to allow.
/// </summary>
internal static class ExpectedErrors
{
    private static readonly object s_gate = new();
    private static readonly List<Regex> s_patterns = new();

    public static void Add(Regex pattern)
    {
        lock (s_gate) s_patterns.Add(pattern);
    }

    public static void Remove(Regex pattern)
    {
        lock (s_gate) s_patterns.Remove(pattern);
    }

    public static bool Matches(string message)
    {
        lock (s_gate)
        {
            foreach (var p in s_patterns)
                if (p.IsMatch(message)) return true;
        }
        return false;
    }
}
