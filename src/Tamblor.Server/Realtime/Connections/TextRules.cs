using System.Text;
using Tamblor.Server.Security;

namespace Tamblor.Server.Realtime.Connections;

internal static class TextRules
{
    public static int Utf8Bytes(string text) => Encoding.UTF8.GetByteCount(text);

    /// <summary>A name: 1 to maxLength characters, clean to show (<see cref="DisplayText"/>), no leading or trailing spaces.</summary>
    public static bool IsName(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text)
        && text.Length <= maxLength
        && text.Trim().Length == text.Length
        && DisplayText.IsClean(text);
}
