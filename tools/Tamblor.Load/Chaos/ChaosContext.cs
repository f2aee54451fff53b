using System.Text.Json;

namespace Tamblor.Load.Chaos;

/// <summary>What every room of a chaos run shares: the nodes, one HTTP client per node, the readiness checks and the tallies.</summary>
internal sealed class ChaosContext(ChaosOptions options) : IDisposable
{
    private long refused;

    public ChaosOptions Options { get; } = options;

    public IReadOnlyList<Uri> Servers => Options.Servers;

    public HttpClient[] Http { get; } = options.Servers.Select(server => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallel.Degree, UseProxy = false })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(30),
    }).ToArray();

    public ReadyNodes Ready { get; } = new(options.Servers);

    public ErrorTally Errors { get; } = new();

    /// <summary>Sign-ins and connections that failed on the way to a ready node: expected while a node dies, so not errors.</summary>
    public ErrorTally ConnectFailures { get; } = new(printed: 0);

    /// <summary>Events lost between players whose nodes lived: each room's account printed with its time, which the fault timeline explains.</summary>
    public ErrorTally Losses { get; } = new(printed: 100);

    public long RefusedCount => Interlocked.Read(ref refused);

    /// <summary>Refused events by the server's reason ("NotInRoom", "TooManyEvents"); a refused event is one the room mates never get.</summary>
    public ErrorTally Refusals { get; } = new(printed: 0);

    public void Refused(string refusal)
    {
        Interlocked.Increment(ref refused);
        Errors.Add($"event refused: {refusal}");
        Refusals.Add(refusal, ReasonOf(refusal));
    }

    // The refusal's arguments: [{"code":51,"error":"TooManyEvents","message":"..."}]
    private static string ReasonOf(string refusal)
    {
        try
        {
            using var arguments = JsonDocument.Parse(refusal);
            return arguments.RootElement.ValueKind == JsonValueKind.Array && arguments.RootElement.GetArrayLength() > 0 &&
                arguments.RootElement[0].TryGetProperty("error", out var error) ? error.ToString() : "no reason given";
        }
        catch (JsonException)
        {
            return "not readable";
        }
    }

    public void Dispose()
    {
        foreach (var client in Http)
        {
            client.Dispose();
        }
        Ready.Dispose();
    }
}
