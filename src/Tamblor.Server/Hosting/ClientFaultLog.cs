using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Hosting;

/// <summary>
/// One-line warnings about client mistakes (bad bodies, refused origins, rate limits), never with a stack trace,
/// and at most <see cref="ClientFaultSettings.LogLinesPerMinute"/> a minute: a client repeating its mistake in a
/// loop must not fill the disk. Lines left out are counted and the count goes with the next line written.
/// </summary>
internal sealed class ClientFaultLog(ClientFaultSettings settings, TimeProvider clock, ILogger<ClientFaultLog> logger)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Lock gate = new();
    private DateTimeOffset windowEnd;
    private int written;
    private int suppressed;

    public void Write(HttpContext context, string fault)
    {
        int left;
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (now >= windowEnd)
            {
                windowEnd = now + Window;
                written = 0;
            }
            if (written >= settings.LogLinesPerMinute)
            {
                suppressed++;
                return;
            }
            written++;
            left = suppressed;
            suppressed = 0;
        }
        var path = context.Request.Path.Value ?? "";
        var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (left == 0)
        {
            logger.ClientFault(context.Request.Method, path, client, fault);
        }
        else
        {
            logger.ClientFaultAfterSuppressed(context.Request.Method, path, client, fault, left);
        }
    }
}

/// <summary>Section "ClientFaults".</summary>
internal sealed class ClientFaultSettings
{
    public const string Section = "ClientFaults";

    /// <summary>Most warning lines about client mistakes written per minute; the rest are only counted.</summary>
    [Range(0, 100_000)]
    public int LogLinesPerMinute { get; set; } = 30;
}
