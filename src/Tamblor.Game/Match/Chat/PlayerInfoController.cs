using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Match.Chat;

/// <summary>
/// The player card opened from another seat's avatar: picture, name and statistics, with the add-friend button
/// and the mute and block controls. A card opened before the seat's record has arrived fills in once it does.
/// </summary>
public sealed class PlayerInfoController : Component
{
    public const string Pending = "...";

    public GameObject? window;
    public Image? avatar;
    public Text? playername;
    public Text? TotalEarningsValue;
    public Text? CurrentMoneyValue;
    public Text? GamesWonValue;
    public Text? WinRateValue;
    public Text? TwoPlayerWinsValue;
    public Text? FourPlayerWinsValue;
    public Text? FourPlayerWinsText;
    public Text? GamesPlayedValue;
    public Texture? defaultAvatar;
    public GameObject? addFriendButton;
    public GameObject? editProfileButton;

    /// <summary>Opens the server's statistics of the account shown; a computer seat has none.</summary>
    public GameObject? statisticsButton;

    /// <summary>The mute and block controls, shown for people only, and the line that says what blocking did.</summary>
    public GameObject? muteButton;
    public Text? muteLabel;
    public GameObject? blockButton;
    public Text? blockLabel;
    public Text? blockNote;

    private Func<MyPlayerData?>? pendingRecord;

    public bool IsShown => window?.ActiveSelf == true;

    protected override void Start()
    {
        defaultAvatar = avatar?.Texture;
        if (!StaticStrings.isFourPlayerModeEnabled)
        {
            FourPlayerWinsValue?.GameObject.SetActive(false);
            FourPlayerWinsText?.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (pendingRecord?.Invoke() is { IsLoaded: true } record)
        {
            pendingRecord = null;
            Fill(record);
        }
    }

    public void ShowPlayerInfo(Texture? picture, string name, MyPlayerData? data)
    {
        editProfileButton?.SetActive(false);
        addFriendButton?.SetActive(true);
        window?.SetActive(true);
        window?.BringToFront();
        if (avatar is not null && (picture ?? defaultAvatar) is { } shown)
        {
            avatar.Texture = shown;
            avatar.Shape = ShapeKind.Texture;
            avatar.Color = Color.White;
        }
        SetText(playername, name);
        pendingRecord = null;
        Fill(data);
    }

    /// <summary>Shows the card for a seat whose record may still be on its way, and fills it in when it arrives.</summary>
    public void ShowPlayerInfo(Texture? picture, string name, Func<MyPlayerData?> record)
    {
        ShowPlayerInfo(picture, name, record());
        if (record() is not { IsLoaded: true })
        {
            pendingRecord = record;
        }
    }

    public void Hide()
    {
        pendingRecord = null;
        window?.SetActive(false);
    }

    /// <summary>The statistics, mute and block controls as they stand for the seat shown; hidden for a computer seat.</summary>
    public void ShowSilencing(bool person, bool isMuted, BlockState block)
    {
        muteButton?.SetActive(person);
        blockButton?.SetActive(person);
        statisticsButton?.SetActive(person);
        SetText(muteLabel, isMuted ? "Unmute" : "Mute");
        SetText(blockLabel, block switch
        {
            BlockState.Blocked => "Blocked",
            BlockState.Blocking => "Blocking...",
            _ => "Block",
        });
        if (blockButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = block is BlockState.NotBlocked or BlockState.Failed;
        }
        SetText(blockNote, !person ? "" : block switch
        {
            BlockState.Blocked => "Blocked: their chat, invitations and friend requests no longer reach you.",
            BlockState.Failed => "Blocking did not work. Try again in a moment.",
            _ => isMuted ? "Muted for this match." : "",
        });
    }

    private void Fill(MyPlayerData? data)
    {
        if (data is not { IsLoaded: true })
        {
            foreach (var value in new[] { TotalEarningsValue, CurrentMoneyValue, GamesWonValue, WinRateValue, TwoPlayerWinsValue, FourPlayerWinsValue, GamesPlayedValue })
            {
                SetText(value, Pending);
            }
            return;
        }
        var two = data.GetTwoPlayerWins();
        var four = data.GetFourPlayerWins();
        var won = two + four;
        var played = data.GetPlayedGamesCount();
        SetText(TotalEarningsValue, Number(data.GetTotalEarnings()));
        SetText(GamesPlayedValue, Number(played));
        SetText(CurrentMoneyValue, Number(data.GetCoins()));
        SetText(GamesWonValue, Number(won));
        SetText(WinRateValue, WinRate.Text(won, played));
        SetText(TwoPlayerWinsValue, Number(two));
        SetText(FourPlayerWinsValue, Number(four));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}

/// <summary>Where blocking the shown account stands.</summary>
public enum BlockState
{
    NotBlocked,
    Blocking,
    Blocked,
    Failed,
}
