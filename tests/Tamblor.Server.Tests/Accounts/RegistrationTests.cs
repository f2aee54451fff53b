/*
 * Checks which registrations are accepted, which are refused and with what error, and how email
 * sign-in treats the resulting accounts. The refusal cases run from one table against an account
 * with a known email and username, which EnsureTakenAccountAsync puts in place before each case.
 * The other tests register random addresses, so they do not collide with that account or with each
 * other.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed class RegistrationTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The conflict rows in Refusals depend on this address and the username below belonging to a
    /// registered account.
    /// </summary>
    private const string TakenEmail = "taken@example.com";
    private const string TakenUsername = "taken_name";

    public static TheoryData<string, string, string?, HttpStatusCode, string> Refusals => new()
    {
        { "not-an-address", "secret1", null, HttpStatusCode.BadRequest, AccountErrors.InvalidEmail },
        { "two words@example.com", "secret1", null, HttpStatusCode.BadRequest, AccountErrors.InvalidEmail },
        { "Name <name@example.com>", "secret1", null, HttpStatusCode.BadRequest, AccountErrors.InvalidEmail },
        { "nodomain@localhost", "secret1", null, HttpStatusCode.BadRequest, AccountErrors.InvalidEmail },
        { "", "secret1", null, HttpStatusCode.BadRequest, AccountErrors.InvalidEmail },
        { "fresh@example.com", "12345", null, HttpStatusCode.BadRequest, AccountErrors.InvalidPassword },
        { "fresh@example.com", new string('p', 101), null, HttpStatusCode.BadRequest, AccountErrors.InvalidPassword },
        { "fresh@example.com", "secret1", "no spaces", HttpStatusCode.BadRequest, AccountErrors.InvalidUsername },
        { TakenEmail, "another1", null, HttpStatusCode.Conflict, AccountErrors.EmailInUse },
        { "TAKEN@Example.com", "another1", null, HttpStatusCode.Conflict, AccountErrors.EmailInUse },
        { "fresh@example.com", "secret1", "Taken_Name", HttpStatusCode.Conflict, AccountErrors.UsernameInUse },
    };

    [Theory, OnSqlite(nameof(Refusals)), OnPostgres(nameof(Refusals))]
    public async Task Registration_is_refused_with_a_message_for_the_player(StoreKind store, string email, string password, string? username, HttpStatusCode status, string error)
    {
        var server = await fixture.ServerAsync(store);
        // Runs for each case, as no case may rely on another having run first.
        await EnsureTakenAccountAsync(server);

        using var response = await server.PostAsync(AccountRoutes.Register, new RegisterRequest(email, password, username));

        Assert.Equal(error, (await TestServer.ReadError(response, status)).Error);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_registered_account_signs_in_with_its_email_in_any_case(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var email = $"player{Guid.NewGuid():N}@example.com";

        var registered = await server.RegisterAsync(email, "secret1");
        // The whole address is put in upper case, so the lookup must ignore case to find the
        // account.
        using var login = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email.ToUpperInvariant(), "secret1"));

        Assert.True(registered.NewlyCreated);
        var signedIn = await TestServer.Read<LoginResponse>(login);
        Assert.Equal(registered.AccountId, signedIn.AccountId);
        Assert.False(signedIn.NewlyCreated);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_wrong_password_and_an_unknown_email_get_the_same_refusal(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var email = $"player{Guid.NewGuid():N}@example.com";
        await server.RegisterAsync(email, "secret1");

        using var wrongPassword = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "secret2"));
        // Putting "nobody" in front of the random address gives a well-formed one that was never
        // registered.
        using var unknownEmail = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest("nobody" + email, "secret1"));

        var first = await TestServer.ReadError(wrongPassword, HttpStatusCode.Unauthorized);
        var second = await TestServer.ReadError(unknownEmail, HttpStatusCode.Unauthorized);
        Assert.Equal(AccountErrors.InvalidCredentials, first.Error);
        // Compares the whole error and not just its code, so a message that told the two cases
        // apart would fail the test.
        Assert.Equal(first, second);
    }

    private static async Task EnsureTakenAccountAsync(TestServer server)
    {
        using var response = await server.PostAsync(AccountRoutes.Register, new RegisterRequest(TakenEmail, "secret1", TakenUsername));
        // The first call on a server creates the account and later ones get a conflict; both mean
        // it exists. Any other status fails and is shown as the assertion message.
        Assert.True(response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.Conflict, $"{response.StatusCode}");
    }
}
