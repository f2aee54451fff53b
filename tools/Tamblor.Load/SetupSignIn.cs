/*
 * Posts one guest sign-in over the caller's HttpClient and returns the parsed login, or throws a
 * LoadSetupException, which ScenarioCommand.RunAsync reports as one line with exit code 1.
 */
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Load;

/// <summary>The guest sign-in a scenario's setup needs before it connects; a refusal ends the setup.</summary>
internal static class SetupSignIn
{
    public static async Task<LoginResponse> GuestAsync(HttpClient http, string customId, CancellationToken cancellationToken)
    {
        using var response = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(customId),
            AccountsJson.Default.CustomIdLoginRequest, cancellationToken);
        if (!response.IsSuccessStatusCode)
        {
            // The response body goes into the message, so the server's own reason reaches the
            // console.
            throw new LoadSetupException(
                $"Guest sign-in of {customId} answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync(cancellationToken)}");
        }
        return (await response.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse, cancellationToken))!;
    }
}
