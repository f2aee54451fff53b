/*
 * Checks how the table screen turns names, seat kinds, seat count and variant into the state that
 * a match starts from. The constructor builds the screen inside the host and steps once; the tests
 * then set text and tap controls as a person would. Tapping Play either fills GameManager and
 * opens the board scene, or leaves both alone and shows a message. Since the registered scene only
 * raises boardOpened, the manager's state can be read just as the screen left it.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.PassAndPlay;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.PassAndPlay;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.PassAndPlay;

/// <summary>The "Pass & play" table screen over a menu canvas, with a stand-in "GameScene" that counts its openings.</summary>
public sealed class PassAndPlayTableScreenTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 3 });
    private readonly PassAndPlayTableController screen;
    private int boardOpened;

    public PassAndPlayTableScreenTests()
    {
        screen = host.Run(() =>
        {
            var game = host.Game;
            game.Scenes.Register(BoardSceneLoader.GameSceneName, _ => boardOpened++);
            new GameObject(game, "StaticGameVariables").AddComponent<StaticGameVariablesController>().avatars = AvatarPictures.Create();
            var controller = PassAndPlayScreenBuilder.Build(new GameObject(game, "MenuCanvas"));
            controller.GameObject.SetActive(true);
            return controller;
        });
        host.Step();
    }

    [Fact]
    public void Play_opens_an_offline_board_for_the_chosen_seats_names_and_variant()
    {
        // The three texts exercise padding, an empty name and a name over the length limit; the
        // fourth seat stays untouched to show its default.
        host.Run(() =>
        {
            screen.NameFields[0].Text = "  Anna  ";
            screen.NameFields[1].Text = "";
            screen.NameFields[2].Text = "A name far longer than sixteen letters";
        });
        // The third seat starts as a computer, so this one tap makes it a person; the fourth stays
        // a computer.
        host.Tap(screen.KindButtons[2].GameObject);
        host.Tap(screen.ModeToggles[2].GameObject);
        host.Tap(screen.GameObject.Find("Play")!);

        Assert.Equal(1, boardOpened);
        var manager = host.Run(() => GameManager.Instance);
        Assert.True(manager.offlineMode);
        Assert.Equal(MyGameType.Computer, manager.type);
        Assert.Equal(MyGameMode.Master, manager.mode);
        Assert.Equal(4, manager.requiredPlayers);
        var table = manager.passAndPlayTable!;
        // Padding is trimmed, the empty name falls back to "Player 2", and the long name is cut to
        // its first 16 characters, spaces included.
        Assert.Equal(
            [new PassAndPlaySeat("Anna", false), new("Player 2", false), new("A name far longe", false), new("Computer 4", true)],
            table.Seats);
        // Ids count seats from 0 while default names count from 1, so "Computer 4" has the id
        // "_BOT3".
        Assert.Equal(["PERSON0", "PERSON1", "PERSON2", "_BOT3"], table.Ids);
    }

    [Fact]
    public void A_table_of_computers_only_does_not_open_and_says_why_and_an_untyped_name_follows_the_seat_kind()
    {
        // The first toggle picks two seats, which hides the third row; turning both remaining
        // people into computers then leaves nobody to play.
        host.Tap(screen.SeatCountToggles[0].GameObject);
        host.Tap(screen.KindButtons[0].GameObject);
        host.Tap(screen.KindButtons[1].GameObject);
        Assert.False(screen.SeatRows[2].ActiveSelf);
        Assert.Equal(["Computer 1", "Computer 2"], screen.NameFields.Take(2).Select(field => field.Text));
        Assert.Equal(PassAndPlayTableController.ComputerLabel, screen.KindLabels[0].Content);

        host.Tap(screen.GameObject.Find("Play")!);
        Assert.Equal(0, boardOpened);
        Assert.Equal(PassAndPlayTableController.NoPersonMessage, screen.Message!.Content);
        Assert.Null(host.Run(() => GameManager.Instance.passAndPlayTable));

        // Switching the kind back renames the seat, because its name was never typed, and also
        // clears the refusal message.
        host.Tap(screen.KindButtons[1].GameObject);
        Assert.Equal("Player 2", screen.NameFields[1].Text);
        Assert.Equal("", screen.Message.Content);
    }

    public void Dispose() => host.Dispose();
}
