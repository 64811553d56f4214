using System.Globalization;

namespace Brinehold.Backend;

/// <summary>The outcome of one call to the game server: the answer record, or the error.</summary>
public sealed class BackendResult<T>
{
    private BackendResult(bool ok, T? data, BackendError? error)
    {
        Ok = ok;
        Data = data;
        Error = error;
    }

    public bool Ok { get; }

    /// <summary>The answer record; may be none even when <see cref="Ok"/> (an empty answer).</summary>
    public T? Data { get; }

    /// <summary>Set when <see cref="Ok"/> is false.</summary>
    public BackendError? Error { get; }

    public static BackendResult<T> Success(T? data) => new(true, data, null);

    public static BackendResult<T> Fail(BackendError? error) => new(false, default, error);
}

/// <summary>A failed call: the HTTP status (0 when no answer arrived), the code, the message and the body as received.</summary>
public sealed class BackendError
{
    public long StatusCode;
    /// <summary>The server's code from the error envelope or one of the client's own; empty when unknown.</summary>
    public string Code = "";
    public string Message = "";
    public string RawBody = "";

    public BackendError() { }

    public BackendError(long statusCode, string? code, string? message)
    {
        StatusCode = statusCode;
        Code = code ?? "";
        Message = message ?? "";
    }

    public override string ToString()
    {
        var status = StatusCode.ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(Code)) return Code + ": " + Message + " (HTTP " + status + ")";
        if (!string.IsNullOrEmpty(Message)) return Message + " (HTTP " + status + ")";
        return "HTTP " + status;
    }
}

/// <summary>Asks for the answer body as text, unparsed.</summary>
public sealed class RawJsonResponse
{
    public string Text = "";
}

/// <summary>Asks for no answer record: any success body is dropped.</summary>
public sealed class NoAnswer
{
}
