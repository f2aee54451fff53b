/*
 * Checks the per-account key and value record: who may read and write it, how writes merge, and
 * which bodies and sizes are refused. Most tests sign in a guest, write through the endpoint and
 * read the record back, so they judge what was stored and not only the answer. The Write helper is
 * for writes that must succeed; refused writes are sent directly so that their error can be
 * inspected.
 */
using System.Net;
using System.Text;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed class UserDataTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Written_values_are_read_back_by_the_owner_and_by_other_players(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var owner = await server.GuestAsync();
        var other = await server.GuestAsync();

        await Write(server, owner, new() { ["Coins"] = "5000", ["Chats"] = "", ["PlayerName"] = "Guest123456" });
        // The second write overlaps the first only in Coins. Afterwards Coins is 4500, Emoji is
        // new, and Chats and PlayerName are kept, so a write merges into the record and does not
        // replace it.
        await Write(server, owner, new() { ["Coins"] = "4500", ["Emoji"] = ";'3'" });

        foreach (var reader in new[] { owner, other })
        {
            using var response = await server.GetAsync(AccountRoutes.UserData(owner.AccountId), reader.SessionTicket);
            var record = await TestServer.Read<UserDataResponse>(response);
            Assert.Equal(owner.AccountId, record.AccountId);
            // Chats must come back as an empty string: an empty value is stored and does not
            // remove the key.
            Assert.Equal(
                new Dictionary<string, string> { ["Coins"] = "4500", ["Chats"] = "", ["PlayerName"] = "Guest123456", ["Emoji"] = ";'3'" },
                record.Data.ToDictionary(d => d.Key, d => d.Value.Value));
            Assert.All(record.Data.Values, d => Assert.Equal(UserDataRecord.PublicPermission, d.Permission));
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_account_has_an_empty_record_and_an_unknown_id_has_none(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();

        using var own = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        using var unknown = await server.GetAsync(AccountRoutes.UserData("0000000000000000"), player.SessionTicket);

        // An account that has written nothing still answers with a record, so callers can tell it
        // from an unknown id, which gets 404.
        Assert.Empty((await TestServer.Read<UserDataResponse>(own)).Data);
        Assert.Equal(AccountErrors.AccountNotFound, (await TestServer.ReadError(unknown, HttpStatusCode.NotFound)).Error);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Writing_another_players_record_is_forbidden_and_changes_nothing(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var victim = await server.GuestAsync();
        var intruder = await server.GuestAsync();
        await Write(server, victim, new() { ["Coins"] = "5000" });

        // The intruder's ticket is valid, so the answer must be 403 and not 401.
        using var response = await server.PutAsync(AccountRoutes.UserData(victim.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = "999999999" }), intruder.SessionTicket);

        Assert.Equal(AccountErrors.Forbidden, (await TestServer.ReadError(response, HttpStatusCode.Forbidden)).Error);
        // Read back as the owner, to show that the refused write left the old value alone.
        using var read = await server.GetAsync(AccountRoutes.UserData(victim.AccountId), victim.SessionTicket);
        Assert.Equal("5000", (await TestServer.Read<UserDataResponse>(read)).Data["Coins"].Value);
    }

    /// <summary>
    /// In order: text that is not JSON, a number where a string is needed, an array instead of an
    /// object, JSON cut off before its end, an empty body, a JSON null, and an object without data.
    /// </summary>
    public static TheoryData<string, string> MalformedBodies => new()
    {
        { "not json", "application/json" },
        { "{\"data\": {\"Coins\": 5000}}", "application/json" },
        { "{\"data\": [\"Coins\"]}", "application/json" },
        { "{\"data\": {\"Coins\": \"1\"", "application/json" },
        { "", "application/json" },
        { "null", "application/json" },
        { "{}", "application/json" },
    };

    [Theory, OnSqlite(nameof(MalformedBodies)), OnPostgres(nameof(MalformedBodies))]
    public async Task A_malformed_body_is_answered_400_with_a_message(StoreKind store, string body, string contentType)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();

        // Sent as raw text because a typed request could not produce these bodies.
        using var response = await server.SendAsync(HttpMethod.Put, AccountRoutes.UserData(player.AccountId),
            new StringContent(body, Encoding.UTF8, contentType), player.SessionTicket);

        await TestServer.ReadError(response, HttpStatusCode.BadRequest);
    }

    /// <summary>
    /// Columns are a label, the number of keys and the value length. A length of 0 selects the long
    /// key case.
    /// </summary>
    public static TheoryData<string, int, int> OversizedWrites => new()
    {
        { "value over 10000 characters", 1, 10_001 },
        { "key over 64 characters", 1, 0 },
        { "more than 20 keys", 21, 1 },
    };

    [Theory, OnSqlite(nameof(OversizedWrites)), OnPostgres(nameof(OversizedWrites))]
    public async Task Writes_over_the_limits_are_answered_400_and_store_nothing(StoreKind store, string limit, int keys, int valueLength)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        // The rows give Key0 with 10,001 characters, one key of 65 characters with an empty value,
        // and Key0 to Key20 with one character each. The long key is the same for every index, so
        // that row must keep to one key or ToDictionary throws on the duplicate.
        var data = Enumerable.Range(0, keys).ToDictionary(
            i => valueLength == 0 ? new string('k', 65) : $"Key{i}",
            _ => new string('v', valueLength));

        using var response = await server.PutAsync(AccountRoutes.UserData(player.AccountId), new UpdateUserDataRequest(data), player.SessionTicket);

        var error = await TestServer.ReadError(response, HttpStatusCode.BadRequest);
        // The label is passed as the assertion message, so a failure names the limit that was not
        // enforced.
        Assert.True(error.Error == AccountErrors.DataLimitExceeded, limit);
        using var read = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        Assert.Empty((await TestServer.Read<UserDataResponse>(read)).Data);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_request_body_over_64_KiB_is_answered_400(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        // The doubled braces yield {"data":{"Coins":"1..."}}, valid JSON of just over 70,000
        // bytes.
        var body = $"{{\"data\":{{\"Coins\":\"{new string('1', 70_000)}\"}}}}";

        using var response = await server.SendAsync(HttpMethod.Put, AccountRoutes.UserData(player.AccountId),
            new StringContent(body, Encoding.UTF8, "application/json"), player.SessionTicket);

        // This value also exceeds the 10,000 character limit, so the message is checked to show
        // that the body size was what stopped it.
        Assert.Contains("65536 bytes", (await TestServer.ReadError(response, HttpStatusCode.BadRequest)).Message);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_record_holds_at_most_200_keys(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        // Fills the record to 10 times 20, or 200 keys. It takes batches because a single write
        // may not carry more than 20 keys.
        for (var batch = 0; batch < 10; batch++)
        {
            await Write(server, player, Enumerable.Range(0, 20).ToDictionary(i => $"Key{batch}_{i}", _ => "x"));
        }

        // Rewriting a key in a full record must still work, since the count stays at 200. The new
        // key after it would be number 201.
        await Write(server, player, new() { ["Key0_0"] = "rewritten" });
        using var refused = await server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["OneMore"] = "x" }), player.SessionTicket);

        Assert.Equal(AccountErrors.DataLimitExceeded, (await TestServer.ReadError(refused, HttpStatusCode.BadRequest)).Error);
    }

    private static async Task Write(TestServer server, LoginResponse player, Dictionary<string, string> data)
    {
        using var response = await server.PutAsync(AccountRoutes.UserData(player.AccountId), new UpdateUserDataRequest(data), player.SessionTicket);
        // Rewritten keys count as written too: the single rewrite of Key0_0 must report 1.
        Assert.Equal(data.Count, (await TestServer.Read<UpdateUserDataResponse>(response)).KeysWritten);
    }
}
