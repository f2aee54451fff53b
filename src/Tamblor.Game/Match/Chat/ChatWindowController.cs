/*
 * Connects the chat buttons, the room's event channel and the speech bubbles. Start clones one
 * button per phrase and emoji on offer; a click raises the event to the room unless the match is
 * offline, closes the picker and draws the local bubble directly. Incoming events reach OnEvent,
 * which decodes them and draws on the sender's seats that Listened lets through. The muted and
 * blocked sets decide that, so a change to either takes effect from the next message.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Match.Chat;

/// <summary>
/// The board screen's chat: the picker of phrases and emoji the player owns, the local player's bubble, and the
/// bubbles of the other seats when their phrases and emoji arrive. A seat muted for this match, or an account the
/// player blocked, shows nothing. The picker is filled once, from the record as it is when the board opens.
/// </summary>
public sealed class ChatWindowController : Component, IRoomEventListener
{
    public const string ChatLabel = "CHAT";
    public const string CloseLabel = "X";

    public GameObject? gridView;
    public GameObject? horizontalEmojiView;
    public GameObject? phraseButtonTemplate;
    public GameObject? emojiButtonTemplate;
    public Text? ChatButton;
    public GameObject? chatWindow;
    public GameObject? myChatBubble;
    public GameObject? myChatBubbleText;
    public GameObject? myChatBubbleImage;
    /// <summary>
    /// The index into this array is what travels to the room, so devices that order their pictures
    /// differently would show different emoji for the same message.
    /// </summary>
    public Texture[] emojiSprites = [];
    public int emojiPerPack;
    public int packsCount;

    /// <summary>
    /// Account ids, not seats. MarkBlocked adds to both sets, while LoadBlocks fills only the
    /// blocked one, so IsMuted stays false for those accounts although Listened still filters them.
    /// </summary>
    private readonly HashSet<string> muted = new(StringComparer.Ordinal);
    private readonly HashSet<string> blocked = new(StringComparer.Ordinal);

    public bool IsOpen => chatWindow?.ActiveSelf == true;

    protected override void Awake() => RoomEvents.Channel.AddListener(this);

    protected override void Start()
    {
        var tables = StaticGameVariablesController.instance;
        // Without the tables there are no pictures and zero packs, so no emoji buttons are made;
        // the phrase buttons do not depend on them.
        emojiSprites = tables?.emoji ?? [];
        emojiPerPack = tables?.emojiPerPack ?? 0;
        packsCount = tables?.packsCount ?? 0;
        var record = GameManager.Instance.myPlayerData;
        foreach (var phrase in ChatPickerContents.Phrases(record.GetChats()))
        {
            AddPhraseButton(phrase);
        }
        // Packs that would run past the pictures are dropped, so AddEmojiButton can index the
        // array unchecked. With 20 per pack and 45 pictures, pack 1 needs 40 and stays, while pack
        // 2 needs 60 and goes.
        foreach (var index in ChatPickerContents.Emoji(record.GetEmoji(), emojiPerPack, packsCount, emojiSprites.Length))
        {
            AddEmojiButton(index);
        }
        LoadBlocks();
    }

    /// <summary>
    /// Pairs with Awake: the channel is shared beyond this component, and would otherwise go on
    /// calling a destroyed board.
    /// </summary>
    protected override void OnDestroy() => RoomEvents.Channel.RemoveListener(this);

    /// <summary>Opens the picker when it is closed and closes it when it is open.</summary>
    public void ShowHide()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            chatWindow?.SetActive(true);
            chatWindow?.BringToFront();
            SetButtonLabel(CloseLabel);
        }
    }

    public void Close()
    {
        chatWindow?.SetActive(false);
        SetButtonLabel(ChatLabel);
    }

    public void SendMessageEvent(string phrase)
    {
        if (!GameManager.Instance.offlineMode)
        {
            RoomEvents.Channel.RaiseEvent(new SendChatMessageEvent(phrase, MyId));
        }
        Close();
        ChatBubble.ShowPhrase(myChatBubble, myChatBubbleText, myChatBubbleImage, phrase);
    }

    public void SendMessageEventEmoji(int index)
    {
        // Checked before anything is sent: an index outside the array neither reaches the room nor
        // closes the picker.
        if (index < 0 || index >= emojiSprites.Length)
        {
            return;
        }
        if (!GameManager.Instance.offlineMode)
        {
            RoomEvents.Channel.RaiseEvent(new SendChatEmojiMessageEvent(index, MyId));
        }
        Close();
        ChatBubble.ShowEmoji(myChatBubble, myChatBubbleText, myChatBubbleImage, emojiSprites[index]);
    }

    public bool IsMuted(string accountId) => muted.Contains(accountId);

    /// <summary>Silences a seat for the rest of this match; what it shows now goes away.</summary>
    public void Mute(string accountId)
    {
        muted.Add(accountId);
        // Uses SeatsOf rather than Listened, which returns no seats for the id just added.
        foreach (var seat in SeatsOf(accountId))
        {
            ChatBubble.Hide(seat.ChatBubble);
        }
    }

    /// <summary>
    /// Lifts only the mute; a blocked account stays silent because Listened checks both sets.
    /// </summary>
    public void Unmute(string accountId) => muted.Remove(accountId);

    public bool IsBlocked(string accountId) => blocked.Contains(accountId);

    /// <summary>An account the player blocked: the server stops its chat, and whatever was on the way is not shown either.</summary>
    public void MarkBlocked(string accountId)
    {
        blocked.Add(accountId);
        Mute(accountId);
    }

    /// <summary>Accounts blocked before this match: their cards say so from the start.</summary>
    private void LoadBlocks()
    {
        if (GameManager.Instance.offlineMode || AccountServices.Current is not { } service)
        {
            return;
        }
        service.GetBlockedPlayers(
            list =>
            {
                // The answer can arrive after the board has been destroyed, and is then dropped.
                if (IsDestroyed)
                {
                    return;
                }
                foreach (var player in list)
                {
                    blocked.Add(player.PlayFabId);
                }
            },
            error => Game.Log.Warning($"The blocked accounts could not be read: {error}"));
    }

    public void OnEvent(byte eventCode, object? content)
    {
        // A payload that Decode turns down yields null, so its case does not match and the event
        // is ignored, as are codes not listed here.
        switch ((EnumPhoton)eventCode)
        {
            case EnumPhoton.SendChatMessage when SendChatMessageEvent.Decode(content) is { } chat:
                foreach (var seat in Listened(chat.Sender))
                {
                    ChatBubble.ShowPhrase(seat.ChatBubble, seat.ChatBubbleText, seat.ChatbubbleImage, chat.Phrase);
                }
                break;
            case EnumPhoton.SendChatEmojiMessage when SendChatEmojiMessageEvent.Decode(content) is { } emoji:
                // Must come before the lookup below: with no pictures the capped index would be
                // -1.
                if (emojiSprites.Length == 0)
                {
                    Game.Log.Warning("An emoji arrived but this screen has no emoji pictures.");
                    return;
                }
                // An index past the end shows the last picture: with 40 pictures, 57 becomes 39.
                var picture = emojiSprites[Math.Min(emoji.Emoji, emojiSprites.Length - 1)];
                foreach (var seat in Listened(emoji.Sender))
                {
                    ChatBubble.ShowEmoji(seat.ChatBubble, seat.ChatBubbleText, seat.ChatbubbleImage, picture);
                }
                break;
        }
    }

    private static string MyId => PlayFabManager.instance?.PlayFabId ?? string.Empty;

    /// <summary>
    /// Both kinds of incoming message pass through here, so a new kind should too if muting is to
    /// cover it.
    /// </summary>
    private IEnumerable<PlayerObject> Listened(string sender) =>
        muted.Contains(sender) || blocked.Contains(sender) ? [] : SeatsOf(sender);

    /// <summary>
    /// The length test keeps an empty id from matching seats whose own id is empty.
    /// </summary>
    private static IEnumerable<PlayerObject> SeatsOf(string accountId) =>
        GameManager.Instance.playerObjects.Where(seat => seat.id == accountId && accountId.Length > 0);

    private void AddPhraseButton(string phrase)
    {
        if (Place(phraseButtonTemplate, gridView) is not { } node)
        {
            return;
        }
        if (node.FindDeep("Label")?.GetComponent<Text>() is { } label)
        {
            label.Content = phrase;
        }
        // The template needs a Button on its root node. The handler captures this call's phrase,
        // so each clone sends its own.
        node.GetComponent<Button>()!.OnClick += () => SendMessageEvent(phrase);
    }

    private void AddEmojiButton(int index)
    {
        if (Place(emojiButtonTemplate, horizontalEmojiView) is not { } node)
        {
            return;
        }
        if (node.FindDeep("Emoji")?.GetComponent<Image>() is { } picture)
        {
            picture.Texture = emojiSprites[index];
            picture.Shape = ShapeKind.Texture;
        }
        node.GetComponent<Button>()!.OnClick += () => SendMessageEventEmoji(index);
    }

    private static GameObject? Place(GameObject? template, GameObject? list)
    {
        if (template is null || list is null)
        {
            return null;
        }
        // Scale and active state are set outright, so the button does not depend on how the
        // template was left.
        var node = template.Clone(list);
        node.LocalScale = System.Numerics.Vector3.One;
        node.SetActive(true);
        return node;
    }

    private void SetButtonLabel(string label)
    {
        if (ChatButton is not null)
        {
            ChatButton.Content = label;
        }
    }
}
