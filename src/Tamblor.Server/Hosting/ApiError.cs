/*
 * Builds error answers that share one JSON body: a code for programs, a message for people and
 * optional details by key. The named methods fix the HTTP status and pass through Write, whose
 * result an endpoint returns; WriteAsync serves middleware such as ClientFaultBarrier, which has
 * no result to return and writes to the response itself.
 */
using Tamblor.Protocol.Accounts;

namespace Tamblor.Server.Hosting;

/// <summary>Error answers of the JSON API, each with a message fit to show a player.</summary>
internal static class ApiError
{
    public static IResult BadRequest(string error, string message, IReadOnlyDictionary<string, string>? details = null) =>
        Write(StatusCodes.Status400BadRequest, error, message, details);

    public static IResult Unauthorized(string error, string message) => Write(StatusCodes.Status401Unauthorized, error, message);

    public static IResult Forbidden(string message) => Write(StatusCodes.Status403Forbidden, AccountErrors.Forbidden, message);

    public static IResult NotFound(string error, string message) => Write(StatusCodes.Status404NotFound, error, message);

    public static IResult Conflict(string error, string message) => Write(StatusCodes.Status409Conflict, error, message);

    public static IResult Unavailable(string error, string message) => Write(StatusCodes.Status503ServiceUnavailable, error, message);

    public static IResult Write(int status, string error, string message, IReadOnlyDictionary<string, string>? details = null) =>
        Results.Json(new ErrorResponse(error, message, details), AccountsJson.Default.ErrorResponse, statusCode: status);

    /// <summary>
    /// Call it only while the response has not started: the status is set before the body because
    /// the first bytes sent fix the headers.
    /// </summary>
    public static Task WriteAsync(HttpContext context, int status, string error, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorResponse(error, message), AccountsJson.Default.ErrorResponse);
    }
}
