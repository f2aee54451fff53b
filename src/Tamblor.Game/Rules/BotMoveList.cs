using System.Globalization;
using System.Text;
using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>
/// The computer seats' pre-generated material shared by every device of a room: 100 dice values and 100 waiting
/// times, written as "v,v,...;t,t,...".
/// </summary>
public static class BotMoveList
{
    public const int Length = 100;

    /// <summary>A new list: dice values uniform in 1..6, waiting times uniform in [max(turn/10, 1.5), turn × 0.125].</summary>
    public static string Generate(IRulesRandom random, float playerTime)
    {
        var text = new StringBuilder(Length * 12);
        for (var i = 0; i < Length; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(random.Range(1, 7).ToString(CultureInfo.InvariantCulture));
        }
        text.Append(';');
        var low = Math.Max(playerTime / 10f, 1.5f);
        var high = playerTime * 0.125f;
        for (var i = 0; i < Length; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(random.Range(low, high).ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Loads a list into the match record; a text that does not parse is logged and changes nothing.</summary>
    public static bool Extract(string text, GameManager gm, Logger log)
    {
        var parts = text.Split(';');
        if (parts.Length != 2)
        {
            log.Warning("Ignored a computer move list without its two parts.");
            return false;
        }
        var values = new List<int>(Length);
        foreach (var field in parts[0].Split(','))
        {
            if (!int.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v is < 1 or > 6)
            {
                log.Warning($"Ignored a computer move list with the dice value \"{field}\".");
                return false;
            }
            values.Add(v);
        }
        var delays = new List<float>(Length);
        foreach (var field in parts[1].Split(','))
        {
            if (!float.TryParse(field, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t))
            {
                log.Warning($"Ignored a computer move list with the waiting time \"{field}\".");
                return false;
            }
            delays.Add(t);
        }
        gm.botDiceValues = values;
        gm.botDelays = delays;
        return true;
    }
}
