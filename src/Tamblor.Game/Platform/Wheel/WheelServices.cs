using Tamblor.Engine;

namespace Tamblor.Game.Platform.Wheel;

/// <summary>The wheel service of the running game instance, set by the composition root.</summary>
public static class WheelServices
{
    private static readonly InstanceLocal<IWheelService> slot = new();

    /// <summary>The instance's wheel service, or null before one is set.</summary>
    public static IWheelService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    /// <summary>Gives the instance the wheel of its server. Call inside the instance, after the account service.</summary>
    public static void Install(GameInstance game, Uri serverAddress)
    {
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The wheel service needs the HTTP account service for the session ticket.");
        Current = new HttpWheelService(serverAddress, accounts, game.Log);
    }
}
