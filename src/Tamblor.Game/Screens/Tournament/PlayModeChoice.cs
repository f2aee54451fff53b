using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Tournament;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>The two play-mode pills: they show the remembered choice when the screen opens and store a new one.</summary>
public sealed class PlayModeChoice : Component
{
    public Toggle? tournament;
    public Toggle? classic;

    // The group lights its first pill when it starts with none on; the remembered choice (or none) is shown
    // again after that, and only then do changes count as the player's.
    protected override void Start()
    {
        ShowChoice();
        if (tournament is not null)
        {
            tournament.OnValueChanged += on => Choose(on, tournament: true);
        }
        if (classic is not null)
        {
            classic.OnValueChanged += on => Choose(on, tournament: false);
        }
    }

    protected override void OnEnable() => ShowChoice();

    private void ShowChoice()
    {
        var preferences = Game.Preferences;
        var key = GameConstant.chechk_tuornament;
        var chosen = preferences.HasKey(key) ? preferences.GetInt(key) : -1;
        tournament?.SetIsOnWithoutNotify(chosen == 1);
        classic?.SetIsOnWithoutNotify(chosen == 0);
    }

    private static void Choose(bool on, bool tournament)
    {
        if (!on || get_PayoutTimeScript.instance is not { } script)
        {
            return;
        }
        if (tournament)
        {
            script.SetChechkTuronament();
        }
        else
        {
            script.SetChechksimple();
        }
    }
}
