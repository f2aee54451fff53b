using System.Globalization;
using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>Computer seats of a match against the computer: each opponent slot gets an id, a picture and a name.</summary>
public static class BotPlayers
{
    /// <summary>Display names of the computer players of a match against the computer.</summary>
    public static readonly string[] dummyNames =
    [
        "Aarav Sharma", "Vivaan Patel", "Aditya Verma", "Ishaan Reddy", "Arjun Nair", "Kabir Mehta",
        "Rohan Gupta", "Vihaan Joshi", "Ananya Iyer", "Diya Kapoor", "Saanvi Rao", "Priya Menon",
        "Kavya Pillai", "Meera Desai", "Riya Malhotra", "Neha Bhat", "Rahul Chopra", "Siddharth Das",
        "Karan Saxena", "Nikhil Kulkarni", "Pooja Agarwal", "Sneha Banerjee", "Tanvi Mishra", "Aryan Singh",
    ];

    public static string BotId(int slot) => PlayerObject.BotIdMarker + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts a computer seat into opponent slot <paramref name="slot"/> at once: a picture drawn among all of
    /// <paramref name="avatarSprites"/> but the last, the id "_BOT" + slot, and a display name from the name table
    /// that no opponent slot holds yet. Returns the id.
    /// </summary>
    public static string AddComputer(GameManager manager, int slot, IReadOnlyList<Texture> avatarSprites, IRulesRandom random)
    {
        manager.opponentsAvatars[slot] = PickAvatar(avatarSprites, random);
        var id = BotId(slot);
        manager.opponentsIDs[slot] = id;
        manager.opponentsNames[slot] = PickDummyName(manager.opponentsNames, random);
        return id;
    }

    /// <summary>A picture drawn uniformly among all but the last; none when the table has fewer than two.</summary>
    public static Texture? PickAvatar(IReadOnlyList<Texture> avatarSprites, IRulesRandom random) =>
        avatarSprites.Count < 2 ? null : avatarSprites[random.Range(0, avatarSprites.Count - 1)];

    /// <summary>Draws from the name table until a name comes up that none of <paramref name="held"/> is.</summary>
    public static string PickDummyName(IReadOnlyList<string> held, IRulesRandom random)
    {
        var names = dummyNames;
        if (names.All(held.Contains))
        {
            throw new InvalidOperationException("Every computer name is already at the table.");
        }
        while (true)
        {
            var name = names[random.Range(0, names.Length)];
            if (!held.Contains(name))
            {
                return name;
            }
        }
    }
}
