using Tamblor.Game.Account;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Match.Chat;

/// <summary>What the picker offers a player, from the packs their record says they own.</summary>
public static class ChatPickerContents
{
    /// <summary>The free phrases in table order, then the phrases of every owned phrase pack, pack by pack.</summary>
    public static IEnumerable<string> Phrases(string ownedChats) =>
        StaticStrings.chatMessages.Concat(
            Enumerable.Range(0, StaticStrings.chatMessagesExtended.Length)
                .Where(k => MyPlayerData.OwnsPack(ownedChats, k))
                .SelectMany(k => StaticStrings.chatMessagesExtended[k]));

    /// <summary>
    /// The emoji indices of pack 0 and of every owned pack p, whose store number is p - 1. A pack the picture
    /// table does not hold in full is left out rather than shown with blanks.
    /// </summary>
    public static IEnumerable<int> Emoji(string ownedEmoji, int perPack, int packs, int pictures) =>
        Enumerable.Range(0, packs)
            .Where(p => p == 0 || MyPlayerData.OwnsPack(ownedEmoji, p - 1))
            .Where(p => (p + 1) * perPack <= pictures)
            .SelectMany(p => Enumerable.Range(p * perPack, perPack));
}
