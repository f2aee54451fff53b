using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Pictures;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using Tamblor.Game.Onlooking;

namespace Tamblor.Game.Social;

/// <summary>
/// The friends list: one row per friend with picture, name and online status, the challenge and remove controls,
/// the filter, and the Facebook friends to invite. Rebuilt from the account service each time it opens; the rows
/// follow the chat's status reports while it is open.
/// </summary>
public sealed partial class FacebookFriendsMenu : Component
{
    public const string FriendNameChild = "FriendName";
    public const string InviteButtonChild = "InviteFriendButton";
    public const string WatchButtonChild = "WatchButton";
    public const float WatchNoteSeconds = 4f;
    public const string DeleteButtonChild = "DeleteFriend";
    public const string AvatarChild = "Avatar";
    public const string AvatarPath = "Avatar/FriendAvatar";

    /// <summary>Names of this length or longer are cut to <see cref="ShortNameLength"/> characters and "...".</summary>
    public const int LongNameLength = 14;
    public const int ShortNameLength = 12;

    public GameObject? list;
    public GameObject? playFabFriendTemplate;
    public GameObject? friendsMenu;
    public InputField? filterInputField;
    public GameObject? confirmDialog;
    public Text? confirmDialogText;
    public Button? confirmDialogButton;
    public List<GameObject> friendsObjects = [];
    public Texture[] playersAvatars = [];

    /// <summary>Shown while the list is on its way.</summary>
    public GameObject? loadingIndicator;

    /// <summary>Says why the list is empty, or that it could not be loaded.</summary>
    public Text? emptyText;

    /// <summary>Why a friend's match could not be watched, for a few seconds under the list.</summary>
    public Text? watchNote;

    public BlockedPlayersList? blockedList;

    /// <summary>Says that a challenge needs a private room, while the player is not in one.</summary>
    public GameObject? challengeHint;

    public const string NoFriendsText = "No friends yet. Add the players you meet in a match.";
    public const string LoadFailedText = "The friends list could not be loaded. Try again in a moment.";

    private Action? confirmed;
    private PlayFabManager? listening;

    /// <summary>A name as a row first shows it: 14 characters or more become the first 12 and "...".</summary>
    public static string ShortName(string name) =>
        name.Length >= LongNameLength ? name[..ShortNameLength] + "..." : name;

    /// <summary>Opens the screen on its friends with the progress ring turning, before the list arrives.</summary>
    public void ShowLoading()
    {
        ClearRows();
        friendsMenu?.SetActive(true);
        blockedList?.Hide();
        loadingIndicator?.SetActive(true);
        emptyText?.GameObject.SetActive(false);
    }

    /// <summary>The list could not be fetched: the ring stops and the screen says so.</summary>
    public void ShowLoadFailed()
    {
        loadingIndicator?.SetActive(false);
        ShowEmptyText(LoadFailedText);
    }

    public void addPlayFabFriends(IReadOnlyList<string> ids, IReadOnlyList<string> names)
    {
        playersAvatars = StaticGameVariablesController.instance?.avatars ?? [];
        ClearRows();
        friendsObjects = [];
        friendsMenu?.SetActive(true);
        loadingIndicator?.SetActive(false);
        var canChallenge = InPrivateRoom();
        challengeHint?.SetActive(!canChallenge && ids.Count > 0);
        if (ids.Count == 0)
        {
            ShowEmptyText(NoFriendsText);
        }
        if (playFabFriendTemplate is null || list is null)
        {
            return;
        }
        for (var k = 0; k < ids.Count; k++)
        {
            var id = ids[k];
            var name = k < names.Count ? names[k] : "";
            var row = playFabFriendTemplate.Clone(list, "Friend" + k);
            SetName(row, ShortName(name));
            var script = row.GetComponent<PlayFabFriendScript>()!;
            script.playfabID = id;
            Bind(row, InviteButtonChild, () => ChallengeFriend(id));
            script.challengeButton = row.Find(InviteButtonChild);
            script.watchButton = row.Find(WatchButtonChild);
            script.watchButton?.SetActive(false);
            Bind(row, WatchButtonChild, () => WatchFriend(id, row));
            if (row.Find(InviteButtonChild)?.GetComponent<Button>() is { } challenge)
            {
                challenge.Interactable = canChallenge;
            }
            Bind(row, DeleteButtonChild, () => RemoveFriend(id, NameOf(row), row));
            if (PlayFabManager.LastFriendStatus(id) is { } known && int.TryParse(known, out var status))
            {
                script.ShowStatus(status);
            }
            row.LocalScale = System.Numerics.Vector3.One;
            row.SetActive(name.Length > 0);
            friendsObjects.Add(row);
        }
    }

