namespace Tamblor.Game.Shell;

/// <summary>What a share hands the share sheet: the text, an optional picture file, the sheet's title and the content type.</summary>
public sealed record ShareRequest(string Text, string? ImagePath, string Subject, string ContentType)
{
    public const string TextType = "text/plain";
    public const string ImageType = "image/png";
}
