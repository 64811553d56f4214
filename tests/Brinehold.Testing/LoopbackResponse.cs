/*
 * Holds the status, headers, body and delay that a test hands over as an answer; the factories
 * cover plain cases and an object initializer covers the rest.
 */
using System.Text;

namespace Brinehold.Testing;

/// <summary>What <see cref="LoopbackHttpServer"/> answers.</summary>
public sealed class LoopbackResponse
{
    public int StatusCode { get; init; } = 200;

    public List<KeyValuePair<string, string>> Headers { get; init; } = new();

    public byte[] Body { get; init; } = [];

    /// <summary>Time to wait before answering (to provoke client time-outs).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>
    /// The header initializer adds to the list the property already created; it does not replace
    /// it.
    /// </summary>
    public static LoopbackResponse Text(string text, int status = 200, string contentType = "text/plain; charset=utf-8") => new()
    {
        StatusCode = status,
        Body = Encoding.UTF8.GetBytes(text),
        Headers = { new("Content-Type", contentType) },
    };

    public static LoopbackResponse Status(int status) => new() { StatusCode = status };
}
