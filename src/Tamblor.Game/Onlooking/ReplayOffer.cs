using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The result window's "Replay": the match just played, again, from a board without a seat. A match against the
/// computer is the one this device kept; an online match is read from its room's log before the room is left, and
/// the replay opens once this device is out of the room, so nothing of the room reaches the replay's board.
/// </summary>
public sealed class ReplayOffer : Component
{
    public GameObject? Button;
    public MatchRecorder? Recorder;

    private GameGUIController? match;
    private ReplayFile? leavingFor;
    private bool busy;

    public void Watch(GameGUIController board)
    {
        match = board;
        board.ResultShown += _ => Button?.SetActive(board.Watching is null && (Recorder?.Kept is not null || Rooms is { InRoom: true }));
    }

    public void Pressed()
    {
        if (match is null || busy || leavingFor is not null)
        {
            return;
        }
        if (Recorder?.Kept is { } kept)
        {
            LeaveFor(kept);
            return;
        }
        if (Rooms is not { InRoom: true } rooms)
        {
            return;
        }
        busy = true;
        SetBusy(true);
        rooms.ReadRoomLog(0, result =>
        {
            busy = false;
            if (match is null || IsDestroyed)
            {
                return;
            }
            if (result.Log is not { } log)
            {
                SetBusy(false);
                Game.Log.Warning($"The match's log could not be read for its replay: {result.Refusal?.Message}");
                Button?.SetActive(false);
                return;
            }
            LeaveFor(Describe(match, log));
        });
    }

    protected override void Update()
    {
        if (leavingFor is { } replay && MatchRoom.Current is null)
        {
            leavingFor = null;
            OnlookerLauncher.Open(Game, new WatchedMatch(replay, live: false));
        }
    }

    private static MultiplayerClient? Rooms => PlayFabManager.instance?.GameObject.GetComponent<RoomMatchmaker>()?.Multiplayer;

    // Leaving for the replay is leaving the match, as the result window's way back to the menu is.
    private void LeaveFor(ReplayFile replay)
    {
        SetBusy(true);
        match!.LeaveMatch();
        leavingFor = replay;
    }

    // The seats as this board showed them, the local player first in the summary, so the replay is seen from here.
    private static ReplayFile Describe(GameGUIController board, MatchLog log)
    {
        int? PlaceOf(PlayerObject seat) => board.playersFinished.IndexOf(seat) is var i and >= 0 ? i + 1 : null;
        var people = board.playerObjects.Where(seat => !seat.isBot || board.AwaySeats.Contains(board.playerObjects.IndexOf(seat)))
            .OrderBy(seat => seat.id == board.myId ? 0 : 1)
            .Select(seat => new ReplayPlayer(seat.id, seat.name, PlaceOf(seat)))
            .ToList();
        var seats = board.playerObjects.Select(seat => new ReplaySeat(seat.id, seat.name, MatchRecorder.PictureOf(seat))).ToList();
        var me = board.playerObjects.Find(seat => seat.id == board.myId);
        var summary = new ReplaySummary(log.Setup.RoomName, DateTimeOffset.UtcNow, GameManager.Instance.mode.ToString(), seats.Count, people, me is null ? null : PlaceOf(me));
        return new ReplayFile(ReplayFile.CurrentVersion, summary, seats, log, board.boardOrientation);
    }

    private void SetBusy(bool on)
    {
        if (Button?.GetComponent<Button>() is not { IsDestroyed: false } button)
        {
            return;
        }
        button.Interactable = !on;
        button.GameObject.Find("Progress")?.SetActive(on);
        button.GameObject.Find("Label")?.SetActive(!on);
    }
}
