/*
 * Signs the player in to Facebook through a prompt and a token endpoint, and reads the Graph API
 * under the resulting token. Init restores a remembered token from the secret store;
 * LogInWithReadPermissions asks for credentials until a token is granted or the prompt hands back
 * none. A granted token becomes CurrentAccessToken, which API then sends with its calls. Network
 * and storage work runs on pool threads, and results are posted back to the game's context, where
 * the callbacks run and the public state is set.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Game.Platform.Secrets;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Platform.Facebook;

/// <summary>
/// The Facebook client against the server's social login stand-in: the in-game sign-in screen asks for the
/// social account, the token endpoint answers an access token, and Graph reads go to the stand-in's Graph API.
/// The token is kept in protected storage so later runs sign in again without asking.
/// </summary>
public sealed partial class StandInFacebookClient : IFacebookClient, IDisposable
{
    public const string TokenSecretName = "facebook_access_token";
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient http;
    private readonly ISecretStore secrets;
    private readonly Logger log;
    /// <summary>
    /// Set by Init and called around a login: false before the prompt is asked, true once the login
    /// has ended.
    /// </summary>
    private Action<bool>? onHideUnity;
    /// <summary>
    /// Allows one login at a time. It is set before the prompt is asked and cleared when the login
    /// finishes.
    /// </summary>
    private bool loginRunning;

    public StandInFacebookClient(Uri serverAddress, ISecretStore secrets, Logger log, HttpMessageHandler? handler = null)
    {
        this.secrets = secrets;
        this.log = log;
        // The default handler retires pooled connections after five minutes, so a long session
        // picks up address changes. A handler passed in replaces it whole.
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = RequestTimeout,
        };
    }

    public bool IsInitialized { get; private set; }

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>
    /// Needs a running GameInstance, whose context is captured here, before the work moves to a
    /// pool thread. onInitComplete runs later on that context, also when no token could be
    /// restored.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        this.onHideUnity = onHideUnity;
        var context = GameInstance.Require().Context;
        _ = Task.Run(async () =>
        {
            FacebookAccessToken? token = null;
            try
            {
                token = Decode(await secrets.ReadAsync(TokenSecretName).ConfigureAwait(false));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecretStoreException)
            {
                // An unreadable store counts as no remembered login: the token stays null and
                // initialization still completes.
                log.Warning($"The remembered Facebook login could not be read: {ex.Message}");
            }
            context.Post(_ =>
            {
                // A token whose expiry has passed is dropped here, so the player counts as signed
                // out. One that expires later in the run stays in the property, since the check
                // happens only at this point.
                CurrentAccessToken = token is not null && token.ExpirationTime > DateTimeOffset.UtcNow ? token : null;
                IsInitialized = true;
                onInitComplete();
            }, null);
        });
    }

    public void ActivateApp() => log.Info("Facebook: app activated.");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback)
    {
        var game = GameInstance.Require();
        var prompt = FacebookClients.Prompt;
        if (prompt is null)
        {
            // Posted instead of called directly, so the callback does not run before this method
            // has returned, just as with a real login.
            game.Context.Post(_ => callback(new FacebookLoginResult(null, false, "No Facebook sign-in screen is open.")), null);
            return;
        }
        if (loginRunning)
        {
            game.Context.Post(_ => callback(new FacebookLoginResult(null, false, "A Facebook login is already running.")), null);
            return;
        }
        loginRunning = true;
        onHideUnity?.Invoke(false);
        AskOnce(prompt, permissions, result =>
        {
            // The flag is cleared and the prompt closed before the caller hears the result, so the
            // callback may start another login at once.
            loginRunning = false;
            prompt.Close();
            onHideUnity?.Invoke(true);
            callback(result);
        });
    }

    /// <summary>
    /// The token is read on the calling thread, so a login that finishes while the request is out
    /// does not change it. Without a token the call goes out with no Authorization header.
    /// </summary>
    public void API(string query, Action<FacebookGraphResult> callback)
    {
        var context = GameInstance.Require().Context;
        var token = CurrentAccessToken?.TokenString;
        // Both parts lose their leading slash and are joined by one, which keeps the address
        // relative to BaseAddress: a base of "/g" and a query of "/me" give "g/me".
        var address = SocialStandInRoutes.GraphBase.TrimStart('/') + "/" + query.TrimStart('/');
        _ = Task.Run(async () =>
        {
            FacebookGraphResult result;
            try
            {
                var (ok, status, text) = await CallAsync(HttpMethod.Get, address, token).ConfigureAwait(false);
                // On a refusal the raw text is passed on together with an error, taken from the
                // answer's own message or else from the status number.
                result = ok
                    ? new FacebookGraphResult(text, null)
                    : new FacebookGraphResult(text, GraphErrorMessage(text) ?? $"The Graph API answered {status}.");
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                // HttpClient reports its own timeout as TaskCanceledException, so a call that runs
                // past RequestTimeout ends here like a lost connection.
                result = new FacebookGraphResult(null, $"The Graph API cannot be reached: {ex.Message}");
            }
            context.Post(_ => callback(result), null);
        });
    }

    public void Dispose() => http.Dispose();

    /// <summary>Sends one call under the access token, when there is one, and reads its answer whole.</summary>
    private async Task<(bool Ok, int Status, string Text)> CallAsync(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        return (response.IsSuccessStatusCode, (int)response.StatusCode, text);
    }

    /// <summary>
    /// One round of asking. A refused attempt shows its error and calls this method again with the
    /// same finish, so finish runs only on a granted token or on null credentials.
    /// </summary>
    private void AskOnce(ISocialLoginPrompt prompt, IReadOnlyList<string> permissions, Action<FacebookLoginResult> finish)
    {
        var context = GameInstance.Require().Context;
        prompt.Ask(credentials =>
        {
            if (credentials is null)
            {
                // Null credentials end the login without an error text; the true tells this apart
                // from a failure.
                finish(new FacebookLoginResult(null, true, null));
                return;
            }
            prompt.ShowBusy(true);
            _ = Task.Run(async () =>
            {
                var (token, error) = await RequestTokenAsync(credentials, permissions).ConfigureAwait(false);
                context.Post(_ =>
                {
                    prompt.ShowBusy(false);
                    if (token is null)
                    {
                        // The error is shown before the prompt is asked again, and the login stays
                        // marked as running through the retries.
                        prompt.ShowError(error ?? "The sign-in failed.");
                        AskOnce(prompt, permissions, finish);
                        return;
                    }
                    CurrentAccessToken = token;
                    finish(new FacebookLoginResult(token, false, null));
                }, null);
            });
        });
    }

    /// <summary>
    /// Returns either a token or an error text for the player, never both. Network failures and
    /// unreadable answers become texts here, so AskOnce can show them and ask again.
    /// </summary>
    private async Task<(FacebookAccessToken? Token, string? Error)> RequestTokenAsync(SocialCredentials credentials, IReadOnlyList<string> permissions)
    {
        try
        {
            using var response = await http.PostAsJsonAsync(
                SocialStandInRoutes.Token.TrimStart('/'),
                new SocialTokenRequest(credentials.Email, credentials.Password, string.IsNullOrWhiteSpace(credentials.Name) ? null : credentials.Name.Trim()),
                AccountsJson.Default.SocialTokenRequest).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var error = await ReadErrorAsync(response).ConfigureAwait(false);
                log.Info($"Facebook sign-in refused: {error}");
                return (null, error);
            }
            var answer = await response.Content.ReadFromJsonAsync(AccountsJson.Default.SocialTokenResponse).ConfigureAwait(false)
                ?? throw new JsonException("The token endpoint answered an empty body.");
            // When the answer lists no scopes, the requested permissions are taken as granted.
            var granted = answer.GrantedScopes.Count > 0 ? answer.GrantedScopes : permissions;
            // The lifetime in seconds becomes a fixed moment on this device's clock: 3600 received
            // at 12:00 UTC expires at 13:00 UTC. Init compares against that moment in a later run.
            var token = new FacebookAccessToken(answer.AccessToken, answer.UserId, granted, DateTimeOffset.UtcNow.AddSeconds(answer.ExpiresIn));
            await RememberAsync(token).ConfigureAwait(false);
            return (token, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            log.Warning($"Facebook sign-in could not reach the network: {ex.Message}");
            return (null, "Facebook cannot be reached. Check your connection and try again.");
        }
        catch (JsonException ex)
        {
            log.Warning($"Facebook sign-in answer unreadable: {ex.Message}");
            return (null, "Facebook sent an answer that cannot be read.");
        }
    }

    /// <summary>
    /// A storage failure is only logged: the login at hand still succeeds, but the token is not
    /// there for the next run.
    /// </summary>
    private async Task RememberAsync(FacebookAccessToken token)
    {
        try
        {
            await secrets.WriteAsync(TokenSecretName, Encode(token)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecretStoreException)
        {
            log.Warning($"The Facebook login could not be remembered; the next run asks again: {ex.Message}");
        }
    }

    /// <summary>
    /// Prefers the message in the error body. A body that is not JSON, or has no message, gives a
    /// text with the status number instead.
    /// </summary>
    private static async Task<string> ReadErrorAsync(HttpResponseMessage response)
    {
        try
        {
            var body = await response.Content.ReadFromJsonAsync(AccountsJson.Default.ErrorResponse).ConfigureAwait(false);
            if (body is not null && !string.IsNullOrEmpty(body.Message))
            {
                return body.Message;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return $"The sign-in failed ({(int)response.StatusCode}): {ex.Message}";
        }
        return $"The sign-in failed ({(int)response.StatusCode}).";
    }

    /// <summary>
    /// Looks for the message inside the "error" object. Null means there is none, or the text is
    /// not JSON, and API then words the error itself.
    /// </summary>
    private static string? GraphErrorMessage(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.TryGetProperty("error", out var error) && error.TryGetProperty("message", out var message)
                ? message.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Four lines in the order Decode expects: token, user id, expiry in Unix seconds, permissions
    /// joined by commas. For example "abc", "42", "1700000000" and "email,friends".
    /// </summary>
    private static string Encode(FacebookAccessToken token) =>
        string.Join('\n', token.TokenString, token.UserId, token.ExpirationTime.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), string.Join(',', token.Permissions));

    private static FacebookAccessToken? Decode(string? text)
    {
        var parts = text?.Split('\n');
        // Text that does not split into exactly four lines, or whose third line is not a whole
        // number, counts as no token; so does null.
        if (parts is not { Length: 4 } || !long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var expires))
        {
            return null;
        }
        // A token stored without permissions has an empty fourth line, which gives an empty list
        // rather than one with a blank entry.
        return new FacebookAccessToken(parts[0], parts[1], parts[3].Split(',', StringSplitOptions.RemoveEmptyEntries), DateTimeOffset.FromUnixTimeSeconds(expires));
    }
}
