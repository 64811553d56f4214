namespace Brinehold.Engine;

/// <summary>When a <see cref="LaunchHookAttribute"/> method runs.</summary>
public enum LaunchPhase
{
    /// <summary>Once per launch, before the first scene is built (static resets).</summary>
    BeforeFirstScene = 0,
    /// <summary>Once per launch, right after the first scene is built.</summary>
    AfterFirstScene = 1,
}

/// <summary>
/// Marks a static parameterless method that the engine runs once per launch. Tests get a fresh
/// launch per engine instance, so these hooks are also the static-state reset between tests.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class LaunchHookAttribute(LaunchPhase phase) : Attribute
{
    public LaunchPhase Phase { get; } = phase;
}
