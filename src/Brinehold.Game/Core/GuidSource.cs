namespace Brinehold.Core;

/// <summary>Where new GUIDs come from (generated player names); tests make it repeatable.</summary>
public static class GuidSource
{
    private static Func<Guid>? s_provider;

    public static Guid NewGuid() => s_provider?.Invoke() ?? Guid.NewGuid();

    /// <summary>Replaces the source; null restores random GUIDs.</summary>
    public static void SetProvider(Func<Guid>? provider) => s_provider = provider;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => s_provider = null;
}
