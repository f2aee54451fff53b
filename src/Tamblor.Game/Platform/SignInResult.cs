namespace Tamblor.Game.Platform;

/// <summary>A successful sign-in or registration: the account id and whether this call created the account.</summary>
public sealed record SignInResult(string PlayFabId, bool NewlyCreated);
