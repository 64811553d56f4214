namespace Brinehold.Engine;

/// <summary>A push message as the service delivered it: whether a tap opened it, and its data pairs.</summary>
public sealed record PushMessage(bool OpenedByTap, IReadOnlyDictionary<string, string> Data)
{
    public string? this[string key] => Data.TryGetValue(key, out var value) ? value : null;
}
