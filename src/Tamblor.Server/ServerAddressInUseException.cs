namespace Tamblor.Server;

/// <summary>
/// Another program already listens on an address the server was told to use. An <see cref="IOException"/>, as
/// Kestrel's own report of a taken port is.
/// </summary>
public sealed class ServerAddressInUseException : IOException
{
    public ServerAddressInUseException()
    {
    }

    public ServerAddressInUseException(string message)
        : base(message)
    {
    }

    public ServerAddressInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    internal ServerAddressInUseException(IReadOnlyList<string> addresses, Exception innerException)
        : base($"{(addresses.Count == 1 ? addresses[0] : "One of " + string.Join(", ", addresses))} is already in use by another program.", innerException) =>
        Addresses = addresses;

    /// <summary>The addresses the server was told to listen on.</summary>
    public IReadOnlyList<string> Addresses { get; } = [];
}
