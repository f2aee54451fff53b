using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Matchmaking;

/// <summary>Keeps the private cancel beside the start button for the room's creator, and centred for everyone else.</summary>
public sealed class PrivateButtonsRow : Component
{
    private const float Centre = 540f;
    private const float BesideStart = 780f;

    private GameObject? start;
    private GameObject? cancel;

    public void Bind(GameObject startButton, GameObject cancelButton)
    {
        start = startButton;
        cancel = cancelButton;
    }

    protected override void Update()
    {
        if (start is null || cancel is null)
        {
            return;
        }
        var x = start.ActiveSelf ? BesideStart : Centre;
        if (cancel.LocalPosition.X != x)
        {
            cancel.LocalPosition = new Vector2(x, cancel.LocalPosition.Y);
        }
    }
}
