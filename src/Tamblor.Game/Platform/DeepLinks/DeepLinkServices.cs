using Tamblor.Engine;

namespace Tamblor.Game.Platform.DeepLinks;

/// <summary>The deep-link service of the running game instance, set by the composition root.</summary>
public static class DeepLinkServices
{
    private static readonly InstanceLocal<IDeepLinkService> slot = new();

    /// <summary>The instance's deep-link service, or null before one is set.</summary>
    public static IDeepLinkService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    /// <summary>Gives the instance its deep-link service. Call inside the instance; <paramref name="launchLink"/> is the link the game was opened with.</summary>
    public static void Install(GameInstance game, Uri serverAddress, string? launchLink)
    {
        // Taken now: the calls read the ticket off the loop, where the instance's slots are out of reach.
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The deep-link service needs the HTTP account service for the session ticket.");
        Current = new HttpDeepLinkService(serverAddress, () => accounts.SessionTicket, launchLink, game.Log);
    }
}
