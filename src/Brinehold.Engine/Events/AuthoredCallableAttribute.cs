namespace Brinehold.Engine;

/// <summary>
/// Marks a public instance method that authored content may call through an
/// <see cref="AuthoredEvent"/>. Only marked methods can be bound: content names a method, it
/// never reaches anything the code did not offer.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class AuthoredCallableAttribute : Attribute;
