using Tamblor.Game.Platform;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    /// <summary>How long a sign-in waits for a server that is still starting before it reports the connection lost.</summary>
    public static readonly TimeSpan ServerReadyPatience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs <paramref name="proceed"/> once the server is ready: at once when it already is, otherwise on the loop
    /// when it becomes ready, while the caller's progress stays shown. A server that fails to start, or is not
    /// ready within <see cref="ServerReadyPatience"/>, shows the connection-lost dialog after <paramref name="gaveUp"/>.
    /// </summary>
    internal void WhenServerReady(Action proceed, Action? gaveUp = null)
    {
        var readiness = ServerReadiness.Current;
        if (readiness is null || readiness.IsCompletedSuccessfully)
        {
            proceed();
            return;
        }
        WaitForServerThen(readiness, proceed, gaveUp);
    }

    private async void WaitForServerThen(Task readiness, Action proceed, Action? gaveUp)
    {
        if (!readiness.IsCompleted)
        {
            Game.Log.Info("The server is not ready yet; the sign-in waits for it.");
            using var patience = new CancellationTokenSource();
            var finished = await Task.WhenAny(readiness, Task.Delay(ServerReadyPatience, patience.Token));
            await patience.CancelAsync();
            if (IsDestroyed)
            {
                return;
            }
            if (finished != readiness)
            {
                Game.Log.Error($"The server was not ready within {ServerReadyPatience.TotalSeconds:0} s.");
                gaveUp?.Invoke();
                ShowConnectionLost();
                return;
            }
        }
        if (!readiness.IsCompletedSuccessfully)
        {
            Game.Log.Error($"The server did not become ready: {readiness.Exception?.GetBaseException().Message ?? "cancelled"}");
            gaveUp?.Invoke();
            ShowConnectionLost();
            return;
        }
        proceed();
    }
}
