using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>One seat of a running match.</summary>
public sealed class PlayerObject
{
    public const string BotIdMarker = "_BOT";

    public GameObject? dice;
    public GameObject[] pawns = [];
    public GameObject? homeLockObjects;
    public bool canEnterHome;
    public string name;
    public Texture? avatar;
    public string id;
    public GameObject? timer;
    public GameObject? AvatarObject;
    public GameObject? ChatBubble;
    public GameObject? ChatBubbleText;
    public GameObject? ChatbubbleImage;
    /// <summary>The player's record, once the seating step has it; absent while it loads or when it could not be read.</summary>
    public IPlayerRecord? data;
    public bool isBot;
    public int finishedPawns;
    public int PlayerPositionValue;
    public bool isInRoom;

    /// <summary>A seat; an id containing "_BOT" makes it a computer seat.</summary>
    public PlayerObject(string name, string id, Texture? avatar, bool isInRoom)
    {
        this.name = name;
        this.id = id;
        this.avatar = avatar;
        this.isInRoom = isInRoom;
        isBot = id.Contains(BotIdMarker, StringComparison.Ordinal);
    }

    public LudoPawnController Pawn(int index) =>
        pawns[index].GetComponent<LudoPawnController>() ?? throw new InvalidOperationException($"{pawns[index]} carries no pawn.");

    public GameDiceController Dice =>
        dice?.GetComponent<GameDiceController>() ?? throw new InvalidOperationException($"Seat {id} has no dice.");
}
