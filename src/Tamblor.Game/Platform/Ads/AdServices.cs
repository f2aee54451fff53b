using Tamblor.Engine;

namespace Tamblor.Game.Platform.Ads;

/// <summary>The advert service of the running game instance, set by the composition root.</summary>
public static class AdServices
{
    private static readonly InstanceLocal<IAdService> slot = new();

    public static IAdService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    /// <summary>Gives the instance the advert service of its server. Call inside the instance, after the account service.</summary>
    public static void Install(GameInstance game, Uri serverAddress)
    {
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The advert service needs the HTTP account service for the session ticket.");
        Current = new HttpAdService(serverAddress, accounts, game.Log);
    }
}
