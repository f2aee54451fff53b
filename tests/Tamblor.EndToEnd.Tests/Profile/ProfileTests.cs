/*
 * Edits a player's picture and name through the profile window and checks the result in the menu,
 * in the game's state and on the server. The first test saves as a guest, then starts a second
 * client on the same folder to see that the choice outlives the run. The second signs in through
 * Facebook and checks how the downloaded picture is offered. Both read the state of a picture from
 * its frame colour through Frame, which tells the stored, the newly chosen and the other pictures
 * apart.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Profile;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Profile;
using Tamblor.Game.Shell;

namespace Tamblor.EndToEnd.Tests.Profile;

/// <summary>The own card from the menu picture and the profile window behind it, saving to the real server.</summary>
[Collection(ServerCollection.Name)]
public sealed class ProfileTests(ServerFixture servers)
{
    private const string Window = "MenuCanvas/" + EditProfileWindowBuilder.RootName;
    private const string Grid = Window + "/Card/PicturesPanel/Grid";
    private const string NameField = Window + "/Card/NameField";

    /// <summary>
    /// The first case saves an empty name, which must be kept as it is and not replaced by a
    /// default.
    /// </summary>
    [Theory]
    [InlineData("", "5")]
    [InlineData("Asha R", "2")]
    public async Task Saving_a_picture_and_a_name_shows_them_in_the_menu_at_once_and_stores_them_as_typed(string name, string picture)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // Both clients use this folder, which is how the second one finds the account again. They
        // are disposed one after the other, and both before the finally block deletes it.
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-profile-").FullName;
        try
        {
            using (var client = GameClient.Start(server.BaseAddress, folder))
            {
                client.SignInAsGuest();
                client.Tap("MenuCanvas/TopBar/AvatarFrame");
                Assert.Equal(client.Record.GetPlayerName(), client.Label("MenuCanvas/" + OwnCardBuilder.RootName + "/Card/Name"));
                Assert.Equal("5 000", client.Label("MenuCanvas/" + OwnCardBuilder.RootName + "/Card/Coins/Value"));
                client.Tap("MenuCanvas/" + OwnCardBuilder.RootName + "/Card/EditProfileButton");

                // A guest has no social picture: the built-in ones only, the stored one (0) framed red.
                var avatars = client.Run(() => StaticGameVariablesController.instance!.avatars);
                // Destroyed children are left out of the count, since they can still be among the
                // grid's children.
                Assert.Equal(avatars.Length, client.Run(() => client.Find(Grid).Children.Count(c => !c.IsDestroyed)));
                Assert.Equal(EditProfileController.StoredFrame, Frame(client, "0"));
                Assert.Equal(EditProfileController.OtherFrame, Frame(client, "1"));

                client.Tap($"{Grid}/Picture{picture}");
                // Choosing a picture moves the marking: the tapped one gets the chosen colour, and
                // picture 0 drops from the stored colour to the ordinary one although nothing is
                // saved yet.
                Assert.Equal(EditProfileController.ChosenFrame, Frame(client, picture));
                Assert.Equal(EditProfileController.OtherFrame, Frame(client, "0"));

                client.Tap(NameField);
                // The field opens with the current name in it, so one Backspace is pressed for
                // each character counted beforehand. Typing an empty name afterwards leaves the
                // field empty.
                for (var i = client.Run(() => client.Find(NameField).GetComponent<InputField>()!.Text.Length); i > 0; i--)
                {
                    client.Host.PressKey(Key.Backspace);
                }
                client.Host.Type(name);
                client.Tap(Window + "/Card/SaveButton");

                Assert.False(client.IsShown(Window));
                // Nothing is awaited between Save and these checks, so the menu cannot be relying
                // on the server's answer.
                Assert.Equal(name, client.Label(LoginPaths.MenuName));
                Assert.Equal(name, client.Run(() => GameManager.Instance.nameMy));
                // The picture's text is an index into the built-in avatars, so "5" must give the
                // very object at avatars[5], not a copy.
                Assert.Same(avatars[int.Parse(picture, System.Globalization.CultureInfo.InvariantCulture)], client.Run(() => GameManager.Instance.avatarMy));
                // Two more frames let the menu refresh itself, which must not bring the old name
                // back.
                client.Host.StepFrames(2);
                Assert.Equal(name, client.Label(LoginPaths.MenuName));
                Assert.NotNull(client.Run(() => client.Find(LoginPaths.MenuAvatar).GetComponent<Image>()!.Texture));
                // The client has to stay alive until the server holds both values, because leaving
                // this block disposes it.
                await ServerRecords.WaitForAsync(server.BaseAddress, client, client, r => r.GetAvatarIndex() == picture && r.GetPlayerName() == name, "the saved profile");
            }

            using var again = GameClient.Start(server.BaseAddress, folder);
            again.WaitForMenu();
            Assert.Equal(picture, again.Record.GetAvatarIndex());
            Assert.Equal(name, again.Record.GetPlayerName());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_Facebook_account_sees_its_own_picture_first_framed_as_the_stored_choice()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.FacebookButton);
        // A random address gives each run an account of its own, with no picture choice left from
        // an earlier one.
        client.FacebookDialogLogin($"fb{Guid.NewGuid():N}@example.com", "social123", "Fiona Fb");
        client.WaitForMenu(r => r.GetPlayerName() == "Fiona Fb", "the Facebook account's menu");
        // The download must be finished before the window is opened, as the grid is expected to
        // list this picture first.
        client.WaitUntil(() => GameManager.Instance.facebookAvatar is not null, "the downloaded Facebook picture");

        client.Run(() => client.Find(Window).SetActive(true));

        var first = client.Run(() => client.Find(Grid).Children.First(c => !c.IsDestroyed));
        Assert.Equal("Picturefb", first.Name);
        // The social picture, cut round for its frame.
        var (social, shown) = client.Run(() => (GameManager.Instance.facebookAvatar!, first.Find("Picture")!.GetComponent<Image>()!.Texture!));
        Assert.Equal((social.Width, social.Height), (shown.Width, shown.Height));
        // The cut keeps size and centre and clears only what lies outside the circle: the middle
        // pixel is unchanged, while the corner at (0, 0) is fully transparent.
        Assert.Equal(client.Run(() => social.GetPixel(social.Width / 2, social.Height / 2)), client.Run(() => shown.GetPixel(shown.Width / 2, shown.Height / 2)));
        Assert.Equal(0, client.Run(() => shown.GetPixel(0, 0).A));
        Assert.Equal(EditProfileController.StoredFrame, Frame(client, "fb"));
        Assert.Equal(EditProfileController.OtherFrame, Frame(client, "0"));
    }

    /// <summary>
    /// The index is text because the social picture is named with "fb" where the built-in ones have
    /// a number.
    /// </summary>
    private static Color Frame(GameClient client, string index) =>
        client.Run(() => client.Find($"{Grid}/Picture{index}/Frame").GetComponent<Image>()!.Color);
}
