using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;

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
    public MyPlayerData data = new();
    public bool isBot;
    public int finishedPawns;
    public int PlayerPositionValue;
    public bool isInRoom;

    /// <summary>
    /// A computer seat (an id containing "_BOT") gets a synthetic record at once; an occupied human seat asks
    /// the account service for the account's record.
    /// </summary>
    public PlayerObject(string name, string id, Texture? avatar, bool isInRoom)
    {
        this.name = name;
        this.id = id;
        this.avatar = avatar;
        this.isInRoom = isInRoom;
        isBot = id.Contains(BotIdMarker, StringComparison.Ordinal);
        if (isBot)
        {
            data = new MyPlayerData(SyntheticRecord(RulesRandom.Current));
        }
        else if (isInRoom && id.Length > 0)
        {
            RequestRecord();
        }
    }

    public LudoPawnController Pawn(int index) =>
        pawns[index].GetComponent<LudoPawnController>() ?? throw new InvalidOperationException($"{pawns[index]} carries no pawn.");

    public GameDiceController Dice =>
        dice?.GetComponent<GameDiceController>() ?? throw new InvalidOperationException($"Seat {id} has no dice.");

    /// <summary>Statistics shown for a computer seat, each drawn uniformly within its bounds (inclusive).</summary>
    public static Dictionary<string, UserDataRecord> SyntheticRecord(IRulesRandom random)
    {
        static UserDataRecord Number(int value) => new(value.ToString(CultureInfo.InvariantCulture));
        return new Dictionary<string, UserDataRecord>(StringComparer.Ordinal)
        {
            [MyPlayerData.GamesPlayedKey] = Number(random.Range(500, 1000)),
            [MyPlayerData.TwoPlayerWinsKey] = Number(random.Range(1, 250)),
            [MyPlayerData.FourPlayerWinsKey] = Number(random.Range(1, 250)),
            [MyPlayerData.TotalEarningsKey] = Number(100 * random.Range(10000, 50000)),
            [MyPlayerData.CoinsKey] = Number(100 * random.Range(1, 10000)),
        };
    }

    private void RequestRecord()
    {
        var game = GameInstance.Require();
        var service = AccountServices.Current;
        if (service is null)
        {
            game.Log.Warning($"No account service: the record of seat {id} is not loaded.");
            return;
        }
        service.GetUserData(
            id,
            map => data = new MyPlayerData(new Dictionary<string, UserDataRecord>(map, StringComparer.Ordinal)),
            error => game.Log.Warning($"Reading the record of seat {id} failed: {error}"));
    }
}
