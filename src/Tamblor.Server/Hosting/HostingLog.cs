/*
 * Declares the hosting log messages as extension methods whose bodies the logging source generator
 * supplies. Placeholders are matched to parameters by name, so renaming one means renaming the
 * other.
 */
namespace Tamblor.Server.Hosting;

internal static partial class HostingLog
{
    /// <summary>
    /// The exception has no placeholder: the generator attaches it to the entry, so the log
    /// provider can print its stack trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Health check: the store does not answer")]
    public static partial void StoreNotAnswering(this ILogger logger, Exception error);

    [LoggerMessage(Level = LogLevel.Information, Message = "Data folder {DataFolder}")]
    public static partial void DataFolder(this ILogger logger, string dataFolder);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tamblor server listening on {Addresses}")]
    public static partial void Listening(this ILogger logger, IEnumerable<Uri> addresses);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The server failed to start, and stopping what had started failed too: {Reason}")]
    public static partial void StopAfterFailedStartFailed(this ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Client fault: {Method} {Path} from {Client}: {Fault}")]
    public static partial void ClientFault(this ILogger logger, string method, string path, string client, string fault);

    /// <summary>
    /// Used when earlier lines were held back. With a limit of 30, 45 faults in one window write 30
    /// lines, and the first line of the next window reports 15.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Client fault: {Method} {Path} from {Client}: {Fault} ({Suppressed} more client faults were not logged)")]
    public static partial void ClientFaultAfterSuppressed(this ILogger logger, string method, string path, string client, string fault, int suppressed);
}
