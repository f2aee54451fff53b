/*
 * Checks the endpoint through which the server proves that it holds the key in its data folder. A
 * test sends a challenge, reads the proof from the JSON answer and computes the same proof itself
 * from the key file that the server uses. The class shares one GuardedServer, whose DataFolder
 * gives the test access to that key.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Server.Identity;

namespace Tamblor.Server.Tests.Hosting;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class IdentityTests(GuardedServer fixture) : IClassFixture<GuardedServer>
{
    [Fact]
    public async Task The_server_proves_it_knows_its_data_folders_key_for_the_address_it_was_asked_at()
    {
        var server = fixture.Server;
        var challenge = ServerIdentity.NewChallenge();

        using var response = await server.Http.GetAsync($"{ServerIdentity.Path}?{ServerIdentity.ChallengeParameter}={challenge}");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A proof belongs to one challenge, so the answer must not be cached.
        Assert.True(response.Headers.CacheControl?.NoStore);
        var proof = (await response.Content.ReadFromJsonAsync<Answer>())!.Proof;
        var key = ServerIdentity.LoadOrCreateKey(fixture.DataFolder);
        // The expected proof is built from key, challenge and host:port, so changing one of these
        // inputs must break the match, as the next two checks show.
        Assert.True(ServerIdentity.Matches(proof, ServerIdentity.Proof(key, challenge, $"127.0.0.1:{server.BaseAddress.Port}")));
        Assert.False(ServerIdentity.Matches(proof, ServerIdentity.Proof(key, challenge, "127.0.0.1:5280")), "the proof names the port it was asked at");
        Assert.False(ServerIdentity.Matches(proof, ServerIdentity.Proof(new byte[32], challenge, $"127.0.0.1:{server.BaseAddress.Port}")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(fixture.DataFolder, ServerIdentity.KeyFile)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("not base64url but long enough!!")]
    public async Task A_weak_or_malformed_challenge_is_refused(string challenge)
    {
        // Escaping carries spaces and exclamation marks to the server as data, so the refusal
        // concerns the challenge itself.
        using var response = await fixture.Server.Http.GetAsync($"{ServerIdentity.Path}?{ServerIdentity.ChallengeParameter}={Uri.EscapeDataString(challenge)}");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    private sealed record Answer(string Proof);
}
