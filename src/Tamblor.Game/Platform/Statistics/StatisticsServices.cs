using Tamblor.Engine;

namespace Tamblor.Game.Platform.Statistics;

/// <summary>The statistics service of the running game instance, set by the composition root.</summary>
public static class StatisticsServices
{
    private static readonly InstanceLocal<IStatisticsService> slot = new();

    /// <summary>The instance's statistics service, or null before one is set.</summary>
    public static IStatisticsService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }

    /// <summary>Gives the instance the statistics of its server. Call inside the instance, after the account service.</summary>
    public static void Install(GameInstance game, Uri serverAddress)
    {
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The statistics service needs the HTTP account service for the session ticket.");
        Current = new HttpStatisticsService(serverAddress, accounts, game.Log);
    }
}
