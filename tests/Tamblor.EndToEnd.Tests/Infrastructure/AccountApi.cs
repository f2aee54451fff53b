/*
 * Calls the server's account routes over plain HTTP, so a test can prepare accounts or read stored
 * data without going through the game. The sign-in methods return a LoginResponse, and the methods
 * for a player's data take a ticket and send it as the authorization header. Most calls throw on a
 * failure status; TryLoginWithEmailAsync and PutDataRawAsync hand the status back instead, for
 * tests that expect a refusal.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>The account API spoken directly, to check what the server stored and to prepare accounts.</summary>
public sealed class AccountApi(Uri server) : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = server };

    public async Task<LoginResponse> LoginWithCustomIdAsync(string customId, bool createAccount = false)
    {
        using var response = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId.TrimStart('/'), new CustomIdLoginRequest(customId, createAccount), AccountsJson.Default.CustomIdLoginRequest);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse))!;
    }

    public async Task<LoginResponse> LoginWithEmailAsync(string email, string password)
    {
        using var response = await http.PostAsJsonAsync(AccountRoutes.LoginWithEmail.TrimStart('/'), new EmailLoginRequest(email, password), AccountsJson.Default.EmailLoginRequest);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse))!;
    }

    public async Task<LoginResponse> RegisterAsync(string email, string password)
    {
        using var response = await http.PostAsJsonAsync(AccountRoutes.Register.TrimStart('/'), new RegisterRequest(email, password), AccountsJson.Default.RegisterRequest);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse))!;
    }

    /// <summary>
    /// The response comes back unchecked and undisposed, so the caller reads the status and
    /// disposes it.
    /// </summary>
    public async Task<HttpResponseMessage> TryLoginWithEmailAsync(string email, string password) =>
        await http.PostAsJsonAsync(AccountRoutes.LoginWithEmail.TrimStart('/'), new EmailLoginRequest(email, password), AccountsJson.Default.EmailLoginRequest);

    public async Task<IReadOnlyDictionary<string, string>> DataAsync(string ticket, string accountId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, AccountRoutes.UserData(accountId).TrimStart('/'));
        // The ticket is set on this request and not on the shared client, so one instance can act
        // for several players in turn.
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var body = (await response.Content.ReadFromJsonAsync(AccountsJson.Default.UserDataResponse))!;
        // Each entry's value is an object of its own; only its inner Value string is kept, which
        // leaves a plain key-to-text map.
        return body.Data.ToDictionary(e => e.Key, e => e.Value.Value);
    }

    public async Task<AccountInfo> MeAsync(string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, AccountRoutes.Me.TrimStart('/'));
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(AccountsJson.Default.AccountInfo))!;
    }

    /// <summary>Sends a raw body to a player's record, for the refusals.</summary>
    public async Task<(int Status, ErrorResponse? Error)> PutDataRawAsync(string ticket, string accountId, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, AccountRoutes.UserData(accountId).TrimStart('/'))
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request);
        // The body is parsed as an error only on a failure status, so a 200 gives (200, null) and
        // a 400 gives 400 with the parsed error.
        var error = response.IsSuccessStatusCode ? null : await response.Content.ReadFromJsonAsync(AccountsJson.Default.ErrorResponse);
        return ((int)response.StatusCode, error);
    }

    public void Dispose() => http.Dispose();
}
