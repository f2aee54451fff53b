using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tournament;

/// <summary>
/// How a player's picture travels to the leaderboard: the social picture's address when there is one, else the
/// name of the built-in avatar picture ("avatar_" and its place in the avatar table).
/// </summary>
public static class PictureReference
{
    public const string AvatarPrefix = "avatar_";

    public static string AvatarName(int index) => AvatarPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The built-in pictures, each under its name.</summary>
    public static (string Name, Texture Picture)[] NamedAvatars(Texture[] table) =>
        [.. table.Select((picture, i) => (AvatarName(i), picture))];

    /// <summary>The signed-in player's reference.</summary>
    public static string Own(GameManager manager)
    {
        if (manager.avatarMyUrl.Length > 0)
        {
            return manager.avatarMyUrl;
        }
        var table = StaticGameVariablesController.instance?.avatars ?? [];
        var index = manager.avatarMy is { } picture ? Array.IndexOf(table, picture) : -1;
        if (index < 0)
        {
            // Not one of the table's pictures: the record's choice names it, as the avatar table reads it.
            index = int.TryParse(manager.myPlayerData.GetAvatarIndex(), NumberStyles.None, CultureInfo.InvariantCulture, out var chosen)
                && chosen < table.Length ? chosen : 0;
        }
        return AvatarName(index);
    }
}
