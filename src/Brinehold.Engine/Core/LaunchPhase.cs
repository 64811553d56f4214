namespace Brinehold.Engine;

/// <summary>When a <see cref="LaunchHookAttribute"/> method runs.</summary>
public enum LaunchPhase
{
    /// <summary>Once per launch, before the first scene is built (static resets).</summary>
    BeforeFirstScene = 0,
    /// <summary>Once per launch, right after the first scene is built.</summary>
    AfterFirstScene = 1,
}
