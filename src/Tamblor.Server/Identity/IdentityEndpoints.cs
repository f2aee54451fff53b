/*
 * Answers an identity challenge over HTTP. The handler checks the challenge, takes the local
 * address and port the connection arrived at, and returns the proof that ServerIdentity computes
 * from them with the data folder's key. IdentityKey loads that key when the first valid question
 * needs it and keeps it for later ones.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Identity;

internal static class IdentityEndpoints
{
    public static void MapIdentity(this IEndpointRouteBuilder app)
    {
        app.MapGet(ServerIdentity.Path, (HttpContext http, IdentityKey key) =>
        {
            string? challenge = http.Request.Query[ServerIdentity.ChallengeParameter];
            var local = http.Connection.LocalIpAddress;
            if (!ServerIdentity.IsChallenge(challenge) || local is null)
            {
                return ApiError.BadRequest(AccountErrors.InvalidRequest, "Ask with a challenge of at least 128 random bits in base64url.");
            }
            var proof = ServerIdentity.Proof(key.Value, challenge!, ServerIdentity.Endpoint(local, http.Connection.LocalPort));
            return Results.Json(new IdentityProof(proof), HostingJson.Default.IdentityProof);
        }).CarriesSecrets();
    }
}

/// <summary>The key of this server's data folder, read when first asked (not before the settings were checked).</summary>
internal sealed class IdentityKey(ServerSettings settings)
{
    /// <summary>
    /// Concurrent first reads run the load once. If it throws, Lazy keeps the exception and throws
    /// it again on later reads.
    /// </summary>
    private readonly Lazy<byte[]> key = new(() => ServerIdentity.LoadOrCreateKey(settings.FullDataFolder));

    public byte[] Value => key.Value;
}

internal sealed record IdentityProof(string Proof);
