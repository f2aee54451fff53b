/*
 * Runs addresses through `EmailAddressPattern.IsMatch` and pins down which are accepted, with
 * cases on both sides of its limits.
 */
using Tamblor.Game.Account;

namespace Tamblor.Game.Tests.Account;

public sealed class EmailAddressPatternTests
{
    /// <summary>
    /// Capitals are refused on both sides of the @. The last label takes 2 to 24 letters: the one
    /// ending in x has 24, the one ending in y has 25. A bracketed address needs four groups of at
    /// most three digits. The trailing newline matters because `$` in a .NET regex also matches
    /// just before one.
    /// </summary>
    [Theory]
    [InlineData("ada@example.com", true)]
    [InlineData("a@b.co", true)]
    [InlineData("first.last+tag@mail.example.org", true)]
    [InlineData("o'neil_99@example.io", true)]
    [InlineData("x-y{z}|w~v@ex-ample.com", true)]
    [InlineData("\"quoted name\"@example.com", true)]
    [InlineData("\"a\\\"b\"@example.com", true)]
    [InlineData("user@[192.168.0.1]", true)]
    [InlineData("user@sub.domain-name.example.museum", true)]
    [InlineData("user@example.abcdefghijklmnopqrstuvwx", true)]
    [InlineData("Ada@example.com", false)]
    [InlineData("ada@Example.com", false)]
    [InlineData("ada@example.COM", false)]
    [InlineData(".ada@example.com", false)]
    [InlineData("ada.@example.com", false)]
    [InlineData("ad..a@example.com", false)]
    [InlineData("ada_@example.com", false)]
    [InlineData("ada@example", false)]
    [InlineData("ada@example.c", false)]
    [InlineData("ada@example.-com", false)]
    [InlineData("ada@example.com-", false)]
    [InlineData("ada@example.abcdefghijklmnopqrstuvwxy", false)]
    [InlineData("ada@[192.168.0]", false)]
    [InlineData("ada@[1234.1.1.1]", false)]
    [InlineData("ada example@example.com", false)]
    [InlineData("ada@example.com\n", false)]
    [InlineData("adaexample.com", false)]
    [InlineData("", false)]
    public void Registration_accepts_exactly_the_address_pattern(string text, bool accepted) =>
        Assert.Equal(accepted, EmailAddressPattern.IsMatch(text));
}
