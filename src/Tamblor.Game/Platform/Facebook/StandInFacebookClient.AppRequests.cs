/*
 * Sends a game invitation in three stages: a POST starts the request, the confirmation page opens
 * in the browser, and polling follows the request's state until it is settled. AppRequest runs the
 * stages on the thread pool and posts both the page opening and the callback to the instance's
 * loop. The two helpers turn expected network and JSON failures into results instead of throwing,
 * so that the caller hears of them through the same callback.
 */
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Platform.Facebook;

/// <summary>
/// App requests at the stand-in: the request is started, its page opens in the browser where the player sends or
/// cancels it, and the request is watched until the page is answered or the request expires.
/// </summary>
public sealed partial class StandInFacebookClient
{
    /// <summary>
    /// Sets the pause between polls for link shares as well as app requests.
    /// </summary>
    public static readonly TimeSpan AppRequestPollInterval = TimeSpan.FromSeconds(1);

    public void AppRequest(string message, IReadOnlyList<string> to, Action<FacebookAppRequestResult> callback)
    {
        var game = GameInstance.Require();
        var context = game.Context;
        // The token is read once, so starting and watching use the same login even if the current
        // token changes meanwhile.
        var token = CurrentAccessToken?.TokenString;
        if (token is null)
        {
            // Posted although this is still the caller's thread, so this failure arrives through
            // the loop like the other outcomes.
            context.Post(_ => callback(new FacebookAppRequestResult(null, false, "Not signed in with Facebook.")), null);
            return;
        }
        _ = Task.Run(async () =>
        {
            var (request, page, error) = await StartAppRequestAsync(token, message, to).ConfigureAwait(false);
            // A null request marks a failed start, and only then does the error hold a text;
            // otherwise the page address came with the request.
            if (request is null)
            {
                context.Post(_ => callback(new FacebookAppRequestResult(null, false, error)), null);
                return;
            }
            context.Post(_ => game.OpenUrl(page!), null);
            var result = await WatchAppRequestAsync(token, request).ConfigureAwait(false);
            context.Post(_ => callback(result), null);
        });
    }

    private async Task<(string? Request, string? Page, string? Error)> StartAppRequestAsync(string token, string message, IReadOnlyList<string> to)
    {
        try
        {
            // The friends' ids travel as one comma-separated field: "12" and "34" are sent as
            // "12,34".
            var (ok, status, text) = await CallAsync(HttpMethod.Post, SocialStandInRoutes.AppRequests.TrimStart('/'), token,
                new FormUrlEncodedContent(new Dictionary<string, string> { ["message"] = message, ["to"] = string.Join(',', to) })).ConfigureAwait(false);
            if (!ok)
            {
                return (null, null, GraphErrorMessage(text) ?? $"The app request was refused ({status}).");
            }
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // Both fields are needed, the id for watching and the address for the player to
            // answer, so an answer with only one counts as a failed start.
            return root.TryGetProperty("request", out var id) && root.TryGetProperty("confirm_url", out var page)
                ? (id.GetString(), page.GetString(), null)
                : (null, null, "The app request answer has no request.");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            // InvalidOperationException is what JsonElement throws for a value of the wrong kind,
            // such as an array at the root or a number where the id should be text.
            return (null, null, $"The app request could not be started: {ex.Message}");
        }
    }

    private async Task<FacebookAppRequestResult> WatchAppRequestAsync(string token, string requestId)
    {
        while (true)
        {
            // Waiting comes first because the page has only just been opened; it also spaces out
            // the polls, since an unsettled state comes straight back here.
            await Task.Delay(AppRequestPollInterval).ConfigureAwait(false);
            try
            {
                var (ok, status, text) = await CallAsync(HttpMethod.Get, SocialStandInRoutes.AppRequest(requestId).TrimStart('/'), token).ConfigureAwait(false);
                if (!ok)
                {
                    return new FacebookAppRequestResult(null, false, GraphErrorMessage(text) ?? $"The app request is gone ({status}).");
                }
                using var document = JsonDocument.Parse(text);
                // A state that matches no case leaves the switch and is polled again. A missing
                // "state" throws KeyNotFoundException and ends the watch below.
                switch (document.RootElement.GetProperty("state").GetString())
                {
                    case "sent":
                        return new FacebookAppRequestResult(requestId, false, null);
                    case "cancelled":
                        return new FacebookAppRequestResult(null, true, null);
                    case "expired":
                        return new FacebookAppRequestResult(null, false, "The app request expired before it was sent.");
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // One failed poll ends the watch, with no retry, and the player's later answer on
                // the page is not reported.
                log.Warning($"Watching app request {requestId} failed: {ex.Message}");
                return new FacebookAppRequestResult(null, false, $"The app request could not be followed: {ex.Message}");
            }
        }
    }
}
