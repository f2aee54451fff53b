namespace Tamblor.Protocol.Wheel;

/// <summary>Paths of the fortune wheel; both need a session ticket and act on the caller's own account.</summary>
public static class WheelRoutes
{
    /// <summary>GET: the wheel's sectors and prices and when the caller's next free spin is due, by the server's clock.</summary>
    public const string Status = "/api/wheel";

    /// <summary>POST: one spin, drawn and paid for on the server.</summary>
    public const string Spins = "/api/wheel/spins";
}
