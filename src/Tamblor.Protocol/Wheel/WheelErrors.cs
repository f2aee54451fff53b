namespace Tamblor.Protocol.Wheel;

/// <summary>Error codes of the wheel, in the same error shape as the account API.</summary>
public static class WheelErrors
{
    public const string FreeTurnNotDue = "FreeTurnNotDue";
    public const string PaidTurnsDisabled = "PaidTurnsDisabled";
    public const string NotEnoughCoins = "NotEnoughCoins";
}
