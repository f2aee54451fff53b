/*
 * Follows password recovery from the request for a mail to the use of its link. Requests go to the
 * server, the resulting .eml files are read back from its outbox folder, and the token taken from
 * the link is posted to the reset form by PostResetAsync. Each test that reads mail registers a
 * random address, because the outbox is searched by address and must give only that test's
 * messages.
 */
using System.Net;
using System.Text.RegularExpressions;
using MimeKit;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed partial class RecoveryTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_mailed_link_sets_a_new_password_once_and_ends_the_old_sessions(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var email = $"forgetful{Guid.NewGuid():N}@example.com";
        var account = await server.RegisterAsync(email, "old-password");

        using (var sent = await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email)))
        {
            Assert.Equal(HttpStatusCode.NoContent, sent.StatusCode);
        }
        var (link, token) = await MailedLinkAsync(server, email);
        // The mailed link must point at the host and port this server listens on, or the player
        // could not open it.
        Assert.Equal(server.BaseAddress.Authority, link.Authority);

        // Opening the page must not use up the token, since the reset below still needs it.
        using var page = await server.Http.GetAsync(link.PathAndQuery);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("type=\"password\"", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        using var reset = await PostResetAsync(server, token, "new-password");
        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        Assert.Contains("new password is set", await reset.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // The same token again, with matching passwords, so only its earlier use can explain the
        // refusal.
        using var reused = await PostResetAsync(server, token, "third-password");
        Assert.Equal(HttpStatusCode.BadRequest, reused.StatusCode);
        Assert.Contains("expired or was already used", await reused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var pageAgain = await server.Http.GetAsync(link.PathAndQuery);
        Assert.Equal(HttpStatusCode.BadRequest, pageAgain.StatusCode);

        using var oldPassword = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "old-password"));
        using var newPassword = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "new-password"));
        // Tries the ticket issued at registration, before the reset; changing the password must
        // have ended that session.
        using var oldSession = await server.GetAsync(AccountRoutes.Me, account.SessionTicket);
        Assert.Equal(HttpStatusCode.Unauthorized, oldPassword.StatusCode);
        Assert.Equal(account.AccountId, (await TestServer.Read<LoginResponse>(newPassword)).AccountId);
        Assert.Equal(HttpStatusCode.Unauthorized, oldSession.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_reset_form_refuses_a_short_or_mismatched_password_and_keeps_the_link(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var email = $"typo{Guid.NewGuid():N}@example.com";
        await server.RegisterAsync(email, "old-password");
        (await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email))).Dispose();
        var (_, token) = await MailedLinkAsync(server, email);

        // Order matters here: the two refused posts come before the good one, all with the same
        // token. The last succeeds only if a refusal leaves the token usable. The first password
        // has 5 characters, which is too short.
        using var tooShort = await PostResetAsync(server, token, "12345");
        using var mismatch = await PostResetAsync(server, token, "new-password", confirm: "other-password");
        using var good = await PostResetAsync(server, token, "new-password");

        Assert.Equal(HttpStatusCode.BadRequest, tooShort.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, mismatch.StatusCode);
        Assert.Equal(HttpStatusCode.OK, good.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_recovery_mail_voids_the_earlier_links(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var email = $"twice{Guid.NewGuid():N}@example.com";
        await server.RegisterAsync(email, "old-password");
        (await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email))).Dispose();
        var (_, first) = await MailedLinkAsync(server, email);
        (await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email))).Dispose();
        // Two messages to this address now exist, so MailedLinkAsync would fail its single-file
        // check. Single also throws if the second mail repeated the first token.
        var second = (await MailedLinksAsync(server, email)).Single(t => t != first);

        // The early link is tried before the late one is used, so its refusal comes from the
        // second mail and not from a completed reset.
        using var early = await PostResetAsync(server, first, "by-the-first-link");
        using var late = await PostResetAsync(server, second, "by-the-second-link");

        Assert.Equal(HttpStatusCode.BadRequest, early.StatusCode);
        Assert.Equal(HttpStatusCode.OK, late.StatusCode);
        // Signing in proves which of the two passwords was stored.
        using var signIn = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "by-the-second-link"));
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Recovery_for_an_unknown_email_says_so(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);

        using var response = await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest("nobody@example.com"));

        var error = await TestServer.ReadError(response, HttpStatusCode.NotFound);
        // Compares the message text itself, so a change of wording on the server breaks this test.
        Assert.Equal("Account with specified email doesn't exist", error.Message);
    }

    /// <summary>The reset link of the one outbox message sent to this address.</summary>
    private static async Task<(Uri Link, string Token)> MailedLinkAsync(TestServer server, string email)
    {
        // Searches the raw file text for the address and fails unless exactly one file matches, so
        // call this only while a single mail has been sent to it.
        var file = Assert.Single(Directory.GetFiles(server.OutboxFolder, "*.eml"), f => File.ReadAllText(f).Contains(email, StringComparison.Ordinal));
        var message = await MimeMessage.LoadAsync(file);
        Assert.Equal(email, Assert.Single(message.To.Mailboxes).Address);
        // Without a link in the body the match value is empty and the Uri constructor throws,
        // which fails the test.
        var link = new Uri(ResetLink().Match(message.TextBody ?? "").Value);
        // Cuts off the leading "?token=" and undoes the percent-encoding, so "?token=a%2Bb" gives
        // "a+b". PostResetAsync encodes the value again when it builds the form.
        return (link, Uri.UnescapeDataString(link.Query["?token=".Length..]));
    }

    /// <summary>The tokens of every outbox message sent to this address.</summary>
    private static async Task<List<string>> MailedLinksAsync(TestServer server, string email)
    {
        var tokens = new List<string>();
        // Directory.GetFiles promises no order, so callers must pick a token by value and not by
        // position.
        foreach (var file in Directory.GetFiles(server.OutboxFolder, "*.eml").Where(f => File.ReadAllText(f).Contains(email, StringComparison.Ordinal)))
        {
            var message = await MimeMessage.LoadAsync(file);
            var link = new Uri(ResetLink().Match(message.TextBody ?? "").Value);
            tokens.Add(Uri.UnescapeDataString(link.Query["?token=".Length..]));
        }
        return tokens;
    }

    /// <summary>
    /// Leaving out confirm repeats the password, so a mismatch has to be asked for explicitly. The
    /// fields go as a form post, the way a browser would submit the page.
    /// </summary>
    private static Task<HttpResponseMessage> PostResetAsync(TestServer server, string token, string password, string? confirm = null) =>
        server.Http.PostAsync("/account/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token,
            ["password"] = password,
            ["confirm"] = confirm ?? password,
        }));

    /// <summary>
    /// The token runs up to the next whitespace, so the mail text must not put punctuation straight
    /// after the link.
    /// </summary>
    [GeneratedRegex(@"http://\S+/account/reset\?token=\S+")]
    private static partial Regex ResetLink();
}
