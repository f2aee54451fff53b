namespace Tamblor.Game.Account;

/// <summary>Why the coins changed, as the server's coin log keeps it.</summary>
public static class CoinReasons
{
    public const string Fee = "fee";
    public const string Prize = "prize";
    public const string Wheel = "wheel";
    public const string Store = "store";
    public const string Video = "video";
    public const string Link = "link";
    public const string Invite = "invite";
    public const string Share = "share";
    public const string Cheat = "cheat";
    public const string Other = "other";
}
