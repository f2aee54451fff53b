namespace Tamblor.Game.Rules.Events;

/// <summary>The local player's roll: "value;seat".</summary>
public sealed record DiceRollEvent(int Value, int Seat) : IMatchEvent
{
    public byte Code => (byte)EnumGame.DiceRoll;

    public object Content => EventFields.Join(Value, Seat);

    /// <summary>The roll, or null when the content is not a dice value and a seat.</summary>
    public static DiceRollEvent? Decode(object? content)
    {
        Span<int> f = stackalloc int[2];
        return EventFields.TryParse(content, f) && EventFields.IsDiceValue(f[0]) ? new(f[0], f[1]) : null;
    }
}
