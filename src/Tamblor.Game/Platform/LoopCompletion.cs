using Tamblor.Engine;

namespace Tamblor.Game.Platform;

/// <summary>
/// Runs a service call off the loop and delivers its one outcome on the loop of the instance that started it,
/// so the loop never waits for the network.
/// </summary>
internal static class LoopCompletion
{
    public static void Start<T>(Func<Task<T>> call, Action<T> onSuccess, Action<AccountServiceError> onFailure, Func<Exception, AccountServiceError> describe)
    {
        var game = GameInstance.Require();
        var context = game.Context;
        _ = Task.Run(async () =>
        {
            T value;
            try
            {
                value = await call().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                var error = describe(ex);
                context.Post(_ => onFailure(error), null);
                return;
            }
            context.Post(_ => onSuccess(value), null);
        });
    }
}
