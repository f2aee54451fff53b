namespace Tamblor.Game.Platform;

/// <summary>
/// The tournament backend's six requests for the signed-in account. Each is sent once, never retried, and
/// answers once on the loop of the instance that sent it. A reply is the backend's text; a request that got no
/// reply (no network, no session, a refusal) answers the empty text, and the listing null.
/// </summary>
public interface ITournamentBackend
{
    /// <summary>Enters the leaderboard under <paramref name="name"/> with a picture address or avatar name.</summary>
    void EnterLeaderboard(string name, string picture, Action<string> onReply);

    /// <summary>The rank of a finished tournament as text, or "error".</summary>
    void CheckReward(Action<string> onReply);

    /// <summary>The last payout time the backend keeps, or "error" when it has none.</summary>
    void GetPayoutTime(Action<string> onReply);

    void SetPayoutTime(string time, Action<string> onReply);

    /// <summary>A JSON object whose "statusCode" is "ACCEPTED" when the payout was ordered.</summary>
    void RequestPayout(int amount, string phone, Action<string> onReply);

    /// <summary>The leaderboard's JSON, or null when no reply arrived.</summary>
    void GetLeaderboard(Action<string?> onReply);
}
