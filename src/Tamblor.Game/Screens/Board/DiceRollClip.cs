using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Board;

/// <summary>
/// The dice's "RollDiceAnimation": the dice hops, spins twice and bounces once as it lands, showing faces in
/// turn while in the air and the value drawn for the last part, so it comes to rest on the face that counts.
/// </summary>
public static class DiceRollClip
{
    public const float Seconds = 0.5f;

    /// <summary>Share of the roll after which the drawn value shows.</summary>
    public const float SettledFrom = 0.72f;

    private const float Hop = 46f;
    private const float Rebound = 14f;

    // Faces shown in the air, never the same twice in a row; entry v-1 is the face v.
    private static readonly int[] Tumble = [2, 5, 1, 4, 6, 3, 5, 2, 6, 1];

    /// <summary>Shared by every dice; clips never change once built.</summary>
    public static readonly AnimationClip Clip = new AnimationClip(Seconds)
        .AddRotationKey(0f, 0f)
        .AddRotationKey(Seconds * 0.72f, -660f, Ease.OutQuad)
        .AddRotationKey(Seconds, -720f, Ease.OutCubic)
        .AddPositionKey(0f, Vector2.Zero)
        .AddPositionKey(Seconds * 0.36f, new Vector2(0f, -Hop), Ease.OutQuad)
        .AddPositionKey(Seconds * 0.72f, Vector2.Zero, Ease.InQuad)
        .AddPositionKey(Seconds * 0.86f, new Vector2(0f, -Rebound), Ease.OutQuad)
        .AddPositionKey(Seconds, Vector2.Zero, Ease.InQuad)
        .AddScaleKey(0f, 1f)
        .AddScaleKey(Seconds * 0.36f, 1.16f, Ease.OutQuad)
        .AddScaleKey(Seconds * 0.72f, new Vector3(1.1f, 0.9f, 1f), Ease.InQuad)
        .AddScaleKey(Seconds * 0.86f, 1.03f, Ease.OutQuad)
        .AddScaleKey(Seconds, 1f, Ease.InQuad)
        .SetSampler(ShowFace)
        .AddEvent(Seconds, nameof(DiceController2.FinishAnim), anim => anim.GetComponent<DiceController2>()?.FinishAnim());

    /// <summary>The face the rolling dice shows at <paramref name="progress"/> (0..1) of a roll of <paramref name="value"/>.</summary>
    public static int FaceAt(float progress, int value) =>
        progress >= SettledFrom ? value : Tumble[Math.Clamp((int)(progress / SettledFrom * Tumble.Length), 0, Tumble.Length - 1)];

    private static void ShowFace(GameObject anim, float progress)
    {
        if (anim.GetComponent<DiceController2>()?.mainDice is not { } dice || anim.GetComponent<Image>() is not { } picture)
        {
            return;
        }
        var faces = dice.diceValueSprites;
        var face = FaceAt(progress, dice.steps);
        if (face >= 1 && face <= faces.Length)
        {
            picture.Texture = faces[face - 1];
        }
    }
}
