/*
 * Builds a complete lobby without a window or a server, so tests can work it through real taps on
 * a virtual clock. The constructor fills the shared GameManager and builds the screens inside one
 * Host.Run call, then runs a first frame. The accessors form a chain from the chooser to the table
 * screen, the player's card and the matchmaking screen. Tests call Open to choose a kind before
 * they tap the table's controls, and dispose the fixture to release the host.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Screens.TableSelection;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Lobby;

/// <summary>
/// A menu canvas with the table and matchmaking screens on a virtual clock, the built-in avatar pictures, a
/// signed-in record holding <c>coins</c>, a not-enough-coins dialog and, unless told otherwise, a "GameScene"
/// that records that it was opened.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    /// <summary>
    /// The coin balance is stored as text in the player's record, written with the invariant
    /// culture so that the machine's regional settings cannot alter it.
    /// </summary>
    public LobbyFixture(int coins = 1_000_000, bool withGameScene = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        (Chooser, Dialog) = Host.Run(() =>
        {
            var game = Host.Game;
            if (withGameScene)
            {
                // Opening the scene does nothing but raise the counter, so tests can tell zero,
                // one or repeated openings apart.
                game.Scenes.Register(BoardSceneLoader.GameSceneName, _ => BoardOpened++);
            }
            new GameObject(game, "StaticGameVariables").AddComponent<StaticGameVariablesController>().avatars = AvatarPictures.Create();
            var manager = GameManager.Instance;
            manager.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord>
            {
                [MyPlayerData.CoinsKey] = new(coins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            });
            var canvas = new GameObject(game, "MenuCanvas");
            var chooser = TableSelectionBuilder.Build(canvas);
            var dialog = new GameObject(game, "NotEnoughCoins", canvas);
            // Starts hidden, so an active dialog later means that a payment was refused.
            dialog.SetActive(false);
            manager.dialog = dialog;
            return (chooser, dialog);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameKindChooser Chooser { get; }

    public GameObject Dialog { get; }

    public int BoardOpened { get; private set; }

    /// <summary>
    /// Looked up on each read through the chooser's configuration screen, and OwnCard and
    /// Matchmaking build on it in turn.
    /// </summary>
    public GameConfigrationController Table => Chooser.GameConfigurationScreen!.GetComponent<GameConfigrationController>()!;

    public SetMyData OwnCard => Table.matchPlayer!;

    public ControlAvatars Matchmaking => OwnCard.controlAvatars!;

    /// <summary>
    /// The instance is fetched inside Host.Run, but the returned object is then read by tests
    /// outside it.
    /// </summary>
    public GameManager Manager => Host.Run(() => GameManager.Instance);

    /// <summary>
    /// The chooser takes the kind as a plain number, hence the cast. The step runs one frame, so
    /// callers find the screen already opened.
    /// </summary>
    public void Open(MyGameType kind)
    {
        Host.Run(() => Chooser.ShowGameConfiguration((int)kind));
        Host.Step();
    }

    public void Tap(Component control) => Host.Tap(control.GameObject);

    /// <summary>
    /// Counts rings by their own active flag: 1 while a two-seat table waits for its opponent, 3
    /// for an empty four-seat table.
    /// </summary>
    public int ShownIndicators => Matchmaking.OppoProgressBar.Count(bar => bar!.ActiveSelf);

    public void Dispose() => Host.Dispose();
}
