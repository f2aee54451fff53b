namespace Tamblor.Server.Accounts.Limits;

/// <summary>The kinds of call after sign-in that count against an account's limits.</summary>
internal enum AccountCall
{
    /// <summary>Every call with a ticket.</summary>
    Any,

    /// <summary>Writes of the player's record.</summary>
    PlayerDataWrite,

    /// <summary>Requests to the tournament backend.</summary>
    Tournament,

    /// <summary>Payout orders.</summary>
    Payout,
}

/// <summary>Endpoint metadata: the call counts against this limit of the account as well as against <see cref="AccountCall.Any"/>.</summary>
internal sealed record AccountCallLimit(AccountCall Call);

/// <summary>A share of an account's calls in the current window: <see cref="Tokens"/> calls, usable for <see cref="Remaining"/>.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct CallGrant([property: Id(0)] int Tokens, [property: Id(1)] TimeSpan Remaining);
