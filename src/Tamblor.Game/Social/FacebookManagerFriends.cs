/*
 * Fetches the Facebook friends to invite and hands them to the friends menu.
 * getFacebookInvitableFriends sends the query through the current client, Read turns the JSON
 * answer into three parallel lists, and showFriends adds the rows. A missing client, a reported
 * error or a null from Read is logged and leaves the menu as it was.
 */
using System.Text.Json;
using Tamblor.Game.Account;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Social;

/// <summary>The Facebook manager's friends members: the friends on Facebook who do not play yet.</summary>
public static class FacebookManagerFriends
{
    public const string InvitableFriendsQuery = "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";

    extension(FacebookManager manager)
    {
        /// <summary>Asks Facebook for the friends to invite and adds them to the open friends list.</summary>
        public void getFacebookInvitableFriends()
        {
            var game = manager.Game;
            if (FacebookClients.Current is not { } client)
            {
                game.Log.Error("The Facebook friends to invite need the Facebook client.");
                return;
            }
            client.API(InvitableFriendsQuery, result =>
            {
                if (result.Error is not null)
                {
                    game.Log.Warning($"The Facebook friends to invite did not load: {result.Error}");
                    return;
                }
                if (Read(result.RawResult) is not { } friends)
                {
                    game.Log.Warning("The Facebook friends answer cannot be read.");
                    return;
                }
                // The menu is looked up when the answer arrives; with none registered the answer
                // is dropped. An empty "data" array gives empty lists, not null, and showFriends
                // then adds no heading.
                GameManager.Instance.facebookFriendsMenu?.showFriends(friends.Names, friends.Ids, friends.Pictures);
            });
        }
    }

    /// <summary>Names, ids and picture addresses of the answer's "data", in its order; entries without an id are skipped.</summary>
    public static (List<string> Names, List<string> Ids, List<string> Pictures)? Read(string? json)
    {
        try
        {
            // The lists hold strings rather than JSON elements, so they stay usable after the
            // document is disposed on return.
            using var document = JsonDocument.Parse(json ?? "");
            if (!document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var (names, ids, pictures) = (new List<string>(), new List<string>(), new List<string>());
            foreach (var entry in data.EnumerateArray())
            {
                // The invitation is addressed by id, so an entry is useless without one. An id
                // written as a JSON number counts as missing, because Text accepts strings only.
                if (entry.ValueKind != JsonValueKind.Object || Text(entry, "id") is not { } id)
                {
                    continue;
                }
                // Every accepted entry adds to all three lists, so one index means one friend
                // throughout; a missing name or picture becomes an empty text.
                ids.Add(id);
                names.Add(Text(entry, "name") ?? "");
                // The address sits at picture.data.url. Each level is checked to be an object
                // first, because TryGetProperty throws on other kinds.
                pictures.Add(entry.TryGetProperty("picture", out var picture) && picture.ValueKind == JsonValueKind.Object
                    && picture.TryGetProperty("data", out var pictureData) && pictureData.ValueKind == JsonValueKind.Object
                    ? Text(pictureData, "url") ?? "" : "");
            }
            return (names, ids, pictures);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Gives null both for a missing property and for one that is not a string; the element must be
    /// an object.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
