/*
 * Checks that TextRules.Clean removes control and invisible characters, trims the ends, composes
 * letters and cuts to a maximum length.
 */
using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Tests.Protocol;

public sealed class TextRulesTests
{
    /// <summary>
    /// The maximum counts UTF-16 units, and a cut does not split a surrogate pair: x and a two-unit
    /// emoji at 2 give x. Trimming also applies after the cut, so "ab  cd" at 3 gives "ab". Two
    /// combining marks remain after composing: z absorbs the first of five and keeps two more.
    /// </summary>
    [Theory]
    [InlineData("Ana", 24, "Ana")]
    [InlineData("  Ana  ", 24, "Ana")]
    [InlineData("A\u0000n\u0007a\r\n", 24, "Ana")]
    [InlineData("\u202Eana\u2066", 24, "ana")]
    [InlineData("João Motoqueiro", 24, "João Motoqueiro")]
    [InlineData("abcdefghij", 4, "abcd")]
    [InlineData("ab  cd", 3, "ab")]
    [InlineData("\uD83C\uDFCD\uFE0F moto", 24, "\uD83C\uDFCD\uFE0F moto")]
    [InlineData("x\uD83C\uDFCD", 2, "x")]
    [InlineData("\t\t", 24, "")]
    [InlineData("Jo\u0061\u0303o", 24, "Jo\u00E3o")]
    [InlineData("a\u200Bb\u200Cc\u200Dd\u2060e", 24, "abcde")]
    [InlineData("\uFEFFoi", 24, "oi")]
    [InlineData("li\u2028nha\u2029s", 24, "linhas")]
    [InlineData("mo\u00ADto", 24, "moto")]
    [InlineData("tag\U000E0041\U000E007F", 24, "tag")]
    [InlineData("\u3164\u115F", 24, "")]
    [InlineData("a\u00A0b\u3000c", 24, "a b c")]
    [InlineData("z\u0301\u0302\u0303\u0304\u0305", 24, "\u017A\u0302\u0303")]
    [InlineData("q\u0301\u0302\u0303\u0304\u0305", 24, "q\u0301\u0302")]
    public void TextIsCleanedTrimmedAndCut(string text, int max, string expected) =>
        Assert.Equal(expected, TextRules.Clean(text, max));

    /// <summary>
    /// Not an InlineData row, because attribute strings are stored as UTF-8, which cannot carry a
    /// lone surrogate.
    /// </summary>
    [Fact]
    public void ALoneSurrogateIsRemoved() =>
        Assert.Equal("lone  half", TextRules.Clean("lone " + '\uD800' + " half", 24));
}
