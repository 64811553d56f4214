using System.Text;

namespace Brinehold.Testing;

/// <summary>A request as <see cref="LoopbackHttpServer"/> received it.</summary>
public sealed class LoopbackRequest
{
    public LoopbackRequest(string method, string path, string query, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body)
    {
        Method = method;
        Path = path;
        Query = query;
        Headers = headers;
        Body = body;
    }

    public string Method { get; }

    /// <summary>The path, still escaped ("/a%20b").</summary>
    public string Path { get; }

    /// <summary>The query with its leading '?', or "".</summary>
    public string Query { get; }

    /// <summary>Headers in the order received; repeated values of one name arrive joined by commas.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    public byte[] Body { get; }

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The value of the named header, or null.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
