namespace Tamblor.Game.Constants;

/// <summary>The tournament backend's paths, form-field names and reply keys. Paths are appended to <see cref="TournamentBaseUrl"/>.</summary>
public static class GameConstant
{
    public static readonly string Question_json_name = "Orvanta_leaderboard";
    public static readonly string Register_username_field = "email";
    public static readonly string chechk_tuornament = "fazool";
    public static readonly string Register_URL = "/Ludo/OrvantaTornament/Enter_leaderBoard.php";
    public static readonly string Pauout_url = "/Ludo/Php/generate_payout_order7.php";
    public static readonly string payout_time_get = "/Ludo/OrvantaTornament/check_payout_time.php";
    public static readonly string payout_time_set = "/Ludo/OrvantaTornament/payout_time.php";
    public static readonly string reward = "/Ludo/OrvantaTornament/Check_reward.php";
    public static readonly string leaderboard_name = "name";
    public static readonly string leaderboard_playfab = "playfab";
    public static readonly string leaderboard_profilepic = "profile_pic";

    /// <summary>Scheme and host of the tournament backend, without a trailing slash.</summary>
    public static readonly string TournamentBaseUrl = DeploymentSettings.Current.TournamentBaseUrl;
}
