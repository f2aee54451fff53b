/*
 * Checks the address, then downloads and decodes on the thread pool, so neither the network nor
 * the pixel work holds up the loop. Results and handled failures are posted to the context of the
 * instance that called Load.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Platform.Pictures;

/// <summary>Downloads a picture by address off the loop and hands the texture to the loop.</summary>
public static class WebPictures
{
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // A longer wait or a body above MaxBytes makes the download throw, and the catch in Load
        // reports it through onFailed.
        Timeout = TimeSpan.FromSeconds(20),
        MaxResponseContentBufferSize = MaxBytes,
    };

    public static void Load(string url, Action<Texture> onLoaded, Action<string> onFailed)
    {
        var context = GameInstance.Require().Context;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            // Posted like the other failures, so callers get a bad address the same way as a
            // failed download.
            context.Post(_ => onFailed($"\"{url}\" is not a web address."), null);
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                var bytes = await http.GetByteArrayAsync(address).ConfigureAwait(false);
                var texture = PngDecoder.Decode(bytes);
                context.Post(_ => onLoaded(texture), null);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidDataException or EndOfStreamException)
            {
                context.Post(_ => onFailed(ex.Message), null);
            }
        });
    }
}
