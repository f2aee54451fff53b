using System.Text.Encodings.Web;

namespace Tamblor.Server.Hosting;

/// <summary>
/// The server's few HTML pages: one small layout, never cached, never framed, a referrer only to this server
/// (links carry tokens). A no-referrer policy would make the browser post the page's own forms with
/// "Origin: null", which the origin check cannot tell from another site's page.
/// </summary>
internal static class HtmlPage
{
    public static string Encode(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    public static IResult Render(HttpContext context, string title, string body, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "same-origin";
        headers["X-Frame-Options"] = "DENY";
        headers["X-Content-Type-Options"] = "nosniff";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'; form-action 'self' http://127.0.0.1:* http://localhost:* http://[::1]:*; frame-ancestors 'none'";
        var html = $$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{Encode(title)}}</title>
            <style>
            body { font-family: "DejaVu Sans", Arial, sans-serif; background: #1b3a5c; color: #222; margin: 0; }
            main { max-width: 420px; margin: 48px auto; background: #fff; border-radius: 12px; padding: 28px; }
            h1 { font-size: 22px; margin-top: 0; color: #1b3a5c; }
            label { display: block; margin: 14px 0 4px; font-size: 14px; }
            input { width: 100%; box-sizing: border-box; padding: 10px; font-size: 16px; border: 1px solid #999; border-radius: 6px; }
            button { margin-top: 20px; width: 100%; padding: 12px; font-size: 16px; background: #2e7d32; color: #fff; border: 0; border-radius: 6px; }
            .error { color: #b00020; }
            .token { word-break: break-all; font-family: monospace; background: #eee; padding: 8px; }
            </style>
            </head>
            <body><main>
            <h1>{{Encode(title)}}</h1>
            {{body}}
            </main></body>
            </html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }
}
