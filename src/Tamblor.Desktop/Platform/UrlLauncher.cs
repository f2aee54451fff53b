using System.Diagnostics;
using Tamblor.Engine;

namespace Tamblor.Desktop.Platform;

/// <summary>
/// Opens web and mail links in the user's default application. Only absolute http, https and mailto links
/// are passed on, as a single argument and never through a shell, so a link cannot become a command, a
/// local file or an option of the opener.
/// </summary>
internal static class UrlLauncher
{
    public static bool IsAllowed(string url, out Uri uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri!)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public static void Open(string url, Logger log)
    {
        if (!IsAllowed(url, out var uri))
        {
            log.Warning($"Not opening {url}: only http, https and mailto links are opened.");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(uri.AbsoluteUri));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
