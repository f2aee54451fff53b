/*
 * Checks that names are judged alike over HTTP and in the room and chat rules. Two data sets drive
 * the theories: Lying holds names with a hidden or control character, Honest holds plain names in
 * several scripts. The HTTP theories create a guest on the shared server and send the name to the
 * account and social endpoints. The other theories call RoomRules and ChatRules directly, with
 * default settings and without the server.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Chat;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Rooms;
using Tamblor.Server.Security;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

/// <summary>One rule for every name the server keeps or passes on: any script, nothing hidden.</summary>
public sealed class NameRuleTests(GuardedServer fixture) : IClassFixture<GuardedServer>
{
    private TestServer Server => fixture.Server;

    public static TheoryData<string> Lying => new()
    {
        "Bob\u202Egnp.exe",
        "zero\u200Bwidth",
        "join\u200Ded",
        "bom\uFEFFname",
        "nul\0name",
        "esc\u001B[31m",
        "line\u2028break",
    };

    public static TheoryData<string> Honest => new() { "Ærøskøbing", "Алиса Петрова", "李小龙", "محمد علي", "Zoë 🎲" };

    [Theory]
    [MemberData(nameof(Lying))]
    public async Task Every_name_endpoint_refuses_hidden_characters(string name)
    {
        var player = await Server.GuestAsync();
        // The GUID keeps the address unique, because the rows of the theory run against the same
        // server.
        var email = $"names{Guid.NewGuid():N}@example.com";

        using var display = await Server.PutAsync(AccountRoutes.DisplayName, new UpdateDisplayNameRequest(name), player.SessionTicket);
        using var record = await Server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = name }), player.SessionTicket);
        using var standInUser = await Server.PostAsync("/social/users", new SocialTokenRequest(email, "secret1", name));
        using var standInToken = await Server.PostAsync("/social/oauth/token", new SocialTokenRequest(email, "secret1", name));

        Assert.Equal(AccountErrors.InvalidDisplayName, (await TestServer.ReadError(display, HttpStatusCode.BadRequest)).Error);
        // The user data endpoint reports a bad value with its own error code, not with
        // InvalidDisplayName, although the cause is the same name.
        Assert.Equal(AccountErrors.DataLimitExceeded, (await TestServer.ReadError(record, HttpStatusCode.BadRequest)).Error);
        await TestServer.ReadError(standInUser, HttpStatusCode.BadRequest);
        await TestServer.ReadError(standInToken, HttpStatusCode.BadRequest);
    }

    [Theory]
    [MemberData(nameof(Honest))]
    public async Task Names_in_any_script_are_kept(string name)
    {
        var player = await Server.GuestAsync();
        var email = $"names{Guid.NewGuid():N}@example.com";

        using var display = await Server.PutAsync(AccountRoutes.DisplayName, new UpdateDisplayNameRequest(name), player.SessionTicket);
        using var record = await Server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = name }), player.SessionTicket);
        using var standInToken = await Server.PostAsync("/social/oauth/token", new SocialTokenRequest(email, "secret1", name));

        Assert.Equal(name, (await TestServer.Read<UpdateDisplayNameResponse>(display)).DisplayName);
        // The request holds one key, so a count of 1 shows that the value was stored and not
        // silently dropped.
        Assert.Equal(1, (await TestServer.Read<UpdateUserDataResponse>(record)).KeysWritten);
        Assert.NotEmpty((await TestServer.Read<SocialTokenResponse>(standInToken)).AccessToken);
    }

    [Theory]
    [MemberData(nameof(Lying))]
    public void Room_channel_and_property_names_and_statuses_follow_the_same_rule_and_say_what_it_refuses(string name)
    {
        var settings = new RealtimeSettings();
        var rooms = new RoomRules(settings);
        var chat = new ChatRules(settings);
        // Here the name is the property's key; its value, 1, is harmless, so a refusal can only
        // come from the key.
        var options = new RoomOptions { CustomProperties = new Dictionary<string, RealtimeValue> { [name] = 1 } };

        (string Error, Refusal? Refusal)[] answers =
        [
            (RealtimeErrors.InvalidRoomName, rooms.CheckName(name)),
            (RealtimeErrors.InvalidProperty, rooms.CheckOptions(options)),
            (RealtimeErrors.InvalidChannel, chat.CheckChannel(name)),
            (RealtimeErrors.InvalidStatus, chat.CheckStatus(name)),
        ];

        Assert.All(answers, answer =>
        {
            // The null-conditional makes a missing refusal fail as a plain mismatch (null against
            // the expected code) before the next line dereferences it.
            Assert.Equal(answer.Error, answer.Refusal?.Error);
            Assert.Contains(DisplayText.Refused, answer.Refusal!.Message, StringComparison.Ordinal);
        });
    }

    [Theory]
    [MemberData(nameof(Honest))]
    public void Room_names_and_statuses_in_any_script_pass(string name)
    {
        var settings = new RealtimeSettings();

        Assert.Null(new RoomRules(settings).CheckName(name));
        Assert.Null(new ChatRules(settings).CheckStatus(name));
    }
}
