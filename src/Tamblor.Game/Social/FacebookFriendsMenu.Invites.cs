using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.Facebook;

namespace Tamblor.Game.Social;

/// <summary>The Facebook friends who do not play yet: one row each, whose invite control earns coins once sent.</summary>
public sealed partial class FacebookFriendsMenu
{
    public const string InviteLabel = "Invite";
    public const string InviteWaitingLabel = "Waiting...";
    public const string InvitedLabel = "Invited";

    public GameObject? fbFriendTemplate;

    /// <summary>The heading above the Facebook friends to invite.</summary>
    public GameObject? inviteSectionTemplate;

    /// <summary>Shows the screen; with lists, adds the heading and one invite row per Facebook friend.</summary>
    public void showFriends(IReadOnlyList<string>? names = null, IReadOnlyList<string>? ids = null, IReadOnlyList<string>? pictures = null)
    {
        friendsMenu?.SetActive(true);
        if (names is null || ids is null || pictures is null || names.Count == 0)
        {
            return;
        }
        if (inviteSectionTemplate is not null && list is not null)
        {
            var heading = inviteSectionTemplate.Clone(list, "InviteSection");
            heading.SetActive(true);
            friendsObjects.Add(heading);
        }
        for (var i = 0; i < names.Count && i < ids.Count && i < pictures.Count; i++)
        {
            AddFacebookFriend(names[i], ids[i], pictures[i]);
        }
        // The invitations fill the list, so it is no longer empty.
        emptyText?.GameObject.SetActive(false);
    }

    /// <summary>A Facebook friend who does not play yet, with a control that invites them.</summary>
    public GameObject? AddFacebookFriend(string name, string facebookId, string pictureUrl)
    {
        if (fbFriendTemplate is null || list is null)
        {
            return null;
        }
        var row = fbFriendTemplate.Clone(list, "FacebookFriend" + friendsObjects.Count);
        SetName(row, ShortName(name));
        if (row.GetComponent<PlayFabFriendScript>() is { } script)
        {
            script.playfabID = facebookId;
        }
        Bind(row, InviteButtonChild, () => InviteFriend(facebookId));
        if (row.FindPath(AvatarPath)?.GetComponent<Image>() is { } image)
        {
            row.Find(AvatarChild)!.SetActive(true);
            loadImage(pictureUrl, image);
        }
        row.SetActive(true);
        friendsObjects.Add(row);
        return row;
    }

    /// <summary>Sends the invitation to one Facebook friend; once sent (not cancelled, no error) the player earns the invite reward.</summary>
    public void InviteFriend(string facebookId)
    {
        if (FacebookClients.Current is not { } client)
        {
            Game.Log.Error("Inviting a Facebook friend needs the Facebook client.");
            return;
        }
        var button = InviteButtonOf(facebookId);
        ShowInvite(button, InviteWaitingLabel, usable: false);
        client.AppRequest(StaticStrings.facebookInviteMessage, [facebookId], result =>
        {
            if (result.Cancelled || result.Error is not null)
            {
                Game.Log.Info(result.Cancelled ? $"Invitation to {facebookId} cancelled." : $"Invitation to {facebookId} failed: {result.Error}");
                ShowInvite(button, InviteLabel, usable: true);
                return;
            }
            Game.Log.Info($"Invitation {result.RequestId} sent to {facebookId}.");
            ShowInvite(button, InvitedLabel, usable: false);
            PlayFabManager.instance?.addCoinsRequest(StaticStrings.rewardCoinsForFriendInvite);
        });
    }

    private Button? InviteButtonOf(string facebookId) =>
        friendsObjects.FirstOrDefault(row => !row.IsDestroyed && row.Name.StartsWith("FacebookFriend", StringComparison.Ordinal)
            && row.GetComponent<PlayFabFriendScript>()?.playfabID == facebookId)?.Find(InviteButtonChild)?.GetComponent<Button>();

    private static void ShowInvite(Button? button, string label, bool usable)
    {
        if (button is not { IsDestroyed: false })
        {
            return;
        }
        button.Interactable = usable;
        if (button.GameObject.Find("Label")?.GetComponent<Text>() is { } text)
        {
            text.Content = label;
        }
    }
}
