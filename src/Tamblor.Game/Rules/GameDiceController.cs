using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Rules;

/// <summary>One seat's dice: the local player's tap, a computer seat's roll, the roll animation and the shown face.</summary>
public sealed class GameDiceController : Component
{
    public const string ButtonName = "Button";
    public const string RollAnimationState = "RollDiceAnimation";

    public Texture[] diceValueSprites = [];
    public GameObject? arrowObject;
    public GameObject? diceValueObject;
    public GameObject? diceAnim;
    public bool isMyDice;
    public GameObject? LudoController;
    public LudoGameController? controller;
    public GameObject? button;
    public GameObject? notInteractable;
    public int steps;

    /// <summary>The dice's own rolling sound.</summary>
    public SoundClip? rollSound;

    /// <summary>The roll animation is playing; the face shows when it ends.</summary>
    public bool IsRolling => diceAnim is { ActiveSelf: true };

    private LudoGameController Board => controller ?? throw new InvalidOperationException($"{GameObject} has not found the board controller.");

    protected override void Start()
    {
        button ??= GameObject.Find(ButtonName);
        controller ??= LudoController?.GetComponent<LudoGameController>()
            ?? throw new InvalidOperationException($"{GameObject} is not linked to the board controller.");
        button?.SetActive(false);
    }

    /// <summary>The local player's tap on the dice.</summary>
    public void RollDice()
    {
        if (!isMyDice)
        {
            return;
        }
        var board = Board;
        board.nextShotPossible = false;
        board.Match.PauseTimers();
        button?.SetActive(false);
        arrowObject?.SetActive(false);
        steps = board.getStep();
        RollDiceStart(steps);
        RoomEvents.Channel.RaiseEvent(new DiceRollEvent(steps, board.Match.currentPlayerIndex));
    }

    /// <summary>A computer seat's roll, drawn by the same rule as a person's.</summary>
    public void RollDiceBot()
    {
        var board = Board;
        board.nextShotPossible = false;
        board.Match.PauseTimers();
        steps = board.getStep();
        RollDiceStart(steps);
    }

    /// <summary>Plays the roll of a known value; the animation's end shows it.</summary>
    public void RollDiceStart(int steps)
    {
        if (rollSound is not null)
        {
            Game.Audio.Play(rollSound);
        }
        this.steps = steps;
        diceValueObject?.SetActive(false);
        if (diceAnim is null)
        {
            SetDiceValue();
            return;
        }
        diceAnim.SetActive(true);
        var animator = diceAnim.GetComponent<Animator>() ?? throw new InvalidOperationException($"{diceAnim} has no animator.");
        animator.Play(RollAnimationState);
    }

    /// <summary>The end of the roll animation: the face shows, and the acting device works out the move.</summary>
    public void SetDiceValue()
    {
        if (diceValueObject is not null)
        {
            if (diceValueObject.GetComponent<Image>() is { } face && steps >= 1 && steps <= diceValueSprites.Length)
            {
                face.Texture = diceValueSprites[steps - 1];
            }
            diceValueObject.SetActive(true);
        }
        diceAnim?.SetActive(false);
        var board = Board;
        board.Match.restartTimer();
        if (board.FinishIfStalled())
        {
            return;
        }
        if (isMyDice || GameManager.Instance.currentPlayer is { isBot: true })
        {
            board.HighlightPawnsToMove(steps);
        }
    }

    /// <summary>The seat on turn may roll: a human is called to tap, a computer seat rolls after its waiting time.</summary>
    public void EnableShot()
    {
        var gm = GameManager.Instance;
        if (gm.currentPlayer is { isBot: true })
        {
            gm.miniGame?.BotTurn(false);
            notInteractable?.SetActive(false);
            return;
        }
        if (Board.Match.vibrateOnTurn)
        {
            Game.Vibrate();
        }
        if (Board.Match.myTurnSource is { } turnSound)
        {
            Game.Audio.Play(turnSound);
        }
        notInteractable?.SetActive(false);
        button?.SetActive(true);
        arrowObject?.SetActive(true);
    }

    /// <summary>The local seat's turn is over: the cover goes back on and the dice no longer invites a tap.</summary>
    public void DisableShot()
    {
        notInteractable?.SetActive(true);
        button?.SetActive(false);
        arrowObject?.SetActive(false);
    }

    public void EnableDiceShadow() => notInteractable?.SetActive(true);

    public void DisableDiceShadow() => notInteractable?.SetActive(false);
}
