namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// Hands what a connection reports to its consumer in the order the server meant it. While a call whose answer
/// changes the picture (joining a room or the lobby) is on its way, everything else that arrives is held back and
/// handed on right after that answer, so no player or event of a room comes before the joined-room callback.
/// </summary>
internal sealed class OrderedInbox(Action<Action> deliver)
{
    private readonly Lock gate = new();
    private readonly List<Action> held = [];
    private int holds;

    public void Post(Action action)
    {
        lock (gate)
        {
            if (holds > 0)
            {
                held.Add(action);
                return;
            }
        }
        deliver(action);
    }

    public void Hold()
    {
        lock (gate)
        {
            holds++;
        }
    }

    /// <summary>Delivers the answer first, then what was held while no other hold remains.</summary>
    public void Release(Action answer)
    {
        lock (gate)
        {
            deliver(answer);
            if (--holds > 0)
            {
                return;
            }
            foreach (var action in held)
            {
                deliver(action);
            }
            held.Clear();
        }
    }
}
