using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>Brings online devices to one random table and onto its board, as players would from the menu.</summary>
public static class OnlineTable
{
    public const string TwoPlayerButton = LoginPaths.MenuGameKinds + "/TwoPlayerButton";
    public const string FourPlayerButton = LoginPaths.MenuGameKinds + "/FourPlayerMenuButton";
    public const string Play = LoginPaths.TableScreen + "/Play";
    public const float FastClock = 10f;

    /// <summary>Four-seat tables play two to three times the turns of a two-seat match; a faster clock keeps the wall time alike.</summary>
    public const float BusyTableClock = 20f;

    /// <summary>Each device in turn picks the table kind and taps Play; every later device must join the first one's room.</summary>
    public static void SitAtOneTable(GameClient[] devices, string kindButton)
    {
        string? room = null;
        foreach (var device in devices)
        {
            if (room is not null)
            {
                device.WaitUntil(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(room), "the first player's room in the lobby list");
            }
            var joined = Search(device, kindButton);
            Assert.Equal(room ?? joined, joined);
            room = joined;
        }
    }

    /// <summary>Picks the table kind, taps Play and waits for a room; returns its name.</summary>
    public static string Search(GameClient device, string kindButton)
    {
        device.Tap(kindButton);
        device.WaitUntil(() => device.Game.FindPath(Play)?.ActiveInHierarchy == true, "the table screen");
        device.WaitUntil(() => device.Game.FindPath(Play)!.GetComponent<Button>()!.Interactable, "a usable Play button", seconds: 5f);
        device.Tap(Play);
        device.WaitUntil(() => PlayFabManager.instance!.Multiplayer!.InRoom, "a room");
        return device.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name);
    }

    /// <summary>Steps all devices together until each shows the board, then speeds their clocks up.</summary>
    public static void WaitForBoards(GameClient[] devices, float seconds = GameClient.Timeout, float timeScale = FastClock)
    {
        StepUntil(devices, () => devices.All(d => d.Run(() => d.Game.Scenes.ActiveScene == BoardSceneLoader.GameSceneName)), seconds, "The board did not open on every device in time.");
        foreach (var device in devices)
        {
            device.Run(() => device.Game.Time.TimeScale = timeScale);
        }
    }

    /// <summary>Steps all devices together until the match has started on each.</summary>
    public static void WaitForStart(GameClient[] devices) =>
        StepUntil(devices, () => devices.All(d => d.Run(() => OnlineMatchDriver.Match(d)?.AllPlayersReady == true)), GameClient.Timeout, "The match did not start on every device.");

    /// <summary>Steps every device (and <paramref name="alongside"/>) once per round until <paramref name="done"/> holds; fails with <paramref name="failure"/> after <paramref name="seconds"/> of wall time.</summary>
    public static void StepUntil(GameClient[] devices, Func<bool> done, float seconds, string failure, Action? alongside = null)
    {
        var until = Patience.Deadline(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            foreach (var device in devices)
            {
                device.Host.Step();
            }
            alongside?.Invoke();
        }
    }

    /// <summary>
    /// Steps like <see cref="StepUntil"/> and returns a time no later than the moment <paramref name="done"/> came true:
    /// the time read before the round of frames in which it did, however long that round took.
    /// </summary>
    public static DateTime StepUntilNoted(GameClient[] devices, Func<bool> done, float seconds, string failure)
    {
        var until = Patience.Deadline(seconds);
        var before = DateTime.UtcNow;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            before = DateTime.UtcNow;
            foreach (var device in devices)
            {
                device.Host.Step();
            }
        }
        return before;
    }

    /// <summary>Steps like <see cref="StepUntil"/> and returns a time no earlier than the moment <paramref name="done"/> came true.</summary>
    public static DateTime StepUntilSeen(GameClient[] devices, Func<bool> done, float seconds, string failure)
    {
        StepUntil(devices, done, seconds, failure);
        return DateTime.UtcNow;
    }

    /// <summary>Plays the match to the result window on every device and checks that their boards agreed turn by turn.</summary>
    public static void PlayAndCompare(GameClient[] devices)
    {
        var driver = new OnlineMatchDriver(devices);
        driver.PlayToResult(600f);
        driver.AssertBoardsAgree(atLeast: 11);
    }
}
