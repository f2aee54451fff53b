using System.Collections;
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Rules;

public sealed partial class LudoPawnController
{
    public const float StepSqueeze = 0.85f;
    public const float PawnBandWidth = 20f;

    // Virtual clocks add up float steps; an end due within this margin is reached.
    private const double TimeEpsilon = 1e-6;

    private readonly List<LudoPawnController> drawOrder = new(4);

    /// <summary>A move has started and its last hop has not ended yet.</summary>
    public bool IsWalking { get; private set; }
    private WaitForSeconds?[] stepDelays = [];

    /// <summary>The local player's move, from a tap or as the only choice; announced to the room.</summary>
    public void MakeMove()
    {
        var board = Board;
        var gui = board.Match;
        RoomEvents.Channel.RaiseEvent(new PawnMoveEvent(index, gui.currentPlayerIndex, board.steps));
        HalveStepsForJoint(board);
        GameManager.Instance.diceShot = true;
        SetMoveOrigin(local: true);
        gui.PauseTimers();
        board.Unhighlight();
        StartMove(board.steps);
    }

    /// <summary>The same move for a computer seat or replayed from another device; nothing is announced.</summary>
    public void MakeMovePC()
    {
        var board = Board;
        HalveStepsForJoint(board);
        SetMoveOrigin(local: false);
        board.Match.PauseTimers();
        StartMove(board.steps);
    }

    /// <summary>Walks <paramref name="k"/> squares; <see cref="currentPosition"/> holds the destination at once.</summary>
    public void MoveBySteps(int k)
    {
        if (currentPosition + k > squares.Length - 1)
        {
            throw new ArgumentOutOfRangeException(nameof(k), $"{GameObject} at {currentPosition} cannot walk {k} squares.");
        }
        var leaving = squares[currentPosition];
        leaving.RemovePawn(this);
        RepositionPawns(leaving.pawns.Count, currentPosition);
        rect.BringToFront();
        for (var i = 0; i < k; i++)
        {
            var start = squares[currentPosition].GameObject.LocalPosition;
            currentPosition++;
            var end = squares[currentPosition].GameObject.LocalPosition;
            StartCoroutine(StepAnimation(i, start, end, singlePathSpeed, i == k - 1, withSound: true));
        }
    }

    /// <summary>Leaves the pocket for square 0.</summary>
    public void GoToStartPosition()
    {
        rect.BringToFront();
        currentPosition = 0;
        StartCoroutine(StepAnimation(0, initPosition, squares[0].GameObject.LocalPosition, MoveToStartPositionSpeed, last: true, withSound: true));
    }

    /// <summary>Returns to the pocket, taking the other pawn of a joint along.</summary>
    public void GoToInitPosition()
    {
        if (killedPawnSound is not null)
        {
            Game.Audio.Play(killedPawnSound);
        }
        // A seat that leaves mid-move: its walk would otherwise go on drawing the pawn onto the track, squeezed.
        StopAllCoroutines();
        IsWalking = false;
        rect.LocalScale = initScale;
        rect.BringToFront();
        isOnBoard = false;
        currentPosition = -1;
        ShowJointTop(false);
        StartCoroutine(StepAnimation(0, rect.LocalPosition, initPosition, MoveToStartPositionSpeed, last: true, withSound: false));
        if (pawnInJoint is { } partner)
        {
            partner.pawnInJoint = null;
            partner.GoToInitPosition();
            pawnInJoint = null;
        }
    }

    /// <summary>Places the pawn's rectangle; called every frame while it slides.</summary>
    public void UpdatePosition(Vector2 position) => rect.LocalPosition = position;

