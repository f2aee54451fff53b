namespace Tamblor.Server.Realtime.Limits;

/// <summary>
/// A share of an account's budget for the current window: <see cref="Tokens"/> sends, usable for
/// <see cref="Remaining"/>. No tokens means none are left until then; <see cref="Blocked"/> says the account is
/// blocked rather than merely at its limit.
/// </summary>
[GenerateSerializer, Immutable]
internal readonly record struct LimitGrant([property: Id(0)] int Tokens, [property: Id(1)] TimeSpan Remaining, [property: Id(2)] bool Blocked);
