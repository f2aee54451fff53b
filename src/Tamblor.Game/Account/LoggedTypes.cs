namespace Tamblor.Game.Account;

/// <summary>The remembered sign-in kinds and the local keys of sign-in.</summary>
public static class LoggedTypes
{
    public const string Key = "LoggedType";
    public const string Facebook = "Facebook";
    public const string Guest = "Guest";
    public const string EmailAccount = "EmailAccount";

    public const string InstallationIdKey = "unique_identifier";
    public const string EmailKey = "email_account";

    /// <summary>Where earlier versions kept the password in plain preferences; moved to protected storage on first read.</summary>
    public const string LegacyPasswordKey = "password";

    public const string FacebookIdKey = "FacebookID";
    public const string AvatarUrlKey = "PlayerAvatarUrl";
}
