using System.Net;

namespace Tamblor.Load;

internal static class LoopbackGuard
{
    /// <summary>True only when every address the host resolves to is a loopback address.</summary>
    public static async Task<bool> IsLoopbackAsync(Uri server)
    {
        if (IPAddress.TryParse(server.Host.Trim('[', ']'), out var literal))
        {
            return IPAddress.IsLoopback(literal);
        }
        if (!string.Equals(server.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var addresses = await Dns.GetHostAddressesAsync(server.Host);
        return addresses.Length > 0 && addresses.All(IPAddress.IsLoopback);
    }
}
