/*
 * Carries a refusal from the rule that finds it to the HTTP answer. Game rules throw an instance
 * made by one of the factory methods, and the server's middleware catches it and hands its parts
 * to Write. The request gate and the handler for unexpected failures call Write directly, so their
 * errors share the same JSON shape. ForStatus supplies code and text where just a status is known.
 */
using Brinehold.Protocol;

namespace Brinehold.Server.Http;

/// <summary>A refused request: its status and the code of the error envelope.</summary>
public sealed class ApiError(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    /// <summary>
    /// The factories return the exception and leave throwing to the caller, which lets them stand
    /// in throw expressions.
    /// </summary>
    public static ApiError BadRequest(string code, string message) => new(StatusCodes.Status400BadRequest, code, message);
    public static ApiError Unauthorized(string code, string message) => new(StatusCodes.Status401Unauthorized, code, message);
    public static ApiError Conflict(string code, string message) => new(StatusCodes.Status409Conflict, code, message);
    public static ApiError NotFound(string code, string message) => new(StatusCodes.Status404NotFound, code, message);

    /// <summary>Writes {"error":{"code":…,"message":…}} unless the answer has started.</summary>
    public static async Task Write(HttpContext context, int status, string code, string message)
    {
        // Once the response has started, its status and headers can no longer be changed.
        if (context.Response.HasStarted) return;
        // Clears headers and status as well as the body, so it must come before they are set
        // below.
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        var body = WireJson.SerializeToUtf8(new ApiErrorEnvelope { Error = new ApiErrorDto { Code = code, Message = message } });
        await context.Response.Body.WriteAsync(body);
    }

    /// <summary>The code of a status the framework set on its own.</summary>
    public static (string Code, string Message) ForStatus(int status) => status switch
    {
        400 => ("BAD_REQUEST", "The request is malformed."),
        401 => ("UNAUTHORIZED", "Authentication required."),
        404 => ("NOT_FOUND", "No such route."),
        405 => ("METHOD_NOT_ALLOWED", "This route does not take that method."),
        413 => ("BODY_TOO_LARGE", "The body is too large."),
        415 => ("UNSUPPORTED_MEDIA_TYPE", "The body must be JSON."),
        429 => ("RATE_LIMITED", "Too many requests."),
        _ => ("ERROR", "The request failed."),
    };
}
