namespace Tamblor.Load;

/// <summary>How the rooms scenario's players speak to the hub.</summary>
internal enum RoomsClientKind
{
    /// <summary>The load tool's own protocol-level client: reads records in place, writes events from pre-encoded bytes.</summary>
    Lean,

    /// <summary>The standard SignalR client library, configured as the game configures it.</summary>
    SignalR,
}
