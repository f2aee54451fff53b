using Tamblor.Engine;

namespace Tamblor.Game.Platform;

/// <summary>
/// Where the game instance reaches its server, and what the connectivity probe asks. Set by the composition root;
/// the probe defaults to the server's connectivity endpoint.
/// </summary>
public sealed record ServiceEndpoints
{
    /// <summary>The server's endpoint for the game's connectivity probe: a 2xx answer means the network and server are there.</summary>
    public const string ConnectivityPath = "/connectivity";

    private static readonly InstanceLocal<ServiceEndpoints> slot = new();

    public ServiceEndpoints(Uri server, Uri? connectivityProbe = null)
    {
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The server address {server} is not an absolute http(s) address.", nameof(server));
        }
        Server = new Uri(server.GetLeftPart(UriPartial.Authority) + "/");
        ConnectivityProbe = connectivityProbe ?? new Uri(Server, ConnectivityPath.TrimStart('/'));
    }

    /// <summary>The server's base address, ending in "/".</summary>
    public Uri Server { get; }

    /// <summary>The address whose answer tells whether the network is up.</summary>
    public Uri ConnectivityProbe { get; }

    public static ServiceEndpoints? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
