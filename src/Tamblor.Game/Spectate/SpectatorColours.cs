using Tamblor.Engine;

namespace Tamblor.Game.Spectate;

/// <summary>The replay bar's speed buttons: the chosen speed stands out.</summary>
public static class SpectatorColours
{
    public static readonly Color Chosen = new(255, 193, 7);
    public static readonly Color Unchosen = new(58, 76, 120);
}
