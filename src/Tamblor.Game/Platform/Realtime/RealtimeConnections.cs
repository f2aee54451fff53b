using Tamblor.Engine;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// The game instance's connections to the rooms and chat services, opened under the session ticket of the last
/// sign-in. The owner named at connect receives their callbacks; a new sign-in replaces both clients.
/// </summary>
public sealed class RealtimeConnections : IOnlineConnections
{
    private readonly GameInstance game;
    private readonly Uri server;
    private readonly Func<string?> sessionTicket;
    private IRealtimeOwner? owner;

    public RealtimeConnections(GameInstance game, Uri server, Func<string?> sessionTicket)
    {
        this.game = game;
        this.server = server;
        this.sessionTicket = sessionTicket;
    }

    /// <summary>The running instance's realtime connections, when they are the online connections in use.</summary>
    public static RealtimeConnections? Current => OnlineConnections.Current as RealtimeConnections;

    public MultiplayerClient? Multiplayer { get; private set; }

    public ChatClient? Chat { get; private set; }

    /// <summary>Installs the connections on the instance's server and account service; call inside the instance after the account client is set up.</summary>
    public static RealtimeConnections Install(GameInstance game)
    {
        var endpoints = ServiceEndpoints.Current ?? throw new InvalidOperationException("The service endpoints are not set up.");
        var accounts = AccountServices.Current as HttpAccountService
            ?? throw new InvalidOperationException("The realtime connections need the HTTP account service for the session ticket.");
        var connections = new RealtimeConnections(game, endpoints.Server, () => accounts.SessionTicket);
        OnlineConnections.Current = connections;
        return connections;
    }

    public void Connect(string accountId, IRealtimeOwner owner)
    {
        if (sessionTicket() is not { } ticket)
        {
            game.Log.Error($"Signed in as {accountId} without a session ticket; staying offline.");
            return;
        }
        CloseAll();
        this.owner = owner;
        var client = new MultiplayerClient(server, ticket, game.Context, game.Log)
        {
            KeepAliveInBackground = (int)owner.KeepAliveInBackground,
        };
        client.AddCallbackTarget(owner);
        Multiplayer = client;
        game.Log.Info($"Connecting to the rooms service as {accountId}.");
        client.Connect();
        owner.connectToChat();
    }

    /// <summary>A new chat client in place of the current one, which is closed.</summary>
    public ChatClient NewChat(IChatCallbacks callbacks)
    {
        var ticket = sessionTicket() ?? throw new InvalidOperationException("The chat needs a signed-in session.");
        if (Chat is { } old)
        {
            Close(old);
        }
        Chat = new ChatClient(server, ticket, callbacks, game.Log);
        return Chat;
    }

    public void SetKeepAliveInBackground(float seconds) => owner?.SetKeepAliveInBackground(seconds);

    /// <summary>Closes both connections without reporting the loss: the caller is leaving on purpose.</summary>
    public void Disconnect()
    {
        game.Log.Info("Closing the online connections.");
        CloseAll();
    }

    private void CloseAll()
    {
        if (Multiplayer is { } multiplayer)
        {
            if (owner is not null)
            {
                multiplayer.RemoveCallbackTarget(owner);
            }
            Multiplayer = null;
            Close(multiplayer);
        }
        if (Chat is { } chat)
        {
            Chat = null;
            Close(chat);
        }
    }

    private void Close(IAsyncDisposable client) => _ = CloseAsync(client);

    private async Task CloseAsync(IAsyncDisposable client)
    {
        try
        {
            await client.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            game.Log.Warning($"Closing a realtime connection failed: {ex.Message}");
        }
    }
}
