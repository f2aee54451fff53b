namespace Tamblor.Game.Platform;

/// <summary>
/// How one service words what went wrong with a request: the server's refusal, an answer with no body, and, for a
/// service that needs a session, a call made while signed out (without it the request goes with no ticket).
/// </summary>
internal sealed record ServerRefusals(
    Func<HttpResponseMessage, Task<Exception>> Refused,
    Func<string, Exception> EmptyAnswer,
    Func<Exception>? SignedOut = null);
