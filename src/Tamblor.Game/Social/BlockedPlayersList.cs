/*
 * Swaps the friends panel for a panel of blocked accounts and fills it from the account service.
 * Show clears the old rows, selects the tab and asks the service; the answer goes to AddRows,
 * which clones one row per account and wires its button to Unblock. The service answers through
 * callbacks, so the showing counter ties each list answer to the Show that asked for it. The name
 * and failed-unblock callbacks check instead whether their text or row has been destroyed.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;

namespace Tamblor.Game.Social;

/// <summary>
/// The friends list's Blocked tab: the accounts the player blocked, most recent first, each with a control that
/// lifts the block. Asked for each time the tab is shown; hiding it destroys the rows and shows the friends again.
/// </summary>
public sealed class BlockedPlayersList : Component
{
    /// <summary>
    /// The row template's children must carry these names, since they are looked up by text; a
    /// child that is not found is skipped without an error.
    /// </summary>
    public const string NameChild = "BlockedName";
    public const string UnblockButtonChild = "UnblockButton";
    public const string NoneText = "You have not blocked anyone.";
    public const string LoadFailedText = "The blocked players could not be loaded. Try again in a moment.";
    public const string UnblockFailedText = "That player could not be unblocked. Try again in a moment.";

    public GameObject? panel;
    public GameObject? friendsPanel;
    public Image? friendsTab;
    public Image? blockedTab;
    public Color selectedTabColor;
    public Color idleTabColor;
    public GameObject? list;
    public GameObject? rowTemplate;
    public GameObject? loadingIndicator;
    public Text? emptyText;

    /// <summary>Says when an unblock did not go through.</summary>
    public Text? messageText;

    /// <summary>
    /// Rows now on screen, in the order of the service's answer; ClearRows destroys them and
    /// Unblock takes out one at a time.
    /// </summary>
    public readonly List<GameObject> rows = [];

    // An answer for an earlier showing (hidden before it came) is dropped.
    private int showing;

    public void Show()
    {
        // Each Show and Hide moves the counter on. If Show makes it 1 and Hide makes it 2, the
        // answer that kept asked = 1 no longer matches and adds no rows.
        var asked = ++showing;
        ClearRows();
        SelectTab(blocked: true);
        loadingIndicator?.SetActive(true);
        if (AccountServices.Current is not { } service)
        {
            Game.Log.Error("No account service is configured.");
            Finish(LoadFailedText);
            return;
        }
        service.GetBlockedPlayers(blocked =>
        {
            if (asked == showing)
            {
                AddRows(service, blocked);
            }
        }, error =>
        {
            // Logged even for an outdated request; only the text on screen depends on the counter.
            Game.Log.Warning($"The blocked players did not load: {error}");
            if (asked == showing)
            {
                Finish(LoadFailedText);
            }
        });
    }

    public void Hide()
    {
        // Without this step, an answer still on its way would add rows behind the friends panel.
        showing++;
        ClearRows();
        SelectTab(blocked: false);
    }

    /// <summary>Lifts the block on one account; its row goes once the server agrees.</summary>
    public void Unblock(string id, GameObject row)
    {
        if (row.Find(UnblockButtonChild)?.GetComponent<Button>() is { } button)
        {
            // Disabled until the answer comes, so a second click cannot send the same request
            // again; a failure enables it again below.
            button.Interactable = false;
        }
        AccountServices.Current?.UnblockPlayer(id, () =>
        {
            rows.Remove(row);
            row.Destroy();
            if (rows.Count == 0)
            {
                Finish(NoneText);
            }
        }, error =>
        {
            Game.Log.Warning($"Unblocking {id} failed: {error.Code}");
            // The row may have been destroyed by ClearRows while the request ran, so its button is
            // looked up anew.
            if (!row.IsDestroyed && row.Find(UnblockButtonChild)?.GetComponent<Button>() is { } again)
            {
                again.Interactable = true;
            }
            if (messageText is not null)
            {
                messageText.Content = UnblockFailedText;
                messageText.GameObject.SetActive(true);
            }
        });
    }

    private void AddRows(IAccountService service, IReadOnlyList<BlockedPlayer> blocked)
    {
        loadingIndicator?.SetActive(false);
        if (blocked.Count == 0)
        {
            Finish(NoneText);
            return;
        }
        if (rowTemplate is null || list is null)
        {
            return;
        }
        foreach (var player in blocked)
        {
            // ClearRows emptied the list before the request, so the names count up from Blocked0.
            var row = rowTemplate.Clone(list, "Blocked" + rows.Count);
            var name = row.Find(NameChild)?.GetComponent<Text>();
            if (name is not null)
            {
                name.Content = player.PlayFabId;
            }
            // id, row and name are new variables in each pass, so every click handler and record
            // callback keeps its own account.
            var id = player.PlayFabId;
            if (row.Find(UnblockButtonChild)?.GetComponent<Button>() is { } button)
            {
                button.OnClick += () => Unblock(id, row);
            }
            row.SetActive(true);
            rows.Add(row);
            // The readable name is in the account's record; the id stands in until it arrives.
            service.GetUserData(id, record =>
            {
                if (name is { IsDestroyed: false } && record.TryGetValue(MyPlayerData.PlayerName, out var readable) && readable.Value.Length > 0)
                {
                    // ShortName cuts names of 14 characters or more: a 16-character name shows its
                    // first 12 and "...". With no record, or an empty name, the id stays.
                    name.Content = FacebookFriendsMenu.ShortName(readable.Value);
                }
            }, error => Game.Log.Warning($"The record of blocked player {id} did not load: {error}"));
        }
    }

    /// <summary>
    /// Both panels switch together, so the friends are hidden exactly while the blocked accounts
    /// show.
    /// </summary>
    private void SelectTab(bool blocked)
    {
        panel?.SetActive(blocked);
        friendsPanel?.SetActive(!blocked);
        if (friendsTab is not null)
        {
            friendsTab.Color = blocked ? idleTabColor : selectedTabColor;
        }
        if (blockedTab is not null)
        {
            blockedTab.Color = blocked ? selectedTabColor : idleTabColor;
        }
    }

    /// <summary>
    /// Ends a load that leaves no rows, whether it failed or found nobody; also used when the last
    /// row is unblocked.
    /// </summary>
    private void Finish(string text)
    {
        loadingIndicator?.SetActive(false);
        if (emptyText is not null)
        {
            emptyText.Content = text;
            emptyText.GameObject.SetActive(true);
        }
    }

    private void ClearRows()
    {
        foreach (var row in rows)
        {
            row.Destroy();
        }
        rows.Clear();
        // Texts left from the last showing go too, so an old failure does not stand beside a new
        // load.
        emptyText?.GameObject.SetActive(false);
        messageText?.GameObject.SetActive(false);
    }
}
