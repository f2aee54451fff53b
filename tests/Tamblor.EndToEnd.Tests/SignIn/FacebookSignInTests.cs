/*
 * Follows a player through Facebook sign-in: a new and a returning account, a guest who links
 * Facebook later, and a login closed halfway. Each test opens the in-game Facebook dialog, answers
 * or closes it, and then checks the player record, the preferences and the visible controls. The
 * linking test also signs in through AccountApi with the guest's installation ID to compare the
 * server's copy of the record. WaitForAsync polls that copy, since it can lag behind what the
 * client shows.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;

namespace Tamblor.EndToEnd.Tests.SignIn;

[Collection(ServerCollection.Name)]
public sealed class FacebookSignInTests(ServerFixture servers)
{
    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task A_Facebook_sign_in_of_an_existing_account_resets_the_picture_choice_to_the_Facebook_picture(StoreKind store)
    {
        var server = await servers.ServerAsync(store);
        var email = $"fb{Guid.NewGuid():N}@example.com";
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.FacebookButton);
        client.FacebookDialogLogin(email, "social123", "Fiona Fb");
        client.WaitForMenu(r => r.GetPlayerName() == "Fiona Fb", "the new Facebook account's menu");

        Assert.Equal(20000, client.Record.GetCoins());
        Assert.Equal("fb", client.Record.GetAvatarIndex());
        Assert.Equal("Facebook", client.Preference(LoggedTypes.Key));
        Assert.StartsWith("http", client.Record.data![LoggedTypes.AvatarUrlKey].Value, StringComparison.Ordinal);
        // The picture arrives by a separate download, so it may still be missing when the menu
        // opens.
        client.WaitUntil(() => client.Run(() => Tamblor.Game.Rules.GameManager.Instance.avatarMy) is not null, "the downloaded Facebook picture");
        var accountId = client.PlayFabId;

        // The player picks a built-in picture, signs out, and comes back through Facebook.
        client.Run(() => client.Record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.AvatarIndexKey] = "3" }));
        // The stored choice is "3" at this point, so a later "fb" can only come from the new
        // Facebook sign-in.
        client.SignOut();
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen after signing out");
        client.Tap(LoginPaths.FacebookButton);
        client.FacebookDialogLogin(email, "social123", "");
        // Waits on the picture choice and not just the menu, because the old value may be loaded
        // before the reset is applied.
        client.WaitForMenu(r => r.GetAvatarIndex() == "fb", "the reload with the Facebook picture");
        Assert.Equal(accountId, client.PlayFabId);
        // The starting coins belong to a new account only. A second grant would show here as
        // 40000.
        Assert.Equal(20000, client.Record.GetCoins());
    }

    [Fact]
    public async Task Linking_a_guest_adds_exactly_15000_coins_and_hides_the_link_button()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        // Moves the balance off its starting value: 5000 - 1234 = 3766. Linking must then give
        // 18766, so code that set a fixed total such as 20000 would fail.
        client.Run(() => PlayFabManager.instance!.addCoinsRequest(-1234));
        Assert.Equal(3766, client.Record.GetCoins());
        Assert.Equal("+ 15000", client.Label(LoginPaths.LinkReward));
        Assert.True(client.IsShown(LoginPaths.LinkButton));

        client.Tap(LoginPaths.LinkButton);
        // The dialog was opened from the menu, so its path differs from the default one on the
        // login screen.
        client.FacebookDialogLogin($"link{Guid.NewGuid():N}@example.com", "social123", "Linda Link", LoginPaths.MenuFacebookDialog);
        client.WaitUntil(() => !client.IsShown(LoginPaths.LinkButton), "the link button to hide");

        Assert.Equal(3766 + 15000, client.Record.GetCoins());
        Assert.Equal("fb", client.Record.GetAvatarIndex());
        Assert.Equal("Facebook", client.Preference(LoggedTypes.Key));
        Assert.Equal("Linda Link", client.Label(LoginPaths.MenuName));
        using var api = new AccountApi(server.BaseAddress);
        // The guest's installation ID must still sign in after linking, and the record read
        // through it must hold the linked values.
        var login = await api.LoginWithCustomIdAsync(client.Preference(LoggedTypes.InstallationIdKey));
        // The client's own balance is already right here, but the write to the server may still be
        // on its way.
        await WaitForAsync(async () => (await api.DataAsync(login.SessionTicket, login.AccountId))[MyPlayerData.CoinsKey] == "18766");
        var stored = await api.DataAsync(login.SessionTicket, login.AccountId);
        Assert.Equal("Facebook", stored[LoggedTypes.Key]);
        Assert.Equal("Linda Link", stored[MyPlayerData.PlayerName]);
        Assert.False(string.IsNullOrEmpty(stored[LoggedTypes.FacebookIdKey]));
    }

    [Fact]
    public async Task A_cancelled_Facebook_login_leaves_the_login_buttons_usable()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.FacebookButton);
        client.WaitUntil(() => client.IsShown(LoginPaths.FacebookDialog), "the Facebook dialog");
        // Game time stands still while the dialog is open. The scale must return to 1 on closing,
        // or the game would stay frozen after a cancelled login.
        Assert.Equal(0f, client.Run(() => client.Game.Time.TimeScale));
        client.Tap(LoginPaths.FacebookDialog + "/Card/Close");
        client.WaitUntil(() => !client.IsShown(LoginPaths.FacebookDialog), "the dialog to close");
        Assert.Equal(1f, client.Run(() => client.Game.Time.TimeScale));
        Assert.True(client.Run(() => client.Find(LoginPaths.GuestButton).GetComponent<Tamblor.Engine.UI.Button>()!.Interactable));
        // A complete guest sign-in shows that the buttons really work, beyond being marked as
        // interactable.
        client.SignInAsGuest();
    }

    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        // Checks the condition about every 100 ms until the deadline and fails the test if it is
        // never met. An exception from the condition is not caught and ends the test at once.
        for (var until = Patience.Deadline(10f); DateTime.UtcNow < until;)
        {
            if (await condition())
            {
                return;
            }
            await Task.Delay(100);
        }
        Assert.Fail("The server never reached the expected state.");
    }
}
