using Tamblor.Engine;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Platform.Secrets;

namespace Tamblor.Game.Platform;

/// <summary>Gives a game instance its account service, Facebook client and endpoints for one server address.</summary>
public static class AccountClientSetup
{
    /// <summary>Call inside the instance (its loop or a <see cref="GameInstance.Enter"/> scope).</summary>
    public static void Install(GameInstance game, Uri serverAddress, Uri? connectivityProbe = null)
    {
        var endpoints = new ServiceEndpoints(serverAddress, connectivityProbe);
        ServiceEndpoints.Current = endpoints;
        AccountServices.Current = new HttpAccountService(endpoints.Server, game.Log);
        FacebookClients.Current = new StandInFacebookClient(endpoints.Server, ProtectedSecrets.Current, game.Log);
        game.Log.Info($"Account service at {endpoints.Server}; connectivity probe {endpoints.ConnectivityProbe}");
    }
}
