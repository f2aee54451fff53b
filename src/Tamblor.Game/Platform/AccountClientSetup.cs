using Tamblor.Engine;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Platform.Secrets;

namespace Tamblor.Game.Platform;

/// <summary>Gives a game instance its account service, Facebook client, tournament backend and endpoints for one server address.</summary>
public static class AccountClientSetup
{
    /// <summary>
    /// Call inside the instance (its loop or a <see cref="GameInstance.Enter"/> scope). Without a
    /// <paramref name="tournamentBackend"/> the server is the tournament backend too.
    /// </summary>
    public static void Install(GameInstance game, Uri serverAddress, Uri? connectivityProbe = null, Uri? tournamentBackend = null)
    {
        var endpoints = new ServiceEndpoints(serverAddress, connectivityProbe);
        ServiceEndpoints.Current = endpoints;
        var accounts = new HttpAccountService(endpoints.Server, game.Log);
        AccountServices.Current = accounts;
        FacebookClients.Current = new StandInFacebookClient(endpoints.Server, ProtectedSecrets.Current, game.Log);
        var tournament = tournamentBackend ?? endpoints.Server;
        TournamentBackends.Current = new HttpTournamentBackend(tournament, () => Session(accounts), game.Log);
        game.Log.Info($"Account service at {endpoints.Server}; connectivity probe {endpoints.ConnectivityProbe}; tournament backend {tournament}");
    }

    private static TournamentSession? Session(HttpAccountService accounts) =>
        accounts.AccountId is { } account && accounts.SessionTicket is { } ticket ? new TournamentSession(account, ticket) : null;
}
