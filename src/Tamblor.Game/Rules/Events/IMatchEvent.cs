namespace Tamblor.Game.Rules.Events;

/// <summary>One in-room event of a match with its content as it travels: nothing, an integer or a text.</summary>
public interface IMatchEvent
{
    byte Code { get; }

    object? Content { get; }
}
