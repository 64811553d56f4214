namespace Brinehold.Engine;

/// <summary>
/// Marks a static parameterless method that the engine runs once per launch. Tests get a fresh
/// launch per engine instance, so these hooks are also the static-state reset between tests.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class LaunchHookAttribute(LaunchPhase phase) : Attribute
{
    public LaunchPhase Phase { get; } = phase;
}
