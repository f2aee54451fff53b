using Tamblor.Server.Hosting;
using Tamblor.Server.Links.Entities;

namespace Tamblor.Server.Links;

/// <summary>
/// What a browser shows for a short link: the shared content, the private room's code to type in, and how to get
/// the game and open the link with it. Every text from the link's maker is encoded.
/// </summary>
internal static class LinkPage
{
    public static IResult Render(HttpContext http, ShortLink link, Uri address, string? downloadAddress)
    {
        var room = link.RoomCode is null ? "" : $"""
            <p>Private room code:</p>
            <p class="token" style="font-size: 28px; text-align: center; letter-spacing: 4px;">{HtmlPage.Encode(link.RoomCode)}</p>
            <p>In Tamblor choose <b>Private table</b>, then <b>Join</b>, and type this code.</p>
            """;
        var download = string.IsNullOrWhiteSpace(downloadAddress)
            ? "<p>Install Tamblor on your computer and start it once with this link, so the friend who shared it is thanked:</p>"
            : $"""<p><a href="{HtmlPage.Encode(downloadAddress)}">Download Tamblor</a>, then start it once with this link, so the friend who shared it is thanked:</p>""";
        var body = $"""
            {(link.Description.Length == 0 ? "" : $"<p>{HtmlPage.Encode(link.Description)}</p>")}
            {room}
            {download}
            <p class="token">tamblor --link {HtmlPage.Encode(address.ToString())}</p>
            """;
        return HtmlPage.Render(http, link.Title, body);
    }
}
