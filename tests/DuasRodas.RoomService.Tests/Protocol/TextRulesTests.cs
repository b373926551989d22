using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Tests.Protocol;

public sealed class TextRulesTests
{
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
    public void TextIsCleanedTrimmedAndCut(string text, int max, string expected) =>
        Assert.Equal(expected, TextRules.Clean(text, max));

    [Fact]
    public void ALoneSurrogateIsRemoved() =>
        Assert.Equal("lone  half", TextRules.Clean("lone " + '\uD800' + " half", 24));
}
