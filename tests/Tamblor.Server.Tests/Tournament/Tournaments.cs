/*
 * Gives tests their tournament setup and raw requests. Setup and order lookups go straight to the
 * server's own services, while entries, rewards, payouts and player records use the HTTP routes
 * with a player's ticket. The request helpers hand back status and text without judging them, so a
 * test can check refusals as well as successes.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Tournament;
using Tamblor.Server.Storage;
using Tamblor.Server.Tournament;
using Tamblor.Server.Tournament.Entities;

namespace Tamblor.Server.Tests.Tournament;

/// <summary>Arranging tournaments on a test server and speaking the backend's requests to it.</summary>
internal static class Tournaments
{
    /// <summary>Ends whatever tournament still runs, then starts a new one: the entries of a test go to its own.</summary>
    public static async Task<long> StartNewAsync(TestServer server)
    {
        // Running tournaments must end first, or the new one would overlap with them.
        await EndRunningAsync(server);
        var now = DateTime.UtcNow;
        // A start one minute in the past makes the tournament open at once, and it stays open for
        // an hour.
        var record = await server.Services.GetRequiredService<TournamentService>().CreateAsync("Test cup", now.AddMinutes(-1), now.AddHours(1));
        return record.Id;
    }

    public static async Task EndRunningAsync(TestServer server)
    {
        var now = DateTime.UtcNow;
        // One update statement moves the end of each unclosed, still running tournament to now,
        // without loading the records. ClosedAt stays null, so they are ended but not marked
        // closed.
        await server.Services.GetRequiredService<StoreWriter>().WriteAsync((db, ct) => db.Set<TournamentRecord>()
            .Where(t => t.ClosedAt == null && t.EndsAt > now)
            .ExecuteUpdateAsync(u => u.SetProperty(t => t.EndsAt, now), ct));
    }

    public static async Task<(HttpStatusCode Status, string Text)> PostAsync(TestServer server, string path, string? ticket, params (string Name, string Value)[] fields)
    {
        // Fields travel as a URL-encoded form, and the response is disposed once its status and
        // text are copied out.
        using var response = await server.SendAsync(HttpMethod.Post, path,
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))), ticket);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static async Task<(HttpStatusCode Status, string Text)> GetAsync(TestServer server, string pathAndQuery, string? ticket)
    {
        using var response = await server.GetAsync(pathAndQuery, ticket);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static Task<(HttpStatusCode Status, string Text)> EnterAsync(TestServer server, LoginResponse player, string name) =>
        PostAsync(server, TournamentRoutes.Enter, player.SessionTicket,
            (TournamentRoutes.EnterAccountField, player.AccountId), (TournamentRoutes.EnterNameField, name), (TournamentRoutes.EnterPictureField, "avatar_2"));

    public static async Task<string> RewardAsync(TestServer server, LoginResponse player) =>
        (await PostAsync(server, TournamentRoutes.Reward, player.SessionTicket, (TournamentRoutes.AccountField, player.AccountId))).Text;

    /// <summary>
    /// Each value is escaped on its own so that it cannot add or cut a field: "+91 98" becomes
    /// "%2B91%2098". The amount is text, which also allows values that are not numbers.
    /// </summary>
    public static string PayoutQuery(string amount, string accountId, string phone) =>
        $"{TournamentRoutes.Payout}?amount={Uri.EscapeDataString(amount)}&playid={Uri.EscapeDataString(accountId)}&phone={Uri.EscapeDataString(phone)}";

    public static async Task WriteRecordAsync(TestServer server, LoginResponse player, Dictionary<string, string> values)
    {
        using var response = await server.PutAsync(AccountRoutes.UserData(player.AccountId), new UpdateUserDataRequest(values), player.SessionTicket);
        await TestServer.Read<UpdateUserDataResponse>(response);
    }

    public static async Task<string?> RecordValueAsync(TestServer server, LoginResponse player, string key)
    {
        using var response = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        // A key the record doesn't hold gives null rather than an exception.
        return (await TestServer.Read<UserDataResponse>(response)).Data.GetValueOrDefault(key)?.Value;
    }

    /// <summary>
    /// The service returns orders of other accounts too, so they are narrowed to this player's.
    /// </summary>
    public static async Task<List<PayoutOrder>> OrdersAsync(TestServer server, LoginResponse player) =>
        [.. (await server.Services.GetRequiredService<PayoutService>().OrdersAsync()).Where(o => o.AccountId == player.AccountId)];
}
