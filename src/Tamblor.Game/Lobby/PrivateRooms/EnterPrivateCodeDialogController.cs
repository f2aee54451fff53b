using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby.PrivateRooms;

/// <summary>
/// The code entry of the private table: eight digits typed, the room looked up in the lobby's latest list, its fee
/// taken as the table's, and the table screen's play doing the rest (the coins check, the matchmaking screen).
/// </summary>
public sealed class EnterPrivateCodeDialogController : Component
{
    public const int CodeLength = 8;

    /// <summary>The fee of a listed room that names none: more than anybody has, so the coins check refuses it.</summary>
    public const int UnknownFee = int.MaxValue;

    public GameObject? inputField;
    public InputField? field;

    /// <summary>The hint shown while the code is incomplete.</summary>
    public GameObject? confirmationText;

    public Button? joinButton;
    public GameObject? join;
    public GameConfigrationController? GameConfiguration;

    /// <summary>Shown when no listed room has the typed code.</summary>
    public GameObject? failedDialog;

    private bool focusPending;

    public void onValueChanged(string text)
    {
        var complete = text.Length >= CodeLength;
        confirmationText?.SetActive(!complete);
        if (joinButton is not null)
        {
            joinButton.Interactable = complete;
        }
    }

    public void JoinByRoomID()
    {
        var manager = GameManager.Instance;
        var code = field?.Text ?? string.Empty;
        manager.JoinedByID = true;
        manager.payoutCoins = 0;
        var account = PlayFabManager.instance;
        if (account is null || !account.cachedRoomList.TryGetValue(code, out var room))
        {
            Game.Log.Info($"No listed room has the code {code}.");
            failedDialog?.SetActive(true);
            return;
        }
        if (!room.CustomProperties.TryGetValue(RoomProperties.PrivateFee, out var fee) || !fee.IsInteger)
        {
            manager.payoutCoins = UnknownFee;
            GameConfiguration?.startGame();
            return;
        }
        manager.payoutCoins = fee.Integer;
        if (manager.myPlayerData.GetCoins() >= fee.Integer)
        {
            Game.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Joining private room {code} at a fee of {fee.Integer}."));
            account.JoinPrivateRoom(code);
            GameObject.SetActive(false);
        }
        GameConfiguration?.startGame();
    }

    /// <summary>Each opening: an empty field, no hint, join not yet usable, and a fresh room list to look codes up in.</summary>
    protected override void OnEnable()
    {
        field?.SetTextWithoutNotify(string.Empty);
        confirmationText?.SetActive(false);
        if (joinButton is not null)
        {
            joinButton.Interactable = false;
        }
        failedDialog?.SetActive(false);
        PlayFabManager.instance?.Matchmaker.RefreshRoomList();
        focusPending = true;
    }

    // The field takes the focus once it is live, which is after this dialog's own enabling.
    protected override void Update()
    {
        if (focusPending)
        {
            focusPending = false;
            field?.Focus();
        }
    }

    protected override void Start()
    {
        if (field is not null)
        {
            field.OnValueChanged += onValueChanged;
            field.OnSubmit += _ =>
            {
                if (joinButton is { Interactable: true })
                {
                    JoinByRoomID();
                }
            };
        }
    }
}
