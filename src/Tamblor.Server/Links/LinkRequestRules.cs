/*
 * Decides whether a request to create a link may be stored, by checking its texts, words, counts
 * and room code. LinkService calls IsValid before it writes and answers a refusal with Message,
 * which is built from the same constants, so check and explanation stay in step when one of them
 * changes.
 */
using Tamblor.Protocol.Links;
using Tamblor.Server.Security;

namespace Tamblor.Server.Links;

/// <summary>What a link request may hold: texts short and clean to show on a page, tags and feature plain words.</summary>
internal static class LinkRequestRules
{
    public const int MaxIdentifier = 100;
    public const int MaxTitle = 100;
    public const int MaxDescription = 300;
    public const int MaxTags = 10;
    public const int MaxWord = 32;
    public const int RoomCodeLength = 8;

    public static readonly string Message =
        $"A link needs an identifier of 1 to {MaxIdentifier} characters, a title of 1 to {MaxTitle} and a description of at most "
        + $"{MaxDescription} ({DisplayText.Refused}), a content index mode of 0 or 1, at most {MaxTags} tags and a feature, each 1 to "
        + $"{MaxWord} letters, digits, '-' or '_', and, for a private room, its code of {RoomCodeLength} digits.";

    /// <summary>
    /// A missing description counts as empty and missing tags as none, which is also how
    /// LinkService stores them.
    /// </summary>
    public static bool IsValid(CreateLinkRequest request) =>
        IsText(request.CanonicalIdentifier, 1, MaxIdentifier)
        && IsText(request.Title, 1, MaxTitle)
        && IsText(request.Description ?? "", 0, MaxDescription)
        && request.ContentIndexMode is 0 or 1
        && (request.Tags ?? []).Count <= MaxTags
        && (request.Tags ?? []).All(IsWord)
        && IsWord(request.Feature)
        && (request.RoomCode is null || (request.RoomCode.Length == RoomCodeLength && request.RoomCode.All(char.IsAsciiDigit)));

    /// <summary>
    /// Empty text passes only where min is 0. Text of spaces alone is refused even there, so a
    /// description of "" is valid and one of "  " is not.
    /// </summary>
    private static bool IsText(string? text, int min, int max) =>
        text is not null && text.Length >= min && text.Length <= max && (text.Length == 0 || (text.Trim().Length > 0 && DisplayText.IsClean(text)));

    /// <summary>
    /// The allowed characters leave out the comma, and empty words are refused: LinkService needs
    /// both to join tags into one text and split them back unchanged.
    /// </summary>
    private static bool IsWord(string? word) =>
        word is { Length: > 0 and <= MaxWord } && word.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
