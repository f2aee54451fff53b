/*
 * Plays the way from the table screen to the opened board against computer opponents, together
 * with the seat display and the drawing of names and pictures that this relies on. Most tests
 * build a LobbyFixture, open a kind of table, tap its controls and then move the virtual clock,
 * since the board opens only after a delay. Results are read back from the shared GameManager, the
 * matchmaking screen and the host's log and sounds. The last test needs no lobby and feeds
 * scripted draws straight into BotPlayers.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using Tamblor.Game.Tests.Rules;

namespace Tamblor.Game.Tests.Lobby;

public sealed class ComputerMatchTests
{
    /// <summary>
    /// Each row pairs the index of a seat toggle with the table size it selects: toggle 0 gives 2
    /// seats and so 1 computer player, toggle 1 gives 4 seats and so 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    public void Play_against_the_computer_seats_distinct_computer_players_and_opens_the_board(int seatToggle, int seats)
    {
        using var lobby = new LobbyFixture();
        lobby.Open(MyGameType.Computer);
        lobby.Tap(lobby.Table.SeatToggles[seatToggle]);
        lobby.Tap(lobby.Table.play!);

        // Until the start delay has passed, the matchmaking canvas is up with one ring for each
        // awaited opponent, and the board must still be closed.
        Assert.True(lobby.Matchmaking.matchPlayersCanvas!.ActiveSelf);
        Assert.Equal(seats == 2 ? 1 : 3, lobby.ShownIndicators);
        Assert.Equal(0, lobby.BoardOpened);

        // The extra 0.05 seconds carry the clock clearly past the delay, so the result does not
        // hang on landing exactly on it.
        lobby.Host.Advance(ComputerMatch.StartDelay + 0.05f);

        var manager = lobby.Manager;
        var bots = seats - 1;
        Assert.Equal(1, lobby.BoardOpened);
        Assert.True(manager.gameSceneStarted);
        Assert.True(manager.offlineMode);
        Assert.True(manager.roomOwner);
        Assert.Equal(seats, manager.requiredPlayers);
        Assert.Equal(seats, manager.currentPlayersCount);
        // The id list keeps three slots at either table size. With 2 seats the expected list is
        // "_BOT0", "", "", so an empty string marks a slot nobody uses.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < bots ? "_BOT" + i : ""), manager.opponentsIDs);
        var names = manager.opponentsNames.Take(bots).ToList();
        Assert.Equal(bots, names.Distinct().Count());
        Assert.All(names, name => Assert.Contains(name, StaticStrings.dummyNames));
        var pictures = lobby.Host.Run(() => StaticGameVariablesController.instance!.avatars);
        // The last picture is left out of the allowed set, because computer players must not be
        // given it. Only the first slots, one per computer player, are checked.
        Assert.All(manager.opponentsAvatars.Take(bots), avatar => Assert.Contains(avatar, pictures[..^1]));
        // Dice values and delays for the computer's moves must be filled to the full list length
        // by the time the board opens.
        Assert.Equal(BotMoveList.Length, manager.botDiceValues.Count);
        Assert.Equal(BotMoveList.Length, manager.botDelays.Count);
        Assert.Equal(bots, lobby.Host.SoundsPlayed.Count(sound => sound == "player-joined"));
    }

    [Fact]
    public void Without_a_board_scene_the_seats_show_and_the_failed_load_is_logged_not_marked_started()
    {
        // Leaving the scene unregistered makes the load fail, which must end in a log line and not
        // in gameSceneStarted being set.
        using var lobby = new LobbyFixture(withGameScene: false);
        lobby.Open(MyGameType.Computer);
        lobby.Tap(lobby.Table.play!);
        lobby.Host.Advance(0.2f);

        Assert.False(lobby.Manager.gameSceneStarted);
        Assert.Contains(lobby.Host.LogLines, line => line.Message.Contains("\"GameScene\" is not registered", StringComparison.Ordinal));
        // No seat toggle is tapped here, so these two checks over all opponent slots rest on the
        // seat count the screen opens with.
        Assert.All(lobby.Matchmaking.OppoAvatar, frame => Assert.True(frame!.ActiveSelf));
        Assert.Equal(lobby.Manager.opponentsNames, lobby.Matchmaking.OppoNameText.Select(text => text!.Content));
    }

    /// <summary>
    /// The rows sit on both sides of two fees, 500 at tier 0 and 2000 at tier 1. One coin less is
    /// refused, and exactly the fee is enough.
    /// </summary>
    [Theory]
    [InlineData(499, 0, false)]
    [InlineData(500, 0, true)]
    [InlineData(1999, 1, false)]
    [InlineData(2000, 1, true)]
    public void Play_needs_at_least_the_fee_in_coins(int coins, int tier, bool allowed)
    {
        using var lobby = new LobbyFixture(coins);
        lobby.Open(MyGameType.Computer);
        // The ladder opens on tier 0, so one press of plus per tier reaches the wanted fee.
        for (var i = 0; i < tier; i++)
        {
            lobby.Tap(lobby.Table.PlusButton!);
        }
        lobby.Tap(lobby.Table.play!);

        Assert.Equal(!allowed, lobby.Dialog.ActiveSelf);
        Assert.Equal(allowed, lobby.Matchmaking.matchPlayersCanvas!.ActiveSelf);
        // The fee follows the chosen tier even when Play is refused, so it is checked in both
        // outcomes.
        Assert.Equal(StaticStrings.bidValues[tier], lobby.Manager.payoutCoins);
    }

    /// <summary>
    /// The second value is a seat count planted beforehand. Two-player tables turn a planted 4 into
    /// 2, four-player and private tables turn a planted 2 into 4, and only the computer kind keeps
    /// what was chosen. The rings are the seats less the player's own.
    /// </summary>
    [Theory]
    [InlineData(MyGameType.TwoPlayer, 4, 2, 1)]
    [InlineData(MyGameType.FourPlayer, 2, 4, 3)]
    [InlineData(MyGameType.Private, 2, 4, 3)]
    [InlineData(MyGameType.Computer, 2, 2, 1)]
    [InlineData(MyGameType.Computer, 4, 4, 3)]
    public void Opening_the_matchmaking_screen_sets_the_seats_from_the_kind_and_shows_a_ring_per_awaited_opponent(MyGameType kind, int chosen, int seats, int rings)
    {
        using var lobby = new LobbyFixture();
        lobby.Host.Run(() =>
        {
            // Setting the manager directly and calling MatchPlayer skips the table screen, so the
            // seat count seen below comes from the matchmaking screen alone.
            GameManager.Instance.type = kind;
            GameManager.Instance.requiredPlayers = chosen;
            lobby.OwnCard.MatchPlayer();
        });
        lobby.Host.Step();

        Assert.Equal(seats, lobby.Manager.requiredPlayers);
        Assert.Equal(rings, lobby.ShownIndicators);
        Assert.All(lobby.Matchmaking.OppoAvatar, frame => Assert.False(frame!.ActiveSelf));
    }

    [Fact]
    public void The_seat_counter_counts_every_arrival_but_shows_only_seated_ids_and_a_departure_empties_the_slot()
    {
        using var lobby = new LobbyFixture();
        lobby.Host.Run(() =>
        {
            var manager = GameManager.Instance;
            manager.type = MyGameType.FourPlayer;
            lobby.OwnCard.MatchPlayer();
            // The player's own seat is the starting 1. Two arrivals bring it to 3, although only
            // "alice" has an id stored in a slot.
            manager.currentPlayersCount = 1;
            manager.opponentsIDs[0] = "alice";
            manager.opponentsNames[0] = "Alice";
            // Slot 1 holds no id for this arrival, so it is counted, but the slot keeps its ring
            // and its picture frame stays hidden.
            lobby.Matchmaking.PlayerJoined(1, "gone");
            lobby.Matchmaking.PlayerJoined(0, "alice");
        });

        Assert.Equal(3, lobby.Manager.currentPlayersCount);
        Assert.True(lobby.Matchmaking.OppoAvatar[0]!.ActiveSelf);
        Assert.False(lobby.Matchmaking.OppoProgressBar[0]!.ActiveSelf);
        Assert.False(lobby.Matchmaking.OppoAvatar[1]!.ActiveSelf);
        Assert.True(lobby.Matchmaking.OppoProgressBar[1]!.ActiveSelf);
        Assert.Equal("Alice", lobby.Matchmaking.OppoNameText[0]!.Content);
        // Three of four seats are taken, which must not be enough to open the board.
        Assert.Equal(0, lobby.BoardOpened);

        // A departure takes the count from 3 to 2, clears the id and swaps the picture frame back
        // for the ring, so the slot looks awaited again.
        lobby.Host.Run(() => lobby.Matchmaking.PlayerDisconnected(0));
        Assert.Equal(2, lobby.Manager.currentPlayersCount);
        Assert.Equal("", lobby.Manager.opponentsIDs[0]);
        Assert.False(lobby.Matchmaking.OppoAvatar[0]!.ActiveSelf);
        Assert.True(lobby.Matchmaking.OppoProgressBar[0]!.ActiveSelf);
    }

    [Fact]
    public void A_computer_name_is_drawn_again_until_no_seat_holds_it_and_the_last_picture_is_never_drawn()
    {
        var names = StaticStrings.dummyNames;
        // Draws 3 and 7 hit names already seated, the second 3 hits a taken name once more, and 5
        // is free. That makes four draws, and the empty string in the list stands for a seat
        // without a name.
        var random = new ScriptedRandom(3, 7, 3, 5);

        Assert.Equal(names[5], BotPlayers.PickDummyName([names[3], names[7], ""], random));
        Assert.Equal(4, random.Draws.Count);

        var pictures = new ScriptedRandom(0);
        BotPlayers.PickAvatar([.. Enumerable.Range(0, 8).Select(_ => new Tamblor.Engine.Texture(1, 1))], pictures);
        // With 8 pictures the requested range is 0 to 7 with the upper end left out, so index 7,
        // the last picture, cannot come up.
        Assert.Equal([(0, 7)], pictures.Draws);
    }
}
