using Tamblor.Engine;

namespace Tamblor.Game.Platform.Purchasing;

/// <summary>The purchase service of the running game instance, set by the composition root.</summary>
public static class PurchaseServices
{
    private static readonly InstanceLocal<IPurchaseService> slot = new();

    /// <summary>The instance's purchase service, or null before one is set.</summary>
    public static IPurchaseService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    /// <summary>Gives the instance the purchase service of its server. Call inside the instance, after the account service.</summary>
    public static void Install(GameInstance game, Uri serverAddress)
    {
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The purchase service needs the HTTP account service for the session ticket.");
        Current = new HttpPurchaseService(serverAddress, accounts, game.Log);
    }
}
