namespace Tamblor.Protocol.Links;

/// <summary>Short link codes: ten letters and digits, about 59 bits, too many to guess.</summary>
public static class LinkCode
{
    public const int Length = 10;
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";

    public static bool IsWellFormed(string? code) =>
        code is { Length: Length } && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal));
}
