/*
 * Builds the player object of a watched seat from its kept name and picture, then fills the gaps
 * later. Seat sets only what is at hand; Complete starts the picture download and the account
 * lookup, whose callbacks write through Show to the seat and its panel. A failed download or
 * lookup is logged and leaves the seat as it was.
 */
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Pictures;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The name and picture a watched seat shows: what the kept match says, and for a person it does not name, what
/// their record says now (their name, their built-in or downloaded picture).
/// </summary>
public static class SeatLooks
{
    public const string AvatarUrlKey = "PlayerAvatarUrl";

    public static PlayerObject Seat(ReplaySeat seat)
    {
        var player = new PlayerObject(seat.Name, seat.Id, Picture(seat.Picture), true);
        SeatRecords.Load(player);
        return player;
    }

    /// <summary>Fills in what the kept match left out once the panel shows the seat.</summary>
    public static void Complete(PlayerObject seat, ReplaySeat kept, Logger log)
    {
        if (kept.Picture.StartsWith("http", StringComparison.Ordinal))
        {
            WebPictures.Load(kept.Picture, picture => Show(seat, null, picture), error => log.Warning($"The picture of seat {seat.id} did not load: {error}"));
        }
        // Computer seats, and seats with both name and picture kept, need no lookup; a kept web
        // picture was already requested above, whichever way this goes.
        if (seat.isBot || (kept.Name.Length > 0 && kept.Picture.Length > 0) || AccountServices.Current is not { } service)
        {
            return;
        }
        service.GetUserData(seat.id, record =>
        {
            // Null tells Show to keep the name; with neither a kept nor a stored name, the seat's
            // id stands in.
            var name = kept.Name.Length > 0 ? null : record.TryGetValue(MyPlayerData.PlayerName, out var stored) ? stored.Value : seat.id;
            if (kept.Picture.Length > 0)
            {
                Show(seat, name, null);
                return;
            }
            var index = record.TryGetValue(MyPlayerData.AvatarIndexKey, out var avatar) ? avatar.Value : "0";
            if (index == MyPlayerData.FacebookAvatarValue && record.TryGetValue(AvatarUrlKey, out var url))
            {
                Show(seat, name, null);
                WebPictures.Load(url.Value, picture => Show(seat, null, picture), error => log.Warning($"The picture of seat {seat.id} did not load: {error}"));
                return;
            }
            Show(seat, name, StaticGameVariablesController.AvatarPicture(index));
        }, error => log.Warning($"Reading the record of watched seat {seat.id} failed: {error}"));
    }

    /// <summary>
    /// A leading digit marks a built-in picture; empty text and web addresses give null here.
    /// </summary>
    private static Texture? Picture(string picture) =>
        picture.Length > 0 && char.IsAsciiDigit(picture[0]) ? StaticGameVariablesController.AvatarPicture(picture) : null;

    private static void Show(PlayerObject seat, string? name, Texture? picture)
    {
        // Null means unchanged, and the panel gets both of the seat's current values, so name and
        // picture may arrive in either order without wiping each other.
        if (name is not null)
        {
            seat.name = name;
        }
        if (picture is not null)
        {
            seat.avatar = picture;
        }
        if (seat.AvatarObject is { IsDestroyed: false } panel)
        {
            panel.GetComponent<PlayerAvatarController>()?.Show(seat.name, seat.avatar);
        }
    }
}
