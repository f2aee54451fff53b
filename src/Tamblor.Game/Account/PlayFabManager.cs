using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Account;

/// <summary>
/// The account-service side of the game: every sign-in flow, the signed-in player's record operations and the
/// start of the online connections. Created with the start scene and kept for the whole run; the first one
/// registers itself, a second removes itself.
/// </summary>
public sealed partial class PlayFabManager : Component
{
    public const string ObjectName = "PlayFabManager";
    public const string StartScene = "LoginSplash";
    public const string MenuScene = "MenuScene";
    public const float MenuDelay = 0.1f;

    private static readonly InstanceLocal<PlayFabManager> slot = new();

    /// <summary>The signed-in account id; also the nick name in the multiplayer and chat services.</summary>
    public string PlayFabId = "";

    private FacebookManager? fbManager;

    public static PlayFabManager? instance => slot.ValueOrNull;

    /// <summary>The title id the account service knows this game by.</summary>
    public string TitleId { get; private set; } = "";

    private FacebookManager FbManager =>
        fbManager ??= FacebookManager.instance ?? throw new InvalidOperationException("FacebookManager is not created yet.");

    private ILoginScreen? Screen => FbManager.screen;

    private void NoteSignInStarted() => (fbManager ?? FacebookManager.instance)?.NoteSignInStarted();

    private static MyPlayerData Record => GameManager.Instance.myPlayerData;

    /// <summary>Writes a new account's initial values; <paramref name="callback"/> follows the service's acceptance.</summary>
    public void setInitNewAccountData(bool fb, Action<UserDataUpdateResult>? callback = null) =>
        WriteNewAccountRecord(MyPlayerData.InitialUserData(fb), callback, $"Writing the first values of account {PlayFabId} failed");

    /// <summary>Adds <paramref name="count"/> coins (negative for prices) to the balance, written once through the coin ledger.</summary>
    public void addCoinsRequest(int count, string reason = CoinReasons.Other) => Ledger.Change(count, reason);

    private CoinLedger Ledger => GameObject.GetComponent<CoinLedger>() ?? GameObject.AddComponent<CoinLedger>();

    public void updateBoughtChats(int index) =>
        Record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.ChatsKey] = Record.GetChats() + MyPlayerData.PackEntry(index) });

    public void UpdateBoughtEmojis(int index) =>
        Record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.EmojiKey] = Record.GetEmoji() + MyPlayerData.PackEntry(index) });

    /// <summary>Reloads the signed-in player's whole record, then opens the menu.</summary>
    public void getPlayerDataRequest()
    {
        var accountId = PlayFabId;
        ReadOwnRecord(
            accountId,
            map =>
            {
                PublishOwnRecord(map);
                loadSceneMenu();
            },
            $"Loading the player record of {accountId} failed");
    }

    /// <summary>
    /// An existing account signing in: an account this game initialised is opened at once (a Facebook one is also
    /// set back to the Facebook picture); one it never initialised gets the initial values first.
    /// </summary>
    public void CheckIfFirstTitleLogin(string playFabId, bool fb) =>
        ReadOwnRecord(
            playFabId,
            map =>
            {
                if (!map.ContainsKey(MyPlayerData.TitleFirstLoginKey))
                {
                    setInitNewAccountData(fb, _ => getPlayerDataRequest());
                    return;
                }
                if (Game.Preferences.GetString(LoggedTypes.Key) == LoggedTypes.Facebook)
                {
                    Record.UpdateUserData(
                        new Dictionary<string, string>
                        {
                            [MyPlayerData.AvatarIndexKey] = MyPlayerData.FacebookAvatarValue,
                            [LoggedTypes.Key] = LoggedTypes.Facebook,
                            [LoggedTypes.FacebookIdKey] = GameManager.Instance.facebookIDMy,
                        },
                        _ => getPlayerDataRequest());
                }
                PublishOwnRecord(map);
                loadSceneMenu();
            },
            $"Reading the player record of {playFabId} failed");

    /// <summary>The signed-in player's record arrived: it replaces the old one, and its name and picture become the player's own.</summary>
    private static void PublishOwnRecord(IReadOnlyDictionary<string, UserDataRecord> map)
    {
        var manager = GameManager.Instance;
        var record = new MyPlayerData(new Dictionary<string, UserDataRecord>(map, StringComparer.Ordinal));
        manager.myPlayerData = record;
        CoinLedger.Current?.Adopt(record);
        var avatarIndex = record.GetAvatarIndex();
        manager.avatarMy = avatarIndex == MyPlayerData.FacebookAvatarValue ? manager.facebookAvatar : StaticGameVariablesController.AvatarPicture(avatarIndex);
        manager.nameMy = record.GetPlayerName();
    }

    /// <summary>Opens the menu 0.1 s from now.</summary>
    public void loadSceneMenu() => Invoke(() => Game.Scenes.LoadScene(MenuScene), MenuDelay);

    /// <summary>The multiplayer connection was lost: back to the start scene, which signs in again with the remembered kind.</summary>
    public void switchUser()
    {
        var manager = GameManager.Instance;
        manager.avatarMy = null;
        manager.logged = false;
        manager.resetAllData();
        Game.Scenes.LoadScene(StartScene);
    }

    /// <summary>Opens the multiplayer and chat connections under the signed-in account id.</summary>
    public void GetPhotonToken()
    {
        if (OnlineSession is { } online)
        {
            online.Open(PlayFabId);
        }
        else
        {
            Game.Log.Info($"Signed in as {PlayFabId}; this game plays offline only.");
        }
    }

    public void DisconnecteFromPhoton() => OnlineSession?.Close();

    /// <summary>The online side on this object, when the game has one.</summary>
    private IOnlineSession? OnlineSession => GameObject.GetComponent<IOnlineSession>();

    protected override void Awake()
    {
        if (slot.ValueOrNull is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        slot.Value = this;
        TitleId = StaticStrings.PlayFabTitleId;
        _ = Ledger;
        if (GameObject.Parent is null && !GameObject.Persistent)
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void Start()
    {
        if (slot.ValueOrNull != this)
        {
            return;
        }
        fbManager = Game.FindRoot(FacebookManager.ObjectName)?.GetComponent<FacebookManager>() ?? FacebookManager.instance;
    }

    protected override void OnDestroy()
    {
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }

    private IAccountService? Service()
    {
        var service = AccountServices.Current;
        if (service is null)
        {
            Game.Log.Error("No account service is configured.");
        }
        return service;
    }

    private void ShowConnectionLost()
    {
        if (GameManager.Instance.connectionLost is { IsDestroyed: false } dialog)
        {
            dialog.showDialog();
        }
        else
        {
            Game.Log.Error("The services cannot be reached and no connection-lost dialog exists.");
        }
    }

    private void RememberLoggedType(string kind)
    {
        Game.Preferences.SetString(LoggedTypes.Key, kind);
        Game.Preferences.Save();
    }
}
