namespace Tamblor.Server.Tournament;

internal static class TournamentRules
{
    public const int MaxNameLength = 60;
    public const int MaxEntryNameLength = 25;
    public const int MaxPictureLength = 300;
    public const int MaxTimeTextLength = 19;
    public const int MaxPhoneLength = 32;

    /// <summary>Record keys the game writes at the end of every match it plays online.</summary>
    public const string EarningsKey = "TotalEarnings";
    public const string GamesKey = "GamesPlayed";
    public const string CoinsKey = "Coins";
}
