using Tamblor.Engine;

namespace Tamblor.Game.Platform.Replays;

/// <summary>The replay service of the running game instance, set by the composition root.</summary>
public static class ReplayServices
{
    private static readonly InstanceLocal<IReplayService> slot = new();

    /// <summary>The instance's replay service, or null before one is set.</summary>
    public static IReplayService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    /// <summary>Gives the instance the replays of its server. Call inside the instance, after the account service.</summary>
    public static void Install(GameInstance game, Uri serverAddress)
    {
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The replay service needs the HTTP account service for the session ticket.");
        Current = new HttpReplayService(serverAddress, accounts, game.Log);
    }
}
