using System.Net;

namespace Tamblor.Server.Hosting;

internal static partial class HostingLog
{
    [LoggerMessage(Level = LogLevel.Error, Message = "Health check: the store does not answer")]
    public static partial void StoreNotAnswering(this ILogger logger, Exception error);

    [LoggerMessage(Level = LogLevel.Information, Message = "Data folder {DataFolder}")]
    public static partial void DataFolder(this ILogger logger, string dataFolder);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tamblor server listening on {Addresses}")]
    public static partial void Listening(this ILogger logger, IEnumerable<Uri> addresses);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Rate limit reached for {Path} from {Client}")]
    public static partial void RateLimited(this ILogger logger, string path, IPAddress? client);
}
