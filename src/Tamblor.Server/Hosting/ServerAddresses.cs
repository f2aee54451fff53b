using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Tamblor.Server.Hosting;

/// <summary>The addresses the server actually listens on (known once Kestrel has bound, also for port 0).</summary>
internal sealed class ServerAddresses(IServer server, ServerSettings settings)
{
    private IReadOnlyList<Uri>? listening;
    private Uri? publicBase;

    public IReadOnlyList<Uri> Listening => (listening ??= Bound()) ?? [];

    /// <summary>This server as reached from its own machine.</summary>
    public Uri LocalBase => Listening.Count > 0 ? Listening[0] : throw new InvalidOperationException("The server is not listening yet.");

    /// <summary>Where a player's browser or client reaches this server.</summary>
    public Uri PublicBase => publicBase ??= string.IsNullOrWhiteSpace(settings.PublicBaseAddress)
        ? LocalBase
        : new Uri(settings.PublicBaseAddress.TrimEnd('/') + "/");

    private List<Uri>? Bound()
    {
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses is { Count: > 0 } ? addresses.Select(ToReachable).ToList() : null;
    }

    private static Uri ToReachable(string address)
    {
        var uri = new UriBuilder(address.Replace("://+", "://localhost", StringComparison.Ordinal).Replace("://*", "://localhost", StringComparison.Ordinal));
        uri.Host = uri.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" or "::" => "[::1]",
            _ => uri.Host,
        };
        uri.Path = "/";
        return uri.Uri;
    }
}
