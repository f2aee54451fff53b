using Tamblor.Protocol.Tournament;

namespace Tamblor.Game.Constants;

/// <summary>The tournament backend's paths, form-field names and reply keys. Paths are appended to <see cref="TournamentBaseUrl"/>.</summary>
public static class GameConstant
{
    public static readonly string Question_json_name = TournamentRoutes.LeaderboardMember;
    public static readonly string Register_username_field = TournamentRoutes.AccountField;
    public static readonly string chechk_tuornament = "fazool";
    public static readonly string Register_URL = TournamentRoutes.Enter;
    public static readonly string Pauout_url = TournamentRoutes.Payout;
    public static readonly string payout_time_get = TournamentRoutes.PayoutTimeGet;
    public static readonly string payout_time_set = TournamentRoutes.PayoutTimeSet;
    public static readonly string reward = TournamentRoutes.Reward;
    public static readonly string leaderboard_name = TournamentRoutes.EnterNameField;
    public static readonly string leaderboard_playfab = TournamentRoutes.EnterAccountField;
    public static readonly string leaderboard_profilepic = TournamentRoutes.EnterPictureField;

    /// <summary>Scheme and host of the tournament backend, without a trailing slash; null: the game's own server.</summary>
    public static readonly string? TournamentBaseUrl = DeploymentSettings.Current.TournamentBaseUrl;
}
