namespace Brinehold.Engine;

/// <summary>Marks a public field as run-time state that a clone must not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedStateAttribute : Attribute;
