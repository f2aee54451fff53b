using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Match.PassAndPlay;

/// <summary>
/// The board of a table shared on one computer. Every person's seat is played on this device, so when the turn
/// comes to a person the device becomes that person's: the banner names them in their colour, and after it their
/// dice invites the roll, by mouse or keys alike. Computer seats play as in any match against the computer.
/// </summary>
public sealed class PassAndPlayTurns : Component
{
    /// <summary>How long the banner stands before the dice takes a roll, so the mouse changes hands first.</summary>
    public const float HandOverDelay = 0.9f;

    public const float BannerSeconds = 1.8f;

    public const string GameSceneName = "GameScene";

    public GameObject? Banner;
    public Image? BannerFace;
    public Text? BannerText;

    /// <summary>
    /// Only one person still plays: nobody else's device will place them, so this one does, as its own player,
    /// and the match ends.
    /// </summary>
    public void PlaceLastPerson()
    {
        var match = this.match!;
        var index = match.playerObjects.FindIndex(seat => !seat.isBot && match.IsSeatPlaying(match.playerObjects.IndexOf(seat)));
        if (index < 0)
        {
            return;
        }
        BecomeSeat(match, index);
        match.StopAndFinishGame();
    }

    /// <summary>The result window's "Play again", shown in place of the share buttons.</summary>
    public GameObject? PlayAgain;

    public GameObject[] ShareButtons = [];

    /// <summary>The top bar's line under the variant, which names the fee at other tables.</summary>
    public Text? TableLabel;

    public const string TableTitle = "Pass & play";

    private GameGUIController? match;
    private readonly Dictionary<PlayerObject, Color> colours = [];
    private PlayerObject? handingTo;
    private bool resultShown;

    public PassAndPlayTable? Table { get; private set; }

    public bool IsPlaying => Table is not null && match is not null;

    /// <summary>The name the banner shows now, empty while it is hidden.</summary>
    public string Announced => Banner is { ActiveSelf: true } && BannerText is not null ? BannerText.Content : string.Empty;

    /// <summary>Takes the shared table waiting in the match record, if there is one.</summary>
    public PassAndPlayTable? Take(GameManager manager) => Table = manager.TakePassAndPlayTable();

    public List<PlayerObject> BuildSeats() =>
        Table!.BuildSeats(StaticGameVariablesController.instance?.avatars ?? [], RulesRandom.Current);

    /// <summary>After seating a shared table: every person's dice and countdown act on this device, and no prize is shown.</summary>
    public void Begin(GameGUIController match)
    {
        if (Table is null)
        {
            return;
        }
        this.match = match;
        var unturned = match.UnturnedColours;
        foreach (var seat in match.playerObjects)
        {
            var position = Array.IndexOf(match.PlayersTimers, seat.timer);
            colours[seat] = BoardOrientation.ColourAt(match.boardOrientation, Math.Max(0, position), unturned);
            if (seat.isBot)
            {
                continue;
            }
            seat.Dice.isMyDice = true;
            if (seat.timer?.GetComponent<UpdatePlayerTimer>() is { } timer)
            {
                timer.myTimer = true;
            }
        }
        match.firstPlacePrize = 0;
        match.secondPlacePrize = 0;
        match.firstPrizeObject?.SetActive(false);
        match.SecondPrizeObject?.SetActive(false);
        if (TableLabel is not null)
        {
            TableLabel.Content = TableTitle;
        }
    }

    /// <summary>
    /// The turn comes to a person: no dice takes a roll while the banner names them, then this device acts for
    /// them. Their countdown runs from the start, as a turn's always does.
    /// </summary>
    public void GiveTurn(PlayerObject seat)
    {
        var match = this.match!;
        foreach (var person in match.playerObjects)
        {
            if (!person.isBot)
            {
                person.Dice.DisableShot();
            }
        }
        BecomeSeat(match, match.playerObjects.IndexOf(seat));
        GameManager.Instance.isMyTurn = false;
        match.StartTimer();
        ShowBanner(seat);
        handingTo = seat;
        Invoke(HandOver, HandOverDelay);
    }

    /// <summary>The result window's "Play again": the same people, names and seats, from a fresh board.</summary>
    public void PlayAgainPressed()
    {
        if (Table is not { } table)
        {
            return;
        }
        var manager = GameManager.Instance;
        table.Prepare(manager, RulesRandom.Current, Game.Log);
        manager.GameScene = GameSceneName;
        Game.Scenes.LoadScene(GameSceneName);
        manager.gameSceneStarted = true;
    }

    protected override void Update()
    {
        if (resultShown || match is not { FinishWindowActive: true })
        {
            return;
        }
        resultShown = true;
        Banner?.SetActive(false);
        foreach (var share in ShareButtons)
        {
            share.SetActive(false);
        }
        PlayAgain?.SetActive(true);
        if (match.GameFinishWindow?.GetComponent<GameFinishWindowController>() is { } window)
        {
            foreach (var prize in window.PrizeMainObjects)
            {
                prize.SetActive(false);
            }
        }
    }

    // This device now acts as the given seat's own: its moves, its countdown, its place.
    private static void BecomeSeat(GameGUIController match, int index)
    {
        var seat = match.playerObjects[index];
        match.myId = seat.id;
        match.myIndex = index;
        match.iFinished = match.playersFinished.Contains(seat);
        GameManager.Instance.myPlayerIndex = index;
    }

    private void HandOver()
    {
        var match = this.match!;
        var seat = handingTo;
        handingTo = null;
        if (match.FinishWindowActive || seat is null || GameManager.Instance.currentPlayer != seat)
        {
            return;
        }
        match.SetMyTurn();
    }

    private void ShowBanner(PlayerObject seat)
    {
        if (Banner is null || BannerText is null)
        {
            return;
        }
        BannerText.Content = $"{seat.name}'s turn";
        if (BannerFace is not null && colours.TryGetValue(seat, out var colour))
        {
            BannerFace.Color = colour;
            BannerText.Color = Luminance(colour) > 0.6f ? new Color(40, 32, 70) : Color.White;
        }
        Banner.KillTweens();
        Banner.SetActive(true);
        Banner.LocalScale = new Vector3(0.6f);
        Banner.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        CancelInvoke(HideBanner);
        Invoke(HideBanner, BannerSeconds);
    }

    private void HideBanner() => Banner?.SetActive(false);

    private static float Luminance(Color c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
}