    /// <summary>
    /// Spreads the first <paramref name="count"/> pawns of the square at <paramref name="index"/> of this pawn's path
    /// over a band 20 units wide, the local player's pawns last and on top, each shrunk by 0.05 per pawn.
    /// </summary>
    public void RepositionPawns(int count, int index)
    {
        if (count <= 0)
        {
            return;
        }
        var square = squares[index];
        var local = GameManager.Instance.myPlayerIndex;
        drawOrder.Clear();
        for (var k = 0; k < count; k++)
        {
            var pawn = square.pawns[k];
            if (pawn.playerIndex == local)
            {
                drawOrder.Add(pawn);
            }
            else
            {
                drawOrder.Insert(0, pawn);
            }
        }
        var centre = square.GameObject.LocalPosition;
        var spacing = PawnBandWidth / count;
        // 1.05 - 0.05 n, written so that a lone pawn gets exactly its own scale.
        var scale = (21 - count) / 20f;
        for (var k = 0; k < count; k++)
        {
            var pawn = drawOrder[k];
            pawn.rect.LocalPosition = new Vector2(centre.X + spacing * k + spacing / 2f - spacing * count / 2f, centre.Y);
            pawn.rect.LocalScale = new Vector3(pawn.initScale.X * scale, pawn.initScale.Y * scale, pawn.initScale.Z);
        }
        for (var k = 0; k < count; k++)
        {
            drawOrder[k].rect.BringToFront();
        }
    }

    private void HalveStepsForJoint(LudoGameController board)
    {
        if (IsInJoint)
        {
            board.steps /= 2;
        }
    }

    // Both pawns of a joint carry the move's origin, since either of them may be the one that settles it.
    private void SetMoveOrigin(bool local)
    {
        myTurn = local;
        if (pawnInJoint is { } partner)
        {
            partner.myTurn = local;
        }
    }

    private void StartMove(int steps)
    {
        IsWalking = true;
        if (!isOnBoard)
        {
            GoToStartPosition();
        }
        else if (pawnInJoint is { } partner)
        {
            partner.MoveBySteps(steps);
            MoveBySteps(steps);
        }
        else
        {
            MoveBySteps(steps);
        }
        isOnBoard = true;
    }

    /// <summary>
    /// One hop: after <paramref name="delay"/> earlier steps, a squeeze to 0.85 and back over one step time with
    /// a click at its end, while the pawn slides from start to end; the last hop settles the move.
    /// </summary>
    private IEnumerator StepAnimation(int delay, Vector2 start, Vector2 end, float duration, bool last, bool withSound)
    {
        var begin = Time.TimeAsDouble + singlePathSpeed * delay;
        if (delay > 0)
        {
            yield return StepDelay(delay);
        }
        var restingScale = rect.LocalScale;
        var squeezed = new Vector3(initScale.X * StepSqueeze, initScale.Y * StepSqueeze, restingScale.Z);
        var pulseDone = false;
        while (true)
        {
            var elapsed = Time.TimeAsDouble - begin;
            if (!pulseDone)
            {
                if (elapsed + TimeEpsilon >= singlePathSpeed)
                {
                    pulseDone = true;
                    rect.LocalScale = restingScale;
                    if (withSound)
                    {
                        PlayStepSound();
                    }
                }
                else
                {
                    var half = singlePathSpeed / 2f;
                    var t = (float)(elapsed < half ? elapsed / half : 2.0 - elapsed / half);
                    rect.LocalScale = Vector3.Lerp(restingScale, squeezed, t);
                }
            }
            if (elapsed + TimeEpsilon >= duration)
            {
                UpdatePosition(end);
                if (pulseDone)
                {
                    break;
                }
            }
            else
            {
                UpdatePosition(Vector2.Lerp(start, end, (float)(elapsed / duration)));
            }
            yield return null;
        }
        if (last)
        {
            MoveFinished();
        }
    }

    private WaitForSeconds StepDelay(int delay)
    {
        if (delay >= stepDelays.Length)
        {
            Array.Resize(ref stepDelays, delay + 1);
        }
        return stepDelays[delay] ??= new WaitForSeconds(singlePathSpeed * delay);
    }

    private void PlayStepSound()
    {
        if (sound.Length == 0)
        {
            return;
        }
        Game.Audio.Play(sound[currentAudioSource % sound.Length]);
        currentAudioSource++;
    }
}
