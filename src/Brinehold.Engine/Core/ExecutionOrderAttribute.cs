namespace Brinehold.Engine;

/// <summary>
/// Orders the hooks of a behaviour type against other types: lower runs first. Types without it
/// run at 0. The game uses −1000 (game manager), −900 (sound, server client), −80, −50, −40 and +1000.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