    /// <summary>A friend's readable name arrived: its row shows, with the name in full.</summary>
    public void updateName(int k, string name, string id)
    {
        if (RowOf(k, id) is not { } row)
        {
            return;
        }
        SetName(row, name);
        row.SetActive(Matches(name, filterInputField?.Text ?? ""));
    }

    public void updateFriendStatus(int status, string id)
    {
        foreach (var row in friendsObjects)
        {
            if (!row.IsDestroyed && row.GetComponent<PlayFabFriendScript>() is { } script && script.playfabID == id)
            {
                script.ShowStatus(status);
            }
        }
    }

    /// <summary>
    /// Shows the friend's chosen picture from the record that also named the row (one read per friend, since a long
    /// list would otherwise spend the account's calls twice): the Facebook one by its address, otherwise one of the
    /// avatar table.
    /// </summary>
    public void getFriendImageUrl(int k, string id, IReadOnlyDictionary<string, UserDataRecord> record)
    {
        if (RowOf(k, id) is not { } row || row.FindPath(AvatarPath)?.GetComponent<Image>() is not { } image)
        {
            return;
        }
        row.Find(AvatarChild)!.SetActive(true);
        var index = record.TryGetValue(MyPlayerData.AvatarIndexKey, out var avatar) ? avatar.Value : null;
        if (index == MyPlayerData.FacebookAvatarValue)
        {
            if (record.TryGetValue(PlayFabManager.PlayerAvatarUrlKey, out var url))
            {
                loadImage(url.Value, image);
            }
        }
        else if (int.TryParse(index, out var i) && i >= 0 && i < playersAvatars.Length)
        {
            ShowPicture(image, playersAvatars[i]);
        }
    }

    /// <summary>Asks whether to remove the friend; the dialog's confirm control sends the removal.</summary>
    public void RemoveFriend(string id, string name, GameObject row)
    {
        if (confirmDialogText is not null)
        {
            confirmDialogText.Content = "Remove " + name + " from your friends?";
        }
        confirmed = () => removeFriendRequest(id, row);
        confirmDialog?.SetActive(true);
    }

    public void removeFriendRequest(string id, GameObject row)
    {
        AccountServices.Current?.RemoveFriend(id, () =>
        {
            if (!row.IsDestroyed)
            {
                row.SetActive(false);
            }
        }, error => Game.Log.Warning($"Removing friend {id} failed: {error.Code}"));
    }

    /// <summary>Closes the screen: the filter is cleared and every row destroyed.</summary>
    public void hideFriends()
    {
        filterInputField?.SetTextWithoutNotify("");
        ClearRows();
        confirmDialog?.SetActive(false);
        blockedList?.Hide();
        friendsMenu?.SetActive(false);
    }

    /// <summary>Shows the named rows whose name contains the filter text, in any case.</summary>
    public void FilterFriends()
    {
        var filter = filterInputField?.Text ?? "";
        foreach (var row in friendsObjects)
        {
            if (row.IsDestroyed || row.GetComponent<PlayFabFriendScript>() is null)
            {
                continue;
            }
            var name = NameOf(row);
            row.SetActive(name.Length > 0 && Matches(name, filter));
        }
    }

    /// <summary>Invites the friend to the private room the player is in; the list closes.</summary>
    public void ChallengeFriend(string id)
    {
        if (!InPrivateRoom())
        {
            Game.Log.Warning($"No challenge to {id}: the player is not in a private room.");
            return;
        }
        hideFriends();
        var manager = GameManager.Instance;
        PlayFabManager.instance?.challengeFriend(id, manager.payoutCoins + ";" + manager.privateRoomID);
    }

