/*
 * Writes a remembered match into the preferences by hand, reloads the menu and follows the offer
 * to return through to its answer. The test goes online first, since the driver opens rooms and
 * chat only when asked to, and the three keys are written before the reload so that the menu
 * starts with them in place. Accepting must end in a message that contains "over" and leave no
 * stored room.
 */
using System.Globalization;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// The menu's way back to a match in a real window: a remembered match is offered once the player is online, and
/// a room that is gone says so. The screenshots of the offer and of the answer stay in artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReturnToMatchWindowTests : IClassFixture<LocalServer>
{
    private const string Card = "MenuCanvas/" + ReturnToMatchDialogBuilder.RootName + "/Window/Card";

    private readonly LocalServer server;

    public ReturnToMatchWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void A_remembered_match_is_offered_after_sign_in_and_a_room_that_is_gone_says_so()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address, online: true);
            driver.SignInAsGuest();
            driver.WaitOnline();
            driver.Run(() =>
            {
                var preferences = driver.Game.Preferences;
                preferences.SetString(RememberedMatch.RoomKey, "48213907");
                // Starts with the signed-in player's own id, so it can be built only after the
                // sign-in.
                preferences.SetString(RememberedMatch.TableKey, PlayFabManager.instance!.PlayFabId + ";Classic;TwoPlayer;500;2");
                // One minute from now in Unix seconds, so the stored time still lies ahead when
                // the menu loads again.
                preferences.SetString(RememberedMatch.KeptUntilKey, DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
                driver.Game.Scenes.LoadScene(PlayFabManager.MenuScene);
            });

            driver.WaitFor(() => driver.Game.FindPath(Card + "/" + ReturnToMatchDialogBuilder.BackName)?.ActiveInHierarchy == true, "the offer of the way back", 600);
            session.Frames(20);
            session.Capture("return-offer");
            Assert.Equal(Game.Lobby.ReturnToMatchDialog.OfferText, driver.Run(() => driver.Game.FindPath(Card + "/Message")!.GetComponent<Text>()!.Content));

            driver.ClickPath(Card + "/" + ReturnToMatchDialogBuilder.BackName);
            // The same card changes its button: OK showing is the sign that the answer has
            // arrived, and only then is the message read again.
            driver.WaitFor(() => driver.Game.FindPath(Card + "/" + ReturnToMatchDialogBuilder.OkName)?.ActiveInHierarchy == true, "the answer of the way back", 600);
            session.Frames(20);
            session.Capture("return-over");
            Assert.Contains("over", driver.Run(() => driver.Game.FindPath(Card + "/Message")!.GetComponent<Text>()!.Content), StringComparison.Ordinal);
            Assert.False(driver.Run(() => driver.Game.Preferences.HasKey(RememberedMatch.RoomKey)));
        });
    }
}
