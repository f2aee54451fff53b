/*
 * Runs the friend and block calls of the game's account service against a real server, one at a
 * time, and checks both their answers and where the answers arrive. Calls starts each request on
 * the client's loop and keeps stepping until its Completion is done. Completion records the
 * outcome and reports to Calls any callback made outside the client's game. The results are
 * gathered first and compared at the end, after the whole sequence has run.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.Records;

[Collection(ServerCollection.Name)]
public sealed class FriendCallsTests(ServerFixture servers)
{
    [Fact]
    public async Task Friends_and_blocks_go_through_the_account_service_and_complete_on_the_games_loop()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var api = new AccountApi(server.BaseAddress);
        // The other player exists only as an account on the server; no second client is needed to
        // befriend or block it.
        var other = await api.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        var calls = new Calls(client);

        // The order matters: each list is fetched right after the change it should show, and the
        // other account must be a friend before it can be removed.
        calls.Await(done => Service.AddFriend(other.AccountId, done.Succeeded, done.Failed));
        var friends = calls.Await<IReadOnlyList<FriendEntry>>((ok, failed) => Service.GetFriendsList(ok, failed));
        calls.Await(done => Service.BlockPlayer(other.AccountId, done.Succeeded, done.Failed));
        var blocked = calls.Await<IReadOnlyList<BlockedPlayer>>((ok, failed) => Service.GetBlockedPlayers(ok, failed));
        calls.Await(done => Service.UnblockPlayer(other.AccountId, done.Succeeded, done.Failed));
        var unblocked = calls.Await<IReadOnlyList<BlockedPlayer>>((ok, failed) => Service.GetBlockedPlayers(ok, failed));
        calls.Await(done => Service.RemoveFriend(other.AccountId, done.Succeeded, done.Failed));
        // The friendship ended with the call before, so removing it again has to fail, just as
        // blocking an id without an account does.
        var removedAgain = calls.Await(done => Service.RemoveFriend(other.AccountId, done.Succeeded, done.Failed), expectFailure: true);
        var unknown = calls.Await(done => Service.BlockPlayer("0000000000000000", done.Succeeded, done.Failed), expectFailure: true);
        var afterRemoval = calls.Await<IReadOnlyList<FriendEntry>>((ok, failed) => Service.GetFriendsList(ok, failed));

        Assert.Equal([new FriendEntry(other.AccountId, null, true, null, null)], friends);
        Assert.Equal([other.AccountId], blocked.Select(b => b.PlayFabId));
        Assert.Equal(DateTimeKind.Utc, blocked[0].BlockedAt.Kind);
        Assert.Empty(unblocked);
        Assert.Equal(AccountErrors.NotFriends, removedAgain?.Code);
        Assert.Equal(AccountErrors.AccountNotFound, unknown?.Code);
        Assert.Empty(afterRemoval);
        Assert.Empty(calls.OffLoop);
    }

    /// <summary>
    /// Looked up anew at each use, which happens inside a call on the client's loop, after the
    /// client has started.
    /// </summary>
    private static IAccountService Service => AccountServices.Current!;

    /// <summary>Starts calls on the game's loop and waits for their one completion, noting any that arrives off it.</summary>
    private sealed class Calls(GameClient client)
    {
        public List<string> OffLoop { get; } = [];

        /// <summary>
        /// Returns the error of an expected failure, or null after a success. An outcome other than
        /// the expected one fails the test, with the service's message if there is one.
        /// </summary>
        public AccountServiceError? Await(Action<Completion> start, bool expectFailure = false)
        {
            var completion = new Completion(this, client.Game);
            client.Run(() => start(completion));
            client.WaitUntil(() => completion.Done, "the account service's answer");
            Assert.True(expectFailure == (completion.Error is not null), completion.Error?.Message ?? "the call succeeded");
            return completion.Error;
        }

        public T Await<T>(Action<Action<T>, Action<AccountServiceError>> start)
        {
            // The value is stored before Succeeded marks the call as done, so it is there when the
            // wait ends. A failure never reaches the return, because the inner Await expects
            // success.
            var result = default(T);
            Await(done => start(value => { result = value; done.Succeeded(); }, done.Failed));
            return result!;
        }

        public void NoteThread(GameInstance game, string what)
        {
            // A callback on the game's loop finds its own game as the current one. Any other is
            // noted for the test's last check instead of throwing inside the service's callback.
            if (GameInstance.Current != game)
            {
                OffLoop.Add(what);
            }
        }
    }

    private sealed class Completion(Calls calls, GameInstance game)
    {
        public bool Done { get; private set; }

        public AccountServiceError? Error { get; private set; }

        public void Succeeded()
        {
            calls.NoteThread(game, "success");
            Done = true;
        }

        public void Failed(AccountServiceError error)
        {
            calls.NoteThread(game, "failure: " + error.Message);
            // The error is set before Done, since the waiting side reads it as soon as Done is
            // true.
            Error = error;
            Done = true;
        }
    }
}
