/*
 * Checks that LogText.Quote returns one quoted, escaped and length-limited piece of text for any
 * input, with null quoted like an empty string.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a\nb\r\tc", "\"a\\nb\\r\\tc\"")]
    [InlineData("quote \" and \\", "\"quote \\\" and \\\\\"")]
    [InlineData("bell \u0007 rtl \u202e", "\"bell \\u0007 rtl \\u202e\"")]
    [InlineData(null, "\"\"")]
    public void Quote_escapes_what_could_forge_or_hide_a_line(string? text, string quoted) =>
        Assert.Equal(quoted, LogText.Quote(text));

    /// <summary>
    /// Attribute arguments are stored as UTF-8, which can't hold half a surrogate pair, so this
    /// input would not survive as an InlineData row.
    /// </summary>
    [Fact]
    public void Quote_escapes_a_lone_surrogate() => Assert.Equal("\"lone \\ud800\"", LogText.Quote("lone \ud800"));

    [Fact]
    public void Quote_of_a_long_text_keeps_its_start_and_names_its_length()
    {
        var quoted = LogText.Quote(new string('x', 1_000_000));

        Assert.Equal("\"" + new string('x', LogText.ExcerptLength) + "\"… (1000000 characters in all)", quoted);
    }
}
