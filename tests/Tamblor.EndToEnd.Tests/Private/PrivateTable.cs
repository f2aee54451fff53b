using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Accounts;
using Tamblor.TestSupport;

namespace Tamblor.EndToEnd.Tests.Private;

/// <summary>Private rooms as players reach them: created from the table screen, joined by code or by invitation.</summary>
public static class PrivateTable
{
    public const string PrivateButton = LoginPaths.MenuGameKinds + "/PrivateRoomButton";
    public const string Screen = "MenuCanvas/" + Game.Screens.Matchmaking.MatchmakingScreenBuilder.RootName;
    public const string CodePanel = Screen + "/RoomCode";
    public const string Code = CodePanel + "/Code";
    public const string Share = CodePanel + "/Share";
    public const string Start = Screen + "/StartPrivate";
    public const string Cancel = Screen + "/PrivateCancel";
    public const string JoinFailed = Screen + "/FailedToJoinRoomWindow";
    public const string JoinByCode = LoginPaths.TableScreen + "/PrivateRoomJoin";
    public const string CodeDialog = "MenuCanvas/" + Game.Screens.Private.EnterPrivateCodeDialogBuilder.RootName;
    public const string CodeField = CodeDialog + "/Card/Code";
    public const string CodeHint = CodeDialog + "/Card/Hint";
    public const string CodeJoin = CodeDialog + "/Card/Join";
    public const string NotFound = "MenuCanvas/" + Game.Screens.Private.EnterPrivateCodeDialogBuilder.FailedName;
    public const string ShareSheet = "MenuCanvas/" + Game.Screens.Kit.ShareSheetBuilder.RootName;
    public const string Invitation = "MenuCanvas/" + Game.Screens.Private.InvitationDialogBuilder.RootName;
    public const string Accept = Invitation + "/Card/Accept";
    public const string Reject = Invitation + "/Card/Reject";
    public const string InvitationText = Invitation + "/Card/Message";
    public const string InvitationFee = Invitation + "/Card/Fee/PayoutCoins";

    public static string Seat(int slot) => $"{Screen}/Opponent{slot}";

    /// <summary>Opens the private table and taps Play; returns the room's code once the panel shows it.</summary>
    public static string Create(GameClient device)
    {
        OpenTable(device);
        device.Tap(OnlineTable.Play);
        Assert.True(device.IsShown(CodePanel));
        device.WaitUntil(() => device.Label(Code) != ControlAvatars.FetchingRoomCode, "the room's code");
        return device.Label(Code);
    }

    public static void OpenTable(GameClient device)
    {
        device.Tap(PrivateButton);
        device.WaitUntil(() => device.IsShown(OnlineTable.Play), "the table screen");
        device.WaitUntil(() => device.Find(OnlineTable.Play).GetComponent<Button>()!.Interactable, "a usable Play button", seconds: 5f);
    }

    /// <summary>From the menu: the private table's code entry, the code typed, then Join once the room is listed.</summary>
    public static void EnterCode(GameClient device, string code)
    {
        OpenTable(device);
        device.Tap(JoinByCode);
        device.TypeInto(CodeField, code);
    }

    public static void JoinByTypedCode(GameClient device, string code)
    {
        EnterCode(device, code);
        device.WaitUntil(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(code), "the private room in the lobby list");
        device.Tap(CodeJoin);
    }

    /// <summary><paramref name="inviter"/> invites <paramref name="invitee"/> to the private room it created, as the friends list's challenge does.</summary>
    public static void Invite(GameClient inviter, GameClient invitee)
    {
        var id = invitee.PlayFabId;
        inviter.Run(() =>
        {
            var manager = GameManager.Instance;
            PlayFabManager.instance!.challengeFriend(id, InvitationMessage.Tail(manager.payoutCoins, manager.privateRoomID));
        });
    }

    /// <summary>Both players list each other as friends, as the friends list would; only friends may write to each other.</summary>
    public static async Task BefriendAsync(TestServer server, GameClient first, GameClient second)
    {
        await PostAsync(server, AccountRoutes.Friends, new AddFriendRequest(second.PlayFabId), first);
        await PostAsync(server, AccountRoutes.Friends, new AddFriendRequest(first.PlayFabId), second);
    }

    public static Task BlockAsync(TestServer server, GameClient player, GameClient blocked) =>
        PostAsync(server, AccountRoutes.Blocked, new BlockRequest(blocked.PlayFabId), player);

    /// <summary>Steps every device for <paramref name="seconds"/> of wall time, for what must not arrive.</summary>
    public static void StepFor(GameClient[] devices, float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            foreach (var device in devices)
            {
                device.Host.Step();
            }
        }
    }

    public static bool InRoom(GameClient device, string? name = null) =>
        device.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom is { } room && (name is null || room.Name == name));

    private static async Task PostAsync<T>(TestServer server, string path, T body, GameClient device)
    {
        using var response = await server.PostAsync(path, body, ServerRecords.Ticket(device));
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }
}
