namespace Tamblor.Load;

/// <summary>One seat's connection to the rooms hub, whichever client speaks for it.</summary>
internal interface IRoomsSeatClient : IAsyncDisposable
{
    Task SetKeepAliveAsync(int seconds, CancellationToken cancellationToken);

    /// <summary>Creates or joins the room; null when entered, else the server's answer.</summary>
    Task<string?> EnterAsync(string room, bool create, CancellationToken cancellationToken);

    /// <summary>Sends RaiseEvent(code, stamp as text) without waiting for an answer; returns once the client has taken it.</summary>
    ValueTask SendStampedAsync(int code, long stamp, CancellationToken cancellationToken);
}
