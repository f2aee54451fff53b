/*
 * Holds where the server listens, where it keeps its data and which address players are given. The
 * configured strings stay as they are, and UrlList and FullDataFolder work out the usable form on
 * each read. Validate adds the address rules that annotations cannot express.
 */
using System.ComponentModel.DataAnnotations;
using Tamblor.Server.Hosting.Settings;

namespace Tamblor.Server.Hosting;

/// <summary>Section "Server".</summary>
internal sealed class ServerSettings : IValidatableObject
{
    public const string Section = "Server";

    /// <summary>Listening addresses, separated by ";".</summary>
    [Required]
    public string Urls { get; set; } = ServerOptions.DefaultUrl;

    public string? DataFolder { get; set; }

    /// <summary>Address players reach the server at, used in e-mailed links; default the first listening address.</summary>
    public string? PublicBaseAddress { get; set; }

    /// <summary>
    /// A relative folder is resolved against the process's current directory, not the program's
    /// folder.
    /// </summary>
    public string FullDataFolder => Path.GetFullPath(string.IsNullOrWhiteSpace(DataFolder) ? DefaultDataFolder() : DataFolder);

    /// <summary>
    /// Blank parts are dropped, so "a; ;b" gives a and b, and ";" alone gives an empty list, which
    /// Validate refuses.
    /// </summary>
    public IReadOnlyList<string> UrlList => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// With the Create option a missing base folder is made; without it GetFolderPath would return
    /// an empty string and the path would become relative.
    /// </summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tamblor", "server");

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        // Required already reports an empty value, and a second message would only repeat it.
        if (string.IsNullOrWhiteSpace(Urls))
        {
            yield break;
        }
        var wrong = UrlList.Where(url => !IsListenAddress(url)).ToList();
        if (UrlList.Count == 0 || wrong.Count > 0)
        {
            // Quotes only the refused entries; for ";" there are none to quote, so the bracket is
            // left out.
            var seen = wrong.Count > 0 ? $" (not \"{string.Join(";", wrong)}\")" : "";
            yield return new ValidationResult($"must be http:// or https:// addresses without a path, separated by \";\"{seen}", [nameof(Urls)]);
        }
        if (!string.IsNullOrWhiteSpace(PublicBaseAddress) && !SettingRules.IsHttpAddress(PublicBaseAddress))
        {
            yield return new ValidationResult("must be an absolute http:// or https:// address", [nameof(PublicBaseAddress)]);
        }
    }

    // Kestrel also takes * and + for "every interface", and no path.
    private static bool IsListenAddress(string url) =>
        Uri.TryCreate(url.Replace("://*", "://localhost", StringComparison.Ordinal).Replace("://+", "://localhost", StringComparison.Ordinal), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.AbsolutePath == "/";
}
