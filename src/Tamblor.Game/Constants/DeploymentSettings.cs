using System.Globalization;
using System.Text.Json;

namespace Tamblor.Game.Constants;

/// <summary>
/// Values that identify the product on outside services, chosen per deployment. Read from the JSON file named by
/// TAMBLOR_DEPLOYMENT (or tamblor.deployment.json beside the executable), then from TAMBLOR_* environment variables;
/// what neither sets keeps the development value. A value of the wrong form stops start-up with a clear message.
/// </summary>
public sealed record DeploymentSettings
{
    public const string FileVariable = "TAMBLOR_DEPLOYMENT";
    public const string DefaultFileName = "tamblor.deployment.json";

    private static readonly Lazy<DeploymentSettings> current = new(() => Load(Environment.GetEnvironmentVariable));

    /// <summary>The product's identifier in the store.</summary>
    public string AndroidPackageName { get; init; } = "com.tamblor.ludo";

    /// <summary>The account service's title id: 5 hexadecimal characters.</summary>
    public string TitleId { get; init; } = "7B1E4";

    /// <summary>The voice service's application id: 32 lower-case hexadecimal digits.</summary>
    public string VoiceAppId { get; init; } = "3f9c2a7e5d8b41c6a0e7f2d9b4c1a856";

    /// <summary>The chat service's application id: a GUID in its 36-character form.</summary>
    public string ChatAppId { get; init; } = "6d1f0c3a-8b2e-4f5a-9c7d-2e4b6a8f0d13";

    /// <summary>Scheme and host of the tournament backend, no trailing slash; unset: the game's own server.</summary>
    public string? TournamentBaseUrl { get; init; }

    /// <summary>The coin cheat phrase: 14 characters, letters and one colon. Unset disables it.</summary>
    public string? AddCoinsHackString { get; init; }

    /// <summary>The advert units: a publisher number and a unit number, ca-app-pub-{16 digits}/{10 digits}.</summary>
    public string BannerAdUnitId { get; init; } = "ca-app-pub-4862039175320468/2718406395";

    public string InterstitialAdUnitId { get; init; } = "ca-app-pub-4862039175320468/8150937264";

    public string RewardedVideoAdUnitId { get; init; } = "ca-app-pub-4862039175320468/5396281740";

    public static DeploymentSettings Current => current.Value;

    /// <summary>Reads the file and the environment through <paramref name="environment"/> and checks every value's form.</summary>
    public static DeploymentSettings Load(Func<string, string?> environment)
    {
        var path = environment(FileVariable);
        path = string.IsNullOrEmpty(path) ? Path.Combine(AppContext.BaseDirectory, DefaultFileName) : path;
        var settings = File.Exists(path) ? FromJson(File.ReadAllText(path), path) : new DeploymentSettings();
        settings = settings with
        {
            AndroidPackageName = environment("TAMBLOR_ANDROID_PACKAGE_NAME") ?? settings.AndroidPackageName,
            TitleId = environment("TAMBLOR_TITLE_ID") ?? settings.TitleId,
            VoiceAppId = environment("TAMBLOR_VOICE_APP_ID") ?? settings.VoiceAppId,
            ChatAppId = environment("TAMBLOR_CHAT_APP_ID") ?? settings.ChatAppId,
            TournamentBaseUrl = environment("TAMBLOR_TOURNAMENT_BASE_URL") ?? settings.TournamentBaseUrl,
            AddCoinsHackString = environment("TAMBLOR_ADD_COINS_PHRASE") ?? settings.AddCoinsHackString,
            BannerAdUnitId = environment("TAMBLOR_BANNER_AD_UNIT") ?? settings.BannerAdUnitId,
            InterstitialAdUnitId = environment("TAMBLOR_INTERSTITIAL_AD_UNIT") ?? settings.InterstitialAdUnitId,
            RewardedVideoAdUnitId = environment("TAMBLOR_REWARDED_VIDEO_AD_UNIT") ?? settings.RewardedVideoAdUnitId,
        };
        var problems = settings.Validate();
        if (problems.Count > 0)
        {
            throw new InvalidDataException("Deployment settings are invalid: " + string.Join("; ", problems));
        }
        return settings;
    }

    public static DeploymentSettings FromJson(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<DeploymentSettings>(json) ?? new DeploymentSettings();
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Deployment settings file {source} is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>One message per value whose form is wrong; secrets are named, never echoed.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (!IsPackageName(AndroidPackageName))
        {
            problems.Add($"AndroidPackageName '{AndroidPackageName}' is not a dotted store identifier");
        }
        if (TitleId is not { Length: 5 } || !TitleId.All(Uri.IsHexDigit))
        {
            problems.Add($"TitleId '{TitleId}' is not 5 hexadecimal characters");
        }
        if (VoiceAppId is not { Length: 32 } || !VoiceAppId.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            problems.Add($"VoiceAppId '{VoiceAppId}' is not 32 lower-case hexadecimal digits");
        }
        if (ChatAppId is not { Length: 36 } || !Guid.TryParseExact(ChatAppId, "D", out _))
        {
            problems.Add($"ChatAppId '{ChatAppId}' is not a 36-character GUID");
        }
        if (TournamentBaseUrl is not null && !IsBaseUrl(TournamentBaseUrl))
        {
            problems.Add($"TournamentBaseUrl '{TournamentBaseUrl}' is not an http(s) scheme and host without a path or trailing slash");
        }
        if (AddCoinsHackString is not null && !IsCheatPhrase(AddCoinsHackString))
        {
            problems.Add("AddCoinsHackString is not 14 characters of letters and one colon");
        }
        foreach (var (name, unit) in new[] { (nameof(BannerAdUnitId), BannerAdUnitId), (nameof(InterstitialAdUnitId), InterstitialAdUnitId), (nameof(RewardedVideoAdUnitId), RewardedVideoAdUnitId) })
        {
            if (!IsAdUnit(unit))
            {
                problems.Add($"{name} '{unit}' is not an advert unit ca-app-pub-<16 digits>/<10 digits>");
            }
        }
        return problems;
    }

    private static bool IsAdUnit(string? value) =>
        value is { Length: 38 } && value.StartsWith("ca-app-pub-", StringComparison.Ordinal) && value[27] == '/'
        && value[11..27].All(char.IsAsciiDigit) && value[28..].All(char.IsAsciiDigit);

    private static bool IsPackageName(string? value) =>
        !string.IsNullOrEmpty(value)
        && value.Split('.') is { Length: >= 2 } parts
        && parts.All(p => p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));

    private static bool IsBaseUrl(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && string.Equals(value, uri.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase);

    private static bool IsCheatPhrase(string value) =>
        value.Length == 14
        && value.Count(c => c == ':') == 1
        && value.All(c => c == ':' || char.IsLetter(c));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"package {AndroidPackageName}, title {TitleId}, tournament {TournamentBaseUrl ?? "the game's server"}, cheat phrase {(AddCoinsHackString is null ? "unset" : "set")}");
}
