/*
 * Enters a name in the menu's change-name dialog and checks where it ends up: in the running game,
 * in the stored preferences and in the account on the server. Accepted names take a path that
 * returns early, after the name has been read back through the account API. Refused names, whether
 * stopped in the dialog or answered with a logged error, go on to shared checks that the old name
 * still stands.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.EndToEnd.Tests.Menu;

[Collection(ServerCollection.Name)]
public sealed class NicknameTests(ServerFixture servers)
{
    private const string Dialog = "MenuCanvas/" + ChangeNameDialogBuilder.RootName;

    [Theory]
    [InlineData("", false, "")]
    [InlineData("A", true, "")]
    [InlineData("Ödön the Great", true, "")]
    [InlineData("\u202Eevil", false, "Data updated error ")]
    public async Task A_nickname_changes_only_when_the_server_takes_it(string name, bool accepted, string logged)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        var before = client.Run(() => GameManager.Instance.nameMy);

        client.Tap("MenuCanvas/TopBar/PlayerName");
        Assert.True(client.IsShown(Dialog));
        client.Run(() => client.Find(Dialog + "/Card/InputNewName").GetComponent<Tamblor.Engine.UI.InputField>()!.Text = name);
        client.Tap(Dialog + "/Card/ConfirmButton");

        // Length alone decides here: one character such as "A" closes the dialog, and so does the
        // name that is refused later. Only the empty name keeps it open with the too-short text.
        Assert.Equal(name.Length == 0, client.IsShown(Dialog));
        Assert.Equal(name.Length == 0, client.IsShown(Dialog + "/Card/TooShortText"));
        if (accepted)
        {
            client.WaitUntil(() => GameManager.Instance.nameMy == name, "the new nickname");
            Assert.Equal(name, client.Label("MenuCanvas/TopBar/PlayerName"));
            Assert.Equal(name, client.Preference(InitMenuScript.GuestPlayerNameKey));
            using var api = new AccountApi(server.BaseAddress);
            var login = await api.LoginWithCustomIdAsync(client.Preference(LoggedTypes.InstallationIdKey));
            Assert.Equal(name, (await api.DataAsync(login.SessionTicket, login.AccountId))[MyPlayerData.PlayerName]);
            return;
        }
        // A refusal arrives some time after the tap, so its log line is awaited before the name is
        // compared. The empty name has no such signal and gets one step instead.
        if (logged.Length > 0)
        {
            client.WaitUntil(() => client.Host.LogLines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith(logged, StringComparison.Ordinal)), "the refusal in the log");
        }
        else
        {
            client.Host.Step();
        }
        Assert.Equal(before, client.Run(() => GameManager.Instance.nameMy));
        Assert.False(client.HasPreference(InitMenuScript.GuestPlayerNameKey));
    }
}
