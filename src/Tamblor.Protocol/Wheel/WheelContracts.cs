namespace Tamblor.Protocol.Wheel;

/// <summary>One sector of the wheel, in wheel order: the coins it credits and its weight in the draw.</summary>
public sealed record WheelSectorInfo(int Coins, int Weight);

/// <summary>
/// The wheel as the server runs it. Times are the server's: the game counts down from ServerTime, so a moved
/// device clock changes nothing. Balance is the stored "Coins", which holds every spin the server took.
/// </summary>
public sealed record WheelStatusResponse(
    IReadOnlyList<WheelSectorInfo> Sectors,
    int TurnCost,
    bool PaidTurnsEnabled,
    int FreeTurnIntervalSeconds,
    DateTimeOffset LastFreeTurnAt,
    DateTimeOffset NextFreeTurnAt,
    DateTimeOffset ServerTime,
    int Balance);

/// <summary>A free spin (refused before it is due) or a paid one at the wheel's price.</summary>
public sealed record SpinRequest(bool Free);

/// <summary>
/// The spin's outcome, already applied to the stored record: Sector is the index drawn, Coins its prize, Cost what
/// was charged, Balance the stored "Coins" after both.
/// </summary>
public sealed record SpinResponse(
    int Sector,
    int Coins,
    int Cost,
    int Balance,
    DateTimeOffset LastFreeTurnAt,
    DateTimeOffset NextFreeTurnAt,
    DateTimeOffset ServerTime);