    /// <summary>Watches the friend's running match; a refusal says why under the list.</summary>
    public void WatchFriend(string id, GameObject row)
    {
        var button = row.Find(WatchButtonChild)?.GetComponent<Button>();
        SetBusy(button, true);
        FriendWatch.Start(Game, id, NameOf(row), reason =>
        {
            SetBusy(button, false);
            ShowWatchNote(reason);
        });
    }

    public void loadImage(string url, Image image) =>
        WebPictures.Load(url, picture =>
        {
            if (!image.IsDestroyed)
            {
                ShowPicture(image, picture);
            }
        }, error => Game.Log.Warning($"A friend's picture did not load: {error}"));

    protected override void Awake()
    {
        GameManager.Instance.facebookFriendsMenu = this;
        if (confirmDialogButton is not null)
        {
            confirmDialogButton.OnClick += ConfirmRemoval;
        }
        if (filterInputField is not null)
        {
            filterInputField.OnValueChanged += _ => FilterFriends();
        }
    }

    protected override void Start()
    {
        listening = PlayFabManager.instance;
        if (listening is not null)
        {
            listening.FriendStatusChanged += updateFriendStatus;
        }
    }

    protected override void OnDestroy()
    {
        if (listening is not null)
        {
            listening.FriendStatusChanged -= updateFriendStatus;
        }
    }

    // An invitation names the room's code, which only means something while the player is in that room.
    private static bool InPrivateRoom()
    {
        var manager = GameManager.Instance;
        return manager.type == MyGameType.Private && manager.privateRoomID.Length > 0
            && PlayFabManager.instance?.Multiplayer?.CurrentRoom?.Name == manager.privateRoomID;
    }

    // Answers for an earlier opening of the list find no row of theirs.
    private GameObject? RowOf(int k, string id) =>
        k >= 0 && k < friendsObjects.Count && friendsObjects[k] is { IsDestroyed: false } row
            && row.GetComponent<PlayFabFriendScript>()?.playfabID == id ? row : null;

    private void ConfirmRemoval()
    {
        confirmDialog?.SetActive(false);
        var action = confirmed;
        confirmed = null;
        action?.Invoke();
    }

    private void ClearRows()
    {
        foreach (var row in friendsObjects)
        {
            row.Destroy();
        }
        friendsObjects.Clear();
        emptyText?.GameObject.SetActive(false);
    }

    private void ShowEmptyText(string text)
    {
        if (emptyText is not null)
        {
            emptyText.Content = text;
            emptyText.GameObject.SetActive(true);
        }
    }

    // The row's frame rounds the corners off; until a picture arrives it shows a plain disc.
    private static void ShowPicture(Image image, Texture picture)
    {
        image.Texture = picture;
        image.Shape = ShapeKind.Texture;
        image.Color = Color.White;
    }

    private static bool Matches(string name, string filter) =>
        name.ToLowerInvariant().Contains(filter.ToLowerInvariant(), StringComparison.Ordinal);

    private static string NameOf(GameObject row) => row.Find(FriendNameChild)?.GetComponent<Text>()?.Content ?? "";

    private static void SetName(GameObject row, string name)
    {
        if (row.Find(FriendNameChild)?.GetComponent<Text>() is { } text)
        {
            text.Content = name;
        }
    }

    private void ShowWatchNote(string reason)
    {
        if (watchNote is null)
        {
            return;
        }
        watchNote.Content = reason;
        watchNote.GameObject.SetActive(true);
        challengeHint?.SetActive(false);
        CancelInvoke(HideWatchNote);
        Invoke(HideWatchNote, WatchNoteSeconds);
    }

    private void HideWatchNote() => watchNote?.GameObject.SetActive(false);

    // The button turns its ring in place of its label while the server answers.
    private static void SetBusy(Button? button, bool busy)
    {
        if (button is not { IsDestroyed: false })
        {
            return;
        }
        button.Interactable = !busy;
        button.GameObject.Find("Progress")?.SetActive(busy);
        button.GameObject.Find("Label")?.SetActive(!busy);
    }

    private static void Bind(GameObject row, string child, Action action)
    {
        if (row.Find(child)?.GetComponent<Button>() is { } button)
        {
            button.OnClick += action;
        }
    }
}
