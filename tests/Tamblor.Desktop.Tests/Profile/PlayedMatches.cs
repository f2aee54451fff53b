using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Statistics;

namespace Tamblor.Desktop.Tests.Profile;

/// <summary>
/// Online matches played on the real server by bare rooms connections, the way devices announce them: the
/// creator starts, each player announces its own finish, the creator places the computer seats.
/// </summary>
public sealed class PlayedMatches(Uri server) : IAsyncDisposable
{
    private readonly HttpClient http = new() { BaseAddress = server };

    // One connection of the player for every match: a player holds few, and a new one beyond them closes the
    // oldest, which is the game's own.
    private HubConnection? me;

    /// <summary>A match at that table where <paramref name="place"/> is the signed-in player's and a new guest takes the next free place.</summary>
    public async Task PlayAsync(string ticket, string tableKey, int place, int seats)
    {
        using var answer = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest("stats-" + Guid.NewGuid().ToString("N"), true), AccountsJson.Default.CustomIdLoginRequest);
        var other = (await answer.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse))!;
        me ??= await ConnectAsync(ticket);
        await using var them = await ConnectAsync(other.SessionTicket);
        var options = new RoomOptions { MaxPlayers = 2, CustomProperties = new Dictionary<string, RealtimeValue> { ["m"] = tableKey } };
        var name = "stats-" + Guid.NewGuid().ToString("N")[..12];
        await EnterAsync(() => me.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.CreateRoom), name, options));
        await EnterAsync(() => them.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.JoinRoom), name));
        await me.InvokeAsync(nameof(IRoomsHub.RaiseEvent), (int)MatchResultEvents.StartGame, RealtimeValue.None);
        var placeOfOther = place == 1 ? 2 : 1;
        var computer = 0;
        for (var next = 1; next <= seats; next++)
        {
            if (next == place)
            {
                await me.InvokeAsync(nameof(IRoomsHub.RaiseEvent), (int)MatchResultEvents.FinishedGame, RealtimeValue.Of(await AccountAsync(ticket)));
            }
            else if (next == placeOfOther)
            {
                await them.InvokeAsync(nameof(IRoomsHub.RaiseEvent), (int)MatchResultEvents.FinishedGame, RealtimeValue.Of(other.AccountId));
            }
            else
            {
                var text = MatchResultEvents.ComputerSeatPlacedText($"Guest{computer++}_BOT", next);
                await me.InvokeAsync(nameof(IRoomsHub.RaiseEvent), (int)MatchResultEvents.ComputerSeatPlaced, RealtimeValue.Of(text));
            }
        }
        await me.InvokeAsync(nameof(IRoomsHub.LeaveRoom), false);
    }

    /// <summary>Waits until the server has written that many games of the account.</summary>
    public async Task WaitForGamesAsync(string ticket, int games)
    {
        var accountId = await AccountAsync(ticket);
        var recorded = 0;
        for (var tries = 0; tries < 200; tries++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, StatisticsRoutes.For(accountId));
            request.Headers.Authorization = new(AccountRoutes.TicketScheme, ticket);
            using var response = await http.SendAsync(request);
            recorded = (await response.Content.ReadFromJsonAsync(StatisticsJson.Default.PlayerStatisticsResponse))!.Games;
            if (recorded >= games)
            {
                return;
            }
            await Task.Delay(50);
        }
        Assert.Fail($"The server recorded {recorded} games, not {games}.");
    }

    public async ValueTask DisposeAsync()
    {
        if (me is not null)
        {
            await me.DisposeAsync();
        }
        http.Dispose();
    }

    // A player enters a few rooms a second at most: a refused entry waits for the next second.
    private static async Task EnterAsync(Func<Task<JoinRoomResult>> enter)
    {
        for (var tries = 0; tries < 20; tries++)
        {
            var result = await enter();
            if (result.Refusal is null)
            {
                return;
            }
            Assert.Contains(result.Refusal.Error, new[] { RealtimeErrors.TooManyJoins, RealtimeErrors.TooManyRooms });
            await Task.Delay(300);
        }
        Assert.Fail("The room could not be entered.");
    }

    private async Task<string> AccountAsync(string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, AccountRoutes.Me);
        request.Headers.Authorization = new(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request);
        return (await response.Content.ReadFromJsonAsync(AccountsJson.Default.AccountInfo))!.AccountId;
    }

    private async Task<HubConnection> ConnectAsync(string ticket)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RealtimeRoutes.RoomsHub), options => options.AccessTokenProvider = () => Task.FromResult<string?>(ticket))
            .Build();
        await connection.StartAsync();
        return connection;
    }
}
