/*
 * Proves that a Facebook client which finishes starting late does not trigger another sign-in for
 * a player who is already a guest. HeldFacebookClient wraps the installed client and keeps back
 * its initialisation. The test signs in as a guest, releases the wrapper, and then counts the
 * guest sign-in lines in the log.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Platform.Facebook;

namespace Tamblor.EndToEnd.Tests.SignIn;

[Collection(ServerCollection.Name)]
public sealed class LateFacebookStartTests(ServerFixture servers)
{
    [Fact]
    public async Task A_Facebook_client_ready_after_a_guest_sign_in_starts_no_second_sign_in()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        HeldFacebookClient? held = null;
        // The wrapper must replace the current client while the game is being set up, before the
        // game calls Init on it. The callback also fills the variable used below.
        using var client = GameClient.Start(server.BaseAddress, installed: _ =>
            FacebookClients.Current = held = new HeldFacebookClient(FacebookClients.Current!));

        client.SignInAsGuest();
        client.Run(held!.Release);
        client.WaitUntil(() => held.IsInitialized, "the late Facebook client");

        // RunUntil is expected to run out its 3 s and return false. Checking the count only once
        // would miss a sign-in that starts a few frames later.
        Assert.False(client.Host.RunUntil(() => GuestSignIns(client) > 1, 3f), "a second guest sign-in started");
        Assert.Equal(1, GuestSignIns(client));
    }

    private static int GuestSignIns(GameClient client) =>
        client.Host.LogLines.Count(l => l.Message.StartsWith("Guest sign-in as", StringComparison.Ordinal));

    /// <summary>Holds the client's initialisation until the test releases it, as a slow start of the real one would.</summary>
    private sealed class HeldFacebookClient(IFacebookClient inner) : IFacebookClient, IDisposable
    {
        private Action? onInitComplete;
        private Action<bool>? onHideUnity;

        public bool IsInitialized => inner.IsInitialized;

        public FacebookAccessToken? CurrentAccessToken => inner.CurrentAccessToken;

        /// <summary>
        /// Only stores the callbacks. The inner client is not started, so IsInitialized keeps
        /// reporting the inner client's state until Release.
        /// </summary>
        public void Init(Action onInitComplete, Action<bool> onHideUnity)
        {
            this.onInitComplete = onInitComplete;
            this.onHideUnity = onHideUnity;
        }

        /// <summary>
        /// Must come after Init, because it passes on the callbacks stored there.
        /// </summary>
        public void Release() => inner.Init(onInitComplete!, onHideUnity!);

        public void ActivateApp() => inner.ActivateApp();

        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) =>
            inner.LogInWithReadPermissions(permissions, callback);

        public void API(string query, Action<FacebookGraphResult> callback) => inner.API(query, callback);

        public void AppRequest(string message, IReadOnlyList<string> to, Action<FacebookAppRequestResult> callback) =>
            inner.AppRequest(message, to, callback);

        public void ShareLink(Uri link, string title, string description, Action<FacebookShareResult> callback) =>
            inner.ShareLink(link, title, description, callback);

        /// <summary>
        /// Passes disposal on when the wrapped client supports it, since the wrapper has taken its
        /// place as the current client.
        /// </summary>
        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
