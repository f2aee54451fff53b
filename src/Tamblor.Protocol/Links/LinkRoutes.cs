namespace Tamblor.Protocol.Links;

/// <summary>Paths of the deep-link service. Creating links, claiming a referral and the history need a session ticket.</summary>
public static class LinkRoutes
{
    public const string Links = "/api/links";
    public const string CreditHistory = "/api/links/credit-history";

    /// <summary>Short addresses are {public base}/l/{code}: short enough to read out, opened by any browser.</summary>
    public const string ShortPrefix = "/l/";

    public static string Link(string code) => $"{Links}/{Uri.EscapeDataString(code)}";

    public static string Referral(string code) => $"{Link(code)}/referral";

    /// <summary>The history of the given account (the caller's own when null); another account's is refused.</summary>
    public static string History(string? identity) =>
        identity is null ? CreditHistory : $"{CreditHistory}?identity={Uri.EscapeDataString(identity)}";

    /// <summary>The code of a short address of this service, or null when the address is not one.</summary>
    public static string? CodeOf(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            return null;
        }
        var path = uri.AbsolutePath;
        if (!path.StartsWith(ShortPrefix, StringComparison.Ordinal))
        {
            return null;
        }
        var code = path[ShortPrefix.Length..];
        return LinkCode.IsWellFormed(code) ? code : null;
    }
}
