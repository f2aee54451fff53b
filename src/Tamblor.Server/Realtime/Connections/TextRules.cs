using System.Text;

namespace Tamblor.Server.Realtime.Connections;

internal static class TextRules
{
    public static int Utf8Bytes(string text) => Encoding.UTF8.GetByteCount(text);

    /// <summary>A name: 1 to maxLength characters, no control characters, no leading or trailing spaces.</summary>
    public static bool IsName(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text)
        && text.Length <= maxLength
        && text.Trim().Length == text.Length
        && !text.Any(char.IsControl);
}
