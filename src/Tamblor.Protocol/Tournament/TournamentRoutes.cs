namespace Tamblor.Protocol.Tournament;

/// <summary>
/// The tournament backend's paths, form fields, query keys and reply texts. Every request also carries the
/// session ticket in <c>Authorization: Bearer</c>; the id field must name the ticket's account.
/// </summary>
public static class TournamentRoutes
{
    public const string Enter = "/Ludo/OrvantaTornament/Enter_leaderBoard.php";
    public const string Reward = "/Ludo/OrvantaTornament/Check_reward.php";
    public const string PayoutTimeGet = "/Ludo/OrvantaTornament/check_payout_time.php";
    public const string PayoutTimeSet = "/Ludo/OrvantaTornament/payout_time.php";
    public const string Payout = "/Ludo/Php/generate_payout_order7.php";
    public const string Leaderboard = "/Ludo/OrvantaTornament/Get_All_Leaderboard.php";

    public const string EnterAccountField = "playfab";
    public const string EnterNameField = "name";
    public const string EnterPictureField = "profile_pic";
    public const string AccountField = "email";
    public const string TimeField = "time";
    public const string AmountKey = "amount";
    public const string PayoutAccountKey = "playid";
    public const string PhoneKey = "phone";

    /// <summary>The text form of a last payout time: 24-hour clock, local time of the device that wrote it.</summary>
    public const string PayoutTimePattern = "HH:mm:ss MM/dd/yyyy";

    /// <summary>The reply of a request the backend could not serve (no tournament, no reward, no payout time).</summary>
    public const string Error = "error";

    /// <summary>The entry's reply when the name or picture reference is not accepted.</summary>
    public const string EntryRefused = "error1";

    public const string LeaderboardMember = "Orvanta_leaderboard";
    public const string StatusCodeMember = "statusCode";
    public const string Accepted = "ACCEPTED";
}
