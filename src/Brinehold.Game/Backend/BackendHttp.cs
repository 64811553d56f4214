using System.Collections;
using System.Text;
using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// Sends one request to the game server and turns the answer into a <see cref="BackendResult{T}"/>:
/// body, bearer token and extra headers as the caller chose them, the signature last. It keeps
/// nothing between calls, never retries, never throws to its caller and never logs.
/// </summary>
public static class BackendHttp
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Where requests go; tests put a fake here.</summary>
    public static IBackendTransport Transport { get; set; } = WebRequestTransport.Instance;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        Transport = WebRequestTransport.Instance;
        RequestSigner.Clock = TimeProvider.System;
    }

    /// <summary>
    /// A routine that sends the request and calls <paramref name="done"/> once with the result when it
    /// has ended; a routine stopped before that aborts the request and calls nothing.
    /// </summary>
    public static IEnumerator SendJson<T>(string method, string url, string? jsonBody, string? accessToken, int timeoutSeconds,
        Action<BackendResult<T>>? done, IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        if (!ClientAttestation.IsAvailable)
        {
            done?.Invoke(BackendResult<T>.Fail(BackendErrors.NoSigningKey()));
            yield break;
        }
        var request = new BackendRequest(method, url);
        var body = string.IsNullOrEmpty(jsonBody) ? RequestSigner.EmptyBody : s_utf8.GetBytes(jsonBody);
        if (body.Length > 0)
        {
            request.Body = body;
            request.SetHeader("Content-Type", "application/json");
        }
        request.TimeoutSeconds = Math.Max(1, timeoutSeconds);
        if (!string.IsNullOrEmpty(accessToken)) request.SetHeader("Authorization", "Bearer " + accessToken);
        if (headers is not null)
        {
            foreach (var (name, value) in headers) request.SetHeader(name, value);
        }
        ApplySignature(request, method, url, body);

        IBackendExchange? exchange = null;
        try
        {
            exchange = Transport.Send(request);
            while (!exchange.IsDone) yield return null;
            var result = Read<T>(exchange.StatusCode, exchange.Text, exchange.Error);
            done?.Invoke(result);
        }
        finally
        {
            exchange?.Dispose();
        }
    }

    /// <summary>Adds the four signature headers; an unparsable URL leaves the request unsigned.</summary>
    public static void ApplySignature(BackendRequest request, string? method, string? url, byte[]? bodyBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return;
        var signed = RequestSigner.Sign(method, uri.PathAndQuery, bodyBytes);
        request.SetHeader(RequestSigner.VersionHeader, signed.Version);
        request.SetHeader(RequestSigner.TimestampHeader, signed.Timestamp);
        request.SetHeader(RequestSigner.NonceHeader, signed.Nonce);
        request.SetHeader(RequestSigner.SignatureHeader, signed.Signature);
    }

    /// <summary>The error of a failed answer: the envelope's code and message where the body holds one.</summary>
    public static BackendError ParseError(long status, string? body, string? fallbackMessage)
    {
        var error = new BackendError
        {
            StatusCode = status,
            Message = string.IsNullOrEmpty(fallbackMessage) ? "Request failed." : fallbackMessage,
            RawBody = body ?? "",
        };
        if (string.IsNullOrWhiteSpace(body)) return error;
        if (!WireJson.TryDeserialize<ApiErrorEnvelope>(body, out var envelope, out _) || envelope?.Error is null) return error;
        error.Code = envelope.Error.Code;
        if (!string.IsNullOrEmpty(envelope.Error.Message)) error.Message = envelope.Error.Message;
        return error;
    }

    internal static BackendResult<T> Read<T>(long status, string? body, string? transportError)
    {
        if (transportError is not null) return BackendResult<T>.Fail(ParseError(status, body, transportError));
        var text = body ?? "";
        if (typeof(T) == typeof(RawJsonResponse)) return BackendResult<T>.Success((T)(object)new RawJsonResponse { Text = text });
        if (typeof(T) == typeof(NoAnswer) || string.IsNullOrWhiteSpace(text)) return BackendResult<T>.Success(default);
        T? record;
        try
        {
            record = WireJson.Deserialize<T>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return BackendResult<T>.Fail(ParseError(status, text, "JSON parse failed: " + e.Message));
        }
        return record is null ? BackendResult<T>.Fail(ParseError(status, text, "Empty response.")) : BackendResult<T>.Success(record);
    }
}
