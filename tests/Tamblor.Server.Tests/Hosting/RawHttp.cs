/*
 * Talks to the server over a bare TCP socket, so a test decides each byte of the request. Head
 * builds the start of a request, SendAsync sends a whole one and returns the raw answer, and
 * DropMidBodyAsync breaks off halfway. SendAsync uses IsComplete to stop as soon as the announced
 * body has arrived.
 */
using System.Net.Sockets;
using System.Text;

namespace Tamblor.Server.Tests.Hosting;

/// <summary>HTTP/1.1 written by hand, for the requests no well-behaved client library would send.</summary>
internal static class RawHttp
{
    /// <summary>Sends the bytes as they are and reads the answer until the server closes or 5 s pass.</summary>
    public static async Task<string> SendAsync(Uri server, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        var answer = new StringBuilder();
        var buffer = new byte[8192];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
            {
                answer.Append(Encoding.UTF8.GetString(buffer, 0, read));
                if (IsComplete(answer.ToString()))
                {
                    break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // A timeout or a reset ends up as a note in the returned text, after whatever was
            // received, so the caller can assert on it instead of catching an exception.
            answer.Append("[no more within 5 s]");
        }
        catch (IOException ex)
        {
            answer.Append($"[connection reset: {ex.Message}]");
        }
        return answer.ToString();
    }

    /// <summary>Sends the head and part of the body it announces, then drops the connection.</summary>
    public static async Task DropMidBodyAsync(Uri server, string head, string partOfBody)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        await client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(head + partOfBody));
        // Gives the server time to read the partial body before the connection goes away.
        await Task.Delay(200);
        // Lingering for zero seconds makes the close on dispose send a reset instead of an orderly
        // end.
        client.Client.LingerState = new LingerOption(true, 0);
    }

    /// <summary>
    /// Ends after the last header line without the empty line that closes the head, so the caller
    /// must add "\r\n" before the body.
    /// </summary>
    public static string Head(Uri server, string method, string path, string contentType, params string[] headers) =>
        $"{method} {path} HTTP/1.1\r\nHost: {server.Authority}\r\nContent-Type: {contentType}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}";

    /// <summary>
    /// With the blank line at index 40 and Content-Length: 5, the answer is complete at 49
    /// characters, as 49 - 40 - 4 = 5. Without a Content-Length it never counts as complete, and
    /// reading goes on until close or timeout.
    /// </summary>
    private static bool IsComplete(string answer)
    {
        var end = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0)
        {
            return false;
        }
        var head = answer[..end];
        var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        return length is not null && answer.Length - end - 4 >= int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
