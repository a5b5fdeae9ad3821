/*
 * Pins how Quote.Text turns a value into a single-quoted, escaped and length-limited piece of a
 * message.
 */
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Tests.Diagnostics;

public sealed class QuoteTests
{
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("", "''")]
    [InlineData("it's", "'it\\'s'")]
    [InlineData("a\\b", "'a\\\\b'")]
    // Raw control characters would garble a terminal and a log line.
    [InlineData("nul\0here", "'nul\\u0000here'")]
    [InlineData("two\nlines\ttab", "'two\\nlines\\ttab'")]
    [InlineData("bell\u0007\u001b[2J", "'bell\\u0007\\u001b[2J'")]
    [InlineData("ünï 😀", "'ünï 😀'")]
    public void Values_are_quoted_escaped(string value, string expected) => Assert.Equal(expected, Quote.Text(value));

    [Fact]
    public void A_lone_surrogate_is_escaped_so_the_message_stays_valid_text()
    {
        // A high surrogate with no low one after it cannot be encoded as UTF-8, so it must come
        // out as a visible escape.
        Assert.Equal("'a\\ud800b'", Quote.Text("a\uD800b"));
    }

    [Fact]
    public void A_huge_value_is_cut_to_a_short_quote_that_says_how_long_it_was()
    {
        // The count reported is that of the whole input, although just MaxChars characters of it
        // are kept.
        string quoted = Quote.Text(new string('n', 10_000_000));

        Assert.Equal($"'{new string('n', Quote.MaxChars)}...' (10000000 characters)", quoted);
    }

    [Fact]
    public void A_value_of_exactly_the_limit_is_not_cut()
    {
        // Boundary case: a length equal to MaxChars gets neither dots nor a count.
        string value = new('v', Quote.MaxChars);

        Assert.Equal($"'{value}'", Quote.Text(value));
    }
}
