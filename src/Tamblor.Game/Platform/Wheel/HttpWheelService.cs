using System.Net.Http.Json;
using Tamblor.Engine;
using Tamblor.Protocol.Wheel;

namespace Tamblor.Game.Platform.Wheel;

/// <summary>
/// The wheel over the server's API. A spin changes the stored coins on the server's side, so it goes in the order
/// of the account service's record writes: a balance the game wrote before it is not overwritten after it.
/// </summary>
public sealed class HttpWheelService : IWheelService, IDisposable
{
    private static readonly ServerRefusals Refusals = new(
        async response =>
        {
            var code = "";
            var message = await ServerErrorText.ReadAsync(response, error =>
            {
                code = error.Error;
                return error.Message;
            }).ConfigureAwait(false);
            return Refused(new WheelRefusal(code, message));
        },
        path => Refused(new WheelRefusal("", $"The server answered {path} with an empty body.")));

    private readonly ServerApi api;
    private readonly Logger log;

    public HttpWheelService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        api = new ServerApi(serverAddress, accounts, Refusals, handler);
        this.log = log;
    }

    // In write order too, so the balance it answers holds every change the game sent before it.
    public void GetStatus(Action<WheelStatusResponse> onSuccess, Action<WheelRefusal> onFailure) =>
        Deliver(() => api.Accounts.InWriteOrder(() => api.SendAsync(HttpMethod.Get, WheelRoutes.Status, null, WheelJson.Default.WheelStatusResponse)), onSuccess, onFailure);

    public void Spin(bool free, Action<SpinResponse> onSuccess, Action<WheelRefusal> onFailure) =>
        Deliver(() => api.Accounts.InWriteOrder(() => api.SendAsync(HttpMethod.Post, WheelRoutes.Spins,
            JsonContent.Create(new SpinRequest(free), WheelJson.Default.SpinRequest), WheelJson.Default.SpinResponse)), onSuccess, onFailure);

    public void Dispose() => api.Dispose();

    private static ServerRefusedException<WheelRefusal> Refused(WheelRefusal refusal) => new(refusal, refusal.Message);

    private void Deliver<T>(Func<Task<T>> call, Action<T> onSuccess, Action<WheelRefusal> onFailure) =>
        ServerApi.Deliver(call, onSuccess, onFailure, text => new WheelRefusal("", text), (failure, refusal) =>
        {
            if (refusal.Error.Length == 0)
            {
                log.Warning($"Wheel request failed: {failure.Message}");
            }
        });
}
