using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tournament;

/// <summary>
/// Enters the signed-in player in the running tournament's leaderboard under the name and picture the game shows.
/// The first one created registers itself; a later one, while the first lives, removes its own object.
/// </summary>
public sealed class Register : Component
{
    public const string Entered = "OK";

    private static readonly InstanceLocal<Register> slot = new();

    public string user = "";
    public string fname = "";

    /// <summary>The entry control's progress and the line that says how the entry went.</summary>
    public TournamentStatus status = new();

    public static Register? instance => slot.ValueOrNull;

    public void submitData()
    {
        var manager = GameManager.Instance;
        user = manager.nameMy;
        fname = manager.nameMy;
        if (TournamentBackends.Current is not { } backend)
        {
            Game.Log.Error("Tournament entry not sent: no tournament backend");
            return;
        }
        var picture = PictureReference.Own(manager);
        status.Busy(true);
        backend.EnterLeaderboard(user, picture, reply =>
        {
            Game.Log.Info("Tournament entry: " + reply);
            if (IsDestroyed)
            {
                return;
            }
            status.Busy(false);
            var (text, colour) = reply switch
            {
                Entered => ("You are in! Win matches to climb the leaderboard.", Tone.Good),
                "error" => ("No tournament is running right now.", Tone.Bad),
                "error1" => ("Your name or picture cannot be entered.", Tone.Bad),
                "" => ("No answer from the tournament. Try again.", Tone.Bad),
                _ => (reply, Tone.Neutral),
            };
            status.Say(text, colour);
        });
    }

    protected override void Awake()
    {
        if (slot.ValueOrNull is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        slot.Value = this;
    }

    protected override void OnDestroy()
    {
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }
}
