namespace Tamblor.Protocol.Accounts;

public sealed record CustomIdLoginRequest(string CustomId, bool CreateAccount = true);

public sealed record EmailLoginRequest(string Email, string Password);

public sealed record SocialLoginRequest(string AccessToken, bool CreateAccount = true);

/// <summary>Username is optional: an account is found by its e-mail address.</summary>
public sealed record RegisterRequest(string Email, string Password, string? Username = null);

/// <summary>Answer of every sign-in and of registration.</summary>
public sealed record LoginResponse(string AccountId, string SessionTicket, DateTimeOffset TicketExpiresAt, bool NewlyCreated);

public sealed record RecoveryEmailRequest(string Email);
