using System.Globalization;

namespace Tamblor.Server.Hosting;

/// <summary>What a service call refused, with the HTTP status and the player-facing message; a refusal for a while says how long.</summary>
internal sealed record Failure(int Status, string Error, string Message, IReadOnlyDictionary<string, string>? Details = null, TimeSpan? RetryAfter = null)
{
    public IResult ToResult()
    {
        var result = ApiError.Write(Status, Error, Message, Details);
        return RetryAfter is { } wait ? new RetryAfterResult(result, wait) : result;
    }

    private sealed class RetryAfterResult(IResult inner, TimeSpan wait) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return inner.ExecuteAsync(httpContext);
        }
    }
}

/// <summary>Either a value or a <see cref="Failure"/>.</summary>
internal readonly record struct Outcome<T>(T? Value, Failure? Failure)
{
    public static implicit operator Outcome<T>(T value) => new(value, null);

    public static implicit operator Outcome<T>(Failure failure) => new(default, failure);
}
