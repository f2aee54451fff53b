namespace Tamblor.Server.Hosting;

/// <summary>What a service call refused, with the HTTP status and the player-facing message.</summary>
internal sealed record Failure(int Status, string Error, string Message, IReadOnlyDictionary<string, string>? Details = null)
{
    public IResult ToResult() => ApiError.Write(Status, Error, Message, Details);
}

/// <summary>Either a value or a <see cref="Failure"/>.</summary>
internal readonly record struct Outcome<T>(T? Value, Failure? Failure)
{
    public static implicit operator Outcome<T>(T value) => new(value, null);

    public static implicit operator Outcome<T>(Failure failure) => new(default, failure);
}
