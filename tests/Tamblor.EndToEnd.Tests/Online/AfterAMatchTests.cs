/*
 * Compares the lobby before and after a match or a search, so that nothing left over can disturb
 * the next table. Each test takes a LobbyState snapshot right after sign-in, plays and leaves in
 * different ways, then expects an equal snapshot back in the menu. It ends by seating both players
 * at a new two-seat table, since equal figures alone would not show that another online match can
 * be joined. The voice helper adds the room name, which must differ between two matches.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using Tamblor.Game.Voice;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>What a match or a search leaves behind: the next online table must start as after a fresh sign-in.</summary>
[Collection(ServerCollection.Name)]
public sealed class AfterAMatchTests(ServerFixture servers)
{
    private const string ComputerButton = LoginPaths.MenuGameKinds + "/ComputerButton";
    private const string Cancel = "MenuCanvas/" + Game.Screens.Matchmaking.MatchmakingScreenBuilder.RootName + "/Cancel";

    [Fact]
    public async Task After_a_computer_match_left_with_the_back_key_both_online_tables_offer_play_and_a_two_seat_table_is_joined()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        // Taken before the first tap, this snapshot is the reference for the later comparisons, so
        // nothing may touch the lobby ahead of it.
        var fresh = LobbyState.Of(first);

        first.Tap(ComputerButton);
        first.Tap(Play);
        WaitForBoards([first]);
        WaitForStart([first]);
        first.Host.PressKey(Key.Escape);
        first.WaitForMenu(what: "the menu after leaving the computer match");

        Assert.Equal(fresh, LobbyState.Of(first));
        first.Tap(FourPlayerButton);
        // Having just played the computer must not leave Play blocked on an online table. The
        // table screen is then closed again, because the two-seat table is chosen from the menu.
        first.WaitUntil(() => PlayUsable(first), "Play on the four-seat table screen", seconds: 5f);
        first.Host.PressKey(Key.Escape);
        first.WaitUntil(() => !first.Game.FindPath(Play)!.ActiveInHierarchy, "the table screen to close");

        SitAtOneTable([first, second], TwoPlayerButton);
        WaitForBoards([first, second]);
        // The opponent's id and the cleared offline flag show that this board belongs to an online
        // match and not to another computer match.
        Assert.Equal(second.PlayFabId, first.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.False(first.Run(() => GameManager.Instance.offlineMode));
    }

    [Fact]
    public async Task Leaving_an_online_match_from_the_board_or_the_result_window_and_cancelling_a_search_leave_the_lobby_as_after_sign_in()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        var fresh = LobbyState.Of(first);
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        var firstChannel = VoiceChannel(devices);

        // The two players leave by different routes: the first with the back key on the board, the
        // second from the result window which that departure opens.
        first.Host.PressKey(Key.Escape);
        second.WaitUntil(() => OnlineMatchDriver.Match(second)?.FinishWindowActive == true, "the remaining player's result window");
        second.Run(() => OnlineMatchDriver.Match(second)!.LeaveGame(true));
        foreach (var device in devices)
        {
            device.WaitForMenu(what: "the menu after the match");
            // The snapshot includes the master, lobby and room flags, so it can only match once
            // the device is online again, not as soon as the menu appears.
            OnlinePlayer.WaitOnline(device);
            Assert.Equal(fresh, LobbyState.Of(device));
            Assert.False(device.Run(() => VoiceEngine.GetEngine(StaticStrings.VoiceAppId).InChannel), "The voice channel was not left with the board.");
        }

        Search(first, TwoPlayerButton);
        first.Tap(Cancel);
        // Leaving the room finishes after the tap on Cancel. Comparing at once could still find
        // InRoom set.
        first.WaitUntil(() => !PlayFabManager.instance!.Multiplayer!.InRoom, "the cancelled search to leave its room");
        OnlinePlayer.WaitOnline(first);
        first.Host.PressKey(Key.Escape);
        Assert.Equal(fresh, LobbyState.Of(first));

        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        Assert.NotEqual(firstChannel, VoiceChannel(devices));
    }

    // Both players in one voice channel, named after the room they play in.
    private static string VoiceChannel(GameClient[] devices)
    {
        // Being in a channel is not enough, as each player could sit alone in a different one. One
        // remote user on both devices means that they have met.
        StepUntil(devices, () => devices.All(d => d.Run(() => VoiceEngine.GetEngine(StaticStrings.VoiceAppId) is { InChannel: true, RemoteUsers.Count: 1 })),
            GameClient.Timeout, "The players did not meet in the voice channel: " + string.Join(" | ", devices.Select(d => string.Join("; ", d.Host.LogLines.Where(l => l.Message.StartsWith("Voice", StringComparison.Ordinal)).Select(l => l.Message)))));
        var room = devices[0].Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name);
        Assert.All(devices, d => Assert.Equal(room, d.Run(() => VoiceEngine.GetEngine(StaticStrings.VoiceAppId).Channel)));
        return room;
    }

    /// <summary>
    /// A missing or inactive button gives false instead of failing, so this can be polled while the
    /// table screen is still opening.
    /// </summary>
    private static bool PlayUsable(GameClient device) =>
        device.Game.FindPath(Play) is { ActiveInHierarchy: true } play && play.GetComponent<Button>()!.Interactable;

    /// <summary>What the menu of a signed-in player carries between tables: the lobby, the room and the match record.</summary>
    private sealed record LobbyState(
        bool OfflineMode, bool RecordRoomOwner, bool SceneStarted, int PlayersCount, int ReadyCount, string Opponents,
        bool InMaster, bool InLobby, bool RoomOwner, bool InRoom, bool HasMatchRoom, string Channel, string RulesRandom,
        bool MatchmakingScreen, string BackStack, int KeepAlive)
    {
        /// <summary>
        /// Record equality compares lists by reference, so opponents and back-stack entries are
        /// joined into strings, and the room, channel and dice source are reduced to a flag or type
        /// name. Two snapshots are then equal when their contents are.
        /// </summary>
        public static LobbyState Of(GameClient device) => device.Run(() =>
        {
            var manager = GameManager.Instance;
            var online = PlayFabManager.instance!;
            // Entries whose object has been destroyed are left out, and a missing manager counts
            // as an empty stack.
            var backStack = BackButtonManager.instance?.backButton.Where(e => !e.obj.IsDestroyed).Select(e => e.obj.Name) ?? [];
            return new LobbyState(
                manager.offlineMode, manager.roomOwner, manager.gameSceneStarted, manager.currentPlayersCount, manager.readyPlayersCount,
                string.Join(",", manager.opponentsIDs), online.isInMaster, online.isInLobby, online.roomOwner, online.Multiplayer!.InRoom,
                MatchRoom.Current is not null, RoomEvents.Channel.GetType().Name, Game.Rules.RulesRandom.Current.GetType().Name,
                manager.controlAvatars is { GameObject.ActiveInHierarchy: true }, string.Join(",", backStack),
                online.Multiplayer!.KeepAliveInBackground);
        });
    }
}
