using System.ComponentModel.DataAnnotations;
using Tamblor.Server.Hosting.Settings;
using Tamblor.Server.Security;

namespace Tamblor.Server.Ads;

/// <summary>Section "Ads": the house adverts and the rules of rewarded videos.</summary>
internal sealed class AdSettings : IValidatableObject
{
    public const string Section = "Ads";
    public const int MaxTitleLength = 40;
    public const int MaxTextLength = 160;
    public const int MaxCallLength = 24;

    public static readonly IReadOnlySet<string> Arts = new HashSet<string>(StringComparer.Ordinal) { "dice", "coins", "wheel", "trophy", "friends" };

    /// <summary>The adverts served, by name, in the order of their names; each is shown in turn.</summary>
    public Dictionary<string, HouseAdvert> HouseAdverts { get; set; } = new(StringComparer.Ordinal)
    {
        ["1-wheel"] = new() { Title = "Spin the Fortune Wheel", Text = "A free spin every few hours. Give it a turn and win coins!", CallToAction = "Spin now", Art = "wheel", Background = "#3B1F8C", Accent = "#FFC93C", Ink = "#FFFFFF" },
        ["2-friends"] = new() { Title = "Play with your friends", Text = "Make a private table, share its code and race your friends home.", CallToAction = "Invite friends", Art = "friends", Background = "#0E7C66", Accent = "#FFE066", Ink = "#FFFFFF" },
        ["3-master"] = new() { Title = "Try Master mode", Text = "Build joints, block the track and capture before you may go home.", CallToAction = "Play Master", Art = "dice", Background = "#B3261E", Accent = "#FFD6A5", Ink = "#FFFFFF" },
        ["4-coins"] = new() { Title = "Coins for a video", Text = "Watch a short video in the menu and 250 coins are yours.", CallToAction = "Watch", Art = "coins", Background = "#1F4FA8", Accent = "#FFC93C", Ink = "#FFFFFF" },
        ["5-cup"] = new() { Title = "Join the tournament", Text = "Win matches, climb the leaderboard and take the cup.", CallToAction = "Enter", Art = "trophy", Background = "#5A2A82", Accent = "#7CE0C3", Ink = "#FFFFFF" },
    };

    /// <summary>Coins a watched rewarded video credits.</summary>
    [Range(1, 1_000_000)]
    public int RewardCoins { get; set; } = 250;

    /// <summary>How long a rewarded video plays; its reward is not redeemed sooner after the video was served.</summary>
    [Range(1, 120)]
    public int VideoSeconds { get; set; } = 15;

    /// <summary>How long an interstitial shows before it can be closed.</summary>
    [Range(1, 60)]
    public int InterstitialCloseSeconds { get; set; } = 5;

    /// <summary>Rewarded videos one account may be served within an hour, across all servers.</summary>
    [Range(1, 10_000)]
    public int RewardedPerHour { get; set; } = 20;

    /// <summary>How long a served video's reward can be redeemed, so that a game that stopped redeems it at its next start.</summary>
    [Range(1, 24 * 30)]
    public int ViewTokenHours { get; set; } = 48;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (HouseAdverts.Count == 0)
        {
            yield return new ValidationResult("needs at least one house advert", [nameof(HouseAdverts)]);
        }
        foreach (var (name, ad) in HouseAdverts)
        {
            if (ad.Problem() is { } problem)
            {
                yield return new ValidationResult(problem, [$"{nameof(HouseAdverts)}:{name}"]);
            }
        }
    }
}

/// <summary>One house advert as data: the game draws it with its picture, colours and texts.</summary>
internal sealed class HouseAdvert
{
    public string? Title { get; set; }
    public string? Text { get; set; }
    public string? CallToAction { get; set; }

    /// <summary>Where the call to action leads; empty: it only closes the advert.</summary>
    public string? Address { get; set; }

    public string? Art { get; set; }
    public string? Background { get; set; }
    public string? Accent { get; set; }
    public string? Ink { get; set; }

    public string? Problem()
    {
        if (!IsText(Title, AdSettings.MaxTitleLength) || !IsText(Text, AdSettings.MaxTextLength) || !IsText(CallToAction, AdSettings.MaxCallLength))
        {
            return $"needs a Title (up to {AdSettings.MaxTitleLength}), a Text (up to {AdSettings.MaxTextLength}) and a CallToAction (up to {AdSettings.MaxCallLength} characters), {DisplayText.Refused}";
        }
        if (Art is null || !AdSettings.Arts.Contains(Art))
        {
            return "Art must be one of " + string.Join(", ", AdSettings.Arts.Order(StringComparer.Ordinal));
        }
        if (!IsColour(Background) || !IsColour(Accent) || !IsColour(Ink))
        {
            return "Background, Accent and Ink must be colours written #RRGGBB";
        }
        return !string.IsNullOrEmpty(Address) && !SettingRules.IsHttpAddress(Address) ? "Address must be an absolute http:// or https:// address" : null;
    }

    private static bool IsText(string? text, int max) => text is { Length: > 0 } && text.Length <= max && text.Trim() == text && DisplayText.IsClean(text);

    private static bool IsColour(string? text) => text is { Length: 7 } && text[0] == '#' && text[1..].All(char.IsAsciiHexDigit);
}
