/*
 * Checks that recovery mail goes out by SMTP when a host is configured, instead of being written
 * to the outbox. SmtpFixture points its servers at a local sink, and the test looks for the
 * message there.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

/// <summary>Servers whose mail goes by SMTP to a sink on loopback instead of the outbox.</summary>
public sealed class SmtpFixture : ServerFixture, IAsyncLifetime
{
    public SmtpSink Sink { get; } = new();

    /// <summary>
    /// Built on each read, with the port the sink reports, so the sink must exist before a server
    /// is configured.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Mail:Smtp:Host"] = "127.0.0.1",
        ["Mail:Smtp:Port"] = Sink.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Mail:Smtp:Security"] = "None",
        ["Mail:From"] = "Tamblor <accounts@tamblor.test>",
        ["Logging:LogLevel:Default"] = "Warning",
    };

    /// <summary>
    /// Stops the servers before the sink they send to. The inner call reaches the inherited method,
    /// because an explicit interface implementation cannot be called by its simple name.
    /// </summary>
    async Task IAsyncLifetime.DisposeAsync()
    {
        await DisposeAsync();
        await Sink.DisposeAsync();
    }
}

public sealed class SmtpRecoveryTests(SmtpFixture fixture) : IClassFixture<SmtpFixture>
{
    [Theory, OnSqlite]
    public async Task With_smtp_configured_the_recovery_mail_is_sent_and_not_written_to_the_outbox(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var email = $"smtp{Guid.NewGuid():N}@example.com";
        await server.RegisterAsync(email, "old-password");

        using var response = await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email));

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        var message = Assert.Single(fixture.Sink.Messages, m => m.Contains(email, StringComparison.Ordinal));
        Assert.Contains("From: Tamblor <accounts@tamblor.test>", message, StringComparison.Ordinal);
        Assert.Contains($"{server.BaseAddress}account/reset?token=", message, StringComparison.Ordinal);
        // A missing folder counts as empty; the check for it comes first because enumerating a
        // missing folder throws.
        Assert.False(Directory.Exists(server.OutboxFolder) && Directory.EnumerateFiles(server.OutboxFolder).Any());
    }
}
