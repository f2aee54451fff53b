using System.Text.Json;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Platform;

/// <summary>What the game's server said when it refused a request: its error body, or failing that its status.</summary>
internal static class ServerErrorText
{
    public static async Task<string> ReadAsync(HttpResponseMessage response, Func<ErrorResponse, string> describe)
    {
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        try
        {
            if (JsonSerializer.Deserialize(text, AccountsJson.Default.ErrorResponse) is { Message.Length: > 0 } error)
            {
                return describe(error);
            }
        }
        catch (JsonException)
        {
            // Not the server's error shape (a proxy's page, say): the status says enough.
        }
        return $"The server answered {(int)response.StatusCode} {response.ReasonPhrase}.";
    }
}
