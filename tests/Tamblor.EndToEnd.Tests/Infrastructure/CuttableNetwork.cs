namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>
/// The game's real network to the real server, with a switch that cuts the calls to one path (or those a test
/// picks): before they reach the server, or after the server answered and before the game hears it.
/// </summary>
public sealed class CuttableNetwork(Func<HttpRequestMessage, bool> cuts) : DelegatingHandler(new SocketsHttpHandler())
{
    public CuttableNetwork(string path)
        : this(request => request.RequestUri!.AbsolutePath == path)
    {
    }

    private volatile CutPoint cut;
    private int cutCalls;

    public CutPoint Cut
    {
        get => cut;
        set => cut = value;
    }

    /// <summary>Calls to the path that the cut lost so far.</summary>
    public int CutCalls => Volatile.Read(ref cutCalls);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var point = cuts(request) ? cut : CutPoint.None;
        if (point == CutPoint.BeforeDelivery)
        {
            Interlocked.Increment(ref cutCalls);
            throw new HttpRequestException("The connection was reset before the request was sent.");
        }
        var response = await base.SendAsync(request, cancellationToken);
        if (point == CutPoint.AfterDelivery)
        {
            Interlocked.Increment(ref cutCalls);
            response.Dispose();
            throw new HttpRequestException("The connection was reset before the answer arrived.");
        }
        return response;
    }
}

public enum CutPoint
{
    None,
    BeforeDelivery,
    AfterDelivery,
}
