/*
 * Drives the menu as a new guest on the SQLite server, once through the game kind buttons and once
 * through the back key. Both tests start their own client with a fresh folder, so no sign-in or
 * preference carries over between them.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.EndToEnd.Tests.Menu;

[Collection(ServerCollection.Name)]
public sealed class MenuScreenTests(ServerFixture servers)
{
    private static readonly string[] OnlineKinds = ["TwoPlayerButton", "FourPlayerMenuButton", "PrivateRoomButton"];

    [Fact]
    public async Task A_new_guest_sees_5_000_coins_the_online_kinds_waiting_and_the_computer_opening_its_table()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();

        // The sign-in waits for the loaded record and not for the text on screen, so the label is
        // polled until it shows the amount.
        client.WaitUntil(() => client.Label(LoginPaths.MenuCoins) == "5 000", "the menu's coin label");
        Assert.Equal(client.Record.GetPlayerName(), client.Label(LoginPaths.MenuName));
        foreach (var kind in OnlineKinds)
        {
            var path = $"{LoginPaths.MenuGameKinds}/{kind}";
            var button = client.Find(path);
            Assert.False(client.Run(() => button.GetComponent<Button>()!.Interactable), kind);
            Assert.Equal(GameKindButton.UnavailableCaption, client.Label(path + "/Caption"));
            // Tap only requires the button to be shown, so it also works on one that is not
            // interactable; the table screen must stay closed afterwards.
            client.Tap(path);
            Assert.False(client.IsShown(LoginPaths.TableScreen), kind);
        }

        client.Tap($"{LoginPaths.MenuGameKinds}/ComputerButton");
        Assert.True(client.IsShown(LoginPaths.TableScreen));
        Assert.Equal(MyGameType.Computer, client.Run(() => GameManager.Instance.type));
        Assert.Equal(GameConfigrationController.ComputerTitle, client.Label(LoginPaths.TableScreen + "/Title"));
    }

    [Fact]
    public async Task The_gear_opens_the_settings_the_back_key_closes_windows_and_with_nothing_open_quits()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();

        client.Tap(LoginPaths.SignOut);
        Assert.Equal(SignOutConfirmation.GuestMessage, client.Label(LoginPaths.SignOutDialog + "/Card/Message"));
        client.Host.PressKey(Key.Escape);
        Assert.False(client.IsShown(LoginPaths.SignOutDialog));
        // The stored login type is still the guest's, which shows that Escape dismissed the dialog
        // without signing out.
        Assert.Equal(LoggedTypes.Guest, client.Preference(LoggedTypes.Key));

        client.Tap(LoginPaths.MenuSettingsButton);
        Assert.True(client.IsShown(LoginPaths.SettingsWindow));

        client.Host.PressKey(Key.Escape);
        Assert.False(client.IsShown(LoginPaths.SettingsWindow));
        // The first Escape is used up by closing the window, so the count stays at 0; the next one
        // finds nothing open and raises it to 1.
        Assert.Equal(0, client.Host.QuitRequests);

        client.Host.PressKey(Key.Escape);
        Assert.Equal(1, client.Host.QuitRequests);
    }
}
