/*
 * Wraps one HttpClient bound to a server's base address, so tests can send account requests and
 * read typed answers. The verb helpers go through SendAsync, which builds the request and adds the
 * ticket; Read and ReadError then turn a response into a record or a failed assertion. GuestAsync
 * and RegisterAsync combine both halves into a sign-in. A response from a verb helper belongs to
 * the caller, who must dispose it.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;

namespace Tamblor.TestSupport;

/// <summary>Calls to a real server at a loopback address, in the server's own wire records.</summary>
public class ServerClient(Uri baseAddress) : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = baseAddress };

    public Uri BaseAddress => baseAddress;

    public HttpClient Http => http;

    /// <summary>
    /// T must be a type registered in AccountsJson: the body is written with that context's
    /// metadata, with no fallback to reflection.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync<T>(string path, T body, string? ticket = null) =>
        SendAsync(HttpMethod.Post, path, JsonContent.Create(body, AccountsJson.Default.GetTypeInfo(typeof(T))!), ticket);

    public Task<HttpResponseMessage> PutAsync<T>(string path, T body, string? ticket = null) =>
        SendAsync(HttpMethod.Put, path, JsonContent.Create(body, AccountsJson.Default.GetTypeInfo(typeof(T))!), ticket);

    public Task<HttpResponseMessage> GetAsync(string path, string? ticket = null) => SendAsync(HttpMethod.Get, path, null, ticket);

    public Task<HttpResponseMessage> DeleteAsync(string path, string? ticket = null) => SendAsync(HttpMethod.Delete, path, null, ticket);

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? content, string? ticket)
    {
        // Disposing the request disposes its content too, so a content object cannot be sent
        // twice.
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (ticket is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        }
        return await http.SendAsync(request);
    }

    public async Task<LoginResponse> GuestAsync(string? customId = null)
    {
        // Without an id a new GUID is sent, so two calls don't share one; pass the same id to
        // repeat a sign-in.
        using var response = await PostAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(customId ?? Guid.NewGuid().ToString()));
        return await Read<LoginResponse>(response);
    }

    public async Task<LoginResponse> RegisterAsync(string email, string password = "secret1", string? username = null)
    {
        using var response = await PostAsync(AccountRoutes.Register, new RegisterRequest(email, password, username));
        return await Read<LoginResponse>(response);
    }

    /// <summary>Reads a success body; on any other status fails with the body, which says why.</summary>
    public static async Task<T> Read<T>(HttpResponseMessage response)
    {
        // The body is read before the status is checked, so the assertion message can quote it.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        return (T)System.Text.Json.JsonSerializer.Deserialize(text, AccountsJson.Default.GetTypeInfo(typeof(T))!)!;
    }

    public static async Task<ErrorResponse> ReadError(HttpResponseMessage response, System.Net.HttpStatusCode expected)
    {
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == expected, $"expected {(int)expected}, got {(int)response.StatusCode}: {text}");
        var error = System.Text.Json.JsonSerializer.Deserialize(text, AccountsJson.Default.ErrorResponse)!;
        // An error whose message is null or blank fails the test even when the status matches.
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        return error;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            http.Dispose();
        }
    }
}
