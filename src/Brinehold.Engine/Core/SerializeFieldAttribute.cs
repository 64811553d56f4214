namespace Brinehold.Engine;

/// <summary>Marks a non-public field as a setting: <c>EngineObject.Instantiate</c> copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
