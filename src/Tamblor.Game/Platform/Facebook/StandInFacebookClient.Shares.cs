/*
 * Shares a link by starting the share with a POST, opening its confirmation page in the browser
 * and polling until the player or the server settles it. ShareLink captures the instance, its
 * context and the token on the calling loop, then runs the stages on the thread pool and posts
 * back whatever touches the game. StartShareAsync yields either an id with a page address or an
 * error text, and WatchShareAsync yields the final result. The polling interval and the HTTP and
 * error helpers are shared with the rest of the class.
 */
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Platform.Facebook;

/// <summary>
/// Link shares at the stand-in: the share is started, its page opens in the browser where the player posts or
/// cancels it, and the share is watched until the page is answered or the share expires.
/// </summary>
public sealed partial class StandInFacebookClient
{
    public void ShareLink(Uri link, string title, string description, Action<FacebookShareResult> callback)
    {
        // The instance is looked up here because the pool thread below needs both its context for
        // posting and the object itself for OpenUrl.
        var game = GameInstance.Require();
        var context = game.Context;
        var token = CurrentAccessToken?.TokenString;
        if (token is null)
        {
            context.Post(_ => callback(new FacebookShareResult(null, false, "Not signed in with Facebook.")), null);
            return;
        }
        _ = Task.Run(async () =>
        {
            var (share, page, error) = await StartShareAsync(token, link, title, description).ConfigureAwait(false);
            // Without an id there is nothing to watch, so the callback gets the error and no page
            // is opened.
            if (share is null)
            {
                context.Post(_ => callback(new FacebookShareResult(null, false, error)), null);
                return;
            }
            // Opening the page is posted to the loop and not awaited, so polling may begin before
            // the browser shows it.
            context.Post(_ => game.OpenUrl(page!), null);
            var result = await WatchShareAsync(token, share).ConfigureAwait(false);
            context.Post(_ => callback(result), null);
        });
    }

    private async Task<(string? Share, string? Page, string? Error)> StartShareAsync(string token, Uri link, string title, string description)
    {
        try
        {
            // AbsoluteUri gives the escaped form of the link. A relative Uri throws
            // InvalidOperationException here, inside the try, and so comes back as a share that
            // could not be started.
            var (ok, status, text) = await CallAsync(HttpMethod.Post, SocialStandInRoutes.Shares.TrimStart('/'), token,
                new FormUrlEncodedContent(new Dictionary<string, string> { ["link"] = link.AbsoluteUri, ["title"] = title, ["description"] = description })).ConfigureAwait(false);
            if (!ok)
            {
                // The server's own message is preferred; the numeric status is shown only when
                // none can be read from the body.
                return (null, null, GraphErrorMessage(text) ?? $"The share was refused ({status}).");
            }
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // An id without a page address would leave the player nothing to confirm, so it is
            // refused here instead of being watched.
            return root.TryGetProperty("share", out var id) && root.TryGetProperty("confirm_url", out var page)
                ? (id.GetString(), page.GetString(), null)
                : (null, null, "The share answer has no share.");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            return (null, null, $"The share could not be started: {ex.Message}");
        }
    }

    private async Task<FacebookShareResult> WatchShareAsync(string token, string shareId)
    {
        while (true)
        {
            await Task.Delay(AppRequestPollInterval).ConfigureAwait(false);
            try
            {
                var (ok, status, text) = await CallAsync(HttpMethod.Get, SocialStandInRoutes.Share(shareId).TrimStart('/'), token).ConfigureAwait(false);
                if (!ok)
                {
                    // A refused poll is final: the share is reported as an error and not asked for
                    // again.
                    return new FacebookShareResult(null, false, GraphErrorMessage(text) ?? $"The share is gone ({status}).");
                }
                using var document = JsonDocument.Parse(text);
                var root = document.RootElement;
                switch (root.GetProperty("state").GetString())
                {
                    case "posted":
                        // "post_id" is optional, so a null PostId with no error and Cancelled
                        // false still means the share was posted. Callers must tell success by
                        // those two fields, not by the id.
                        return new FacebookShareResult(root.TryGetProperty("post_id", out var post) ? post.GetString() : null, false, null);
                    case "cancelled":
                        return new FacebookShareResult(null, true, null);
                    case "expired":
                        return new FacebookShareResult(null, false, "The share expired before it was posted.");
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // The share's id goes only to the log; the callback gets the exception's message,
                // and polling stops.
                log.Warning($"Watching share {shareId} failed: {ex.Message}");
                return new FacebookShareResult(null, false, $"The share could not be followed: {ex.Message}");
            }
        }
    }
}
