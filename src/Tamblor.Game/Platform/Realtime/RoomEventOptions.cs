namespace Tamblor.Game.Platform.Realtime;

/// <summary>Who receives an in-room event and whether the room keeps it for later arrivals.</summary>
public sealed record RaiseEventOptions(RoomEventReceivers Receivers, bool CacheForLaterArrivals)
{
    /// <summary>The service's defaults: the other players of the room, nothing cached.</summary>
    public static readonly RaiseEventOptions Default = new(RoomEventReceivers.Others, false);
}

public enum RoomEventReceivers
{
    Others,
    All,
    MasterClient,
}

/// <summary>How an in-room event travels.</summary>
public sealed record SendOptions(bool Reliability)
{
    /// <summary>Reliable and ordered per sender, on one channel.</summary>
    public static readonly SendOptions SendReliable = new(true);
}
