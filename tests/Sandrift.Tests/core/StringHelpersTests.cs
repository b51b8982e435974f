/*
 * Exercises JSON string escaping and unescaping separately, then as a round trip, and checks the
 * encoding a string writer reports. The helpers handle only the text between the quotes, so a
 * caller adds the quotes itself.
 */
using System.Text;
using Sandrift.Core;

namespace Sandrift.Tests.Core;

public class StringHelpersTests
{
    [Fact]
    public void EscapesQuoteSlashAndNewline()
    {
        // The forward slash is escaped too, which JSON permits but does not require.
        Assert.Equal("a\\\"b\\/c\\nd", StringHelpers.ToJsonString("a\"b/c\nd"));
        Assert.Equal("\\\\ \\b\\t\\f\\r", StringHelpers.ToJsonString("\\ \b\t\f\r"));
        Assert.Equal("\\u0001\\u001f", StringHelpers.ToJsonString("\u0001\u001f"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AbsentTextGivesEmpty(string? text)
    {
        Assert.Equal("", StringHelpers.ToJsonString(text));
        Assert.Equal("", StringHelpers.FromJsonString(text));
    }

    [Theory]
    [InlineData("\\\"", "\"")]
    [InlineData("\\n", "\n")]
    [InlineData("\\\\", "\\")]
    [InlineData("\\u00e9t\\u00C9", "étÉ")]
    [InlineData("\\q", "q")]
    [InlineData("\\u12", "u12")]
    [InlineData("end\\", "end")]
    public void DecodesEscapes(string json, string expected)
    {
        Assert.Equal(expected, StringHelpers.FromJsonString(json));
    }

    /// <summary>
    /// Texts that already look like escapes matter here: unless their backslashes are doubled,
    /// decoding would turn them into other characters.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("C:\\path\\to\\file")]
    [InlineData("\\n is not a newline, \\\\ two backslashes")]
    [InlineData("line\nbreak\ttab\r\b\f\u0000\u0007\u001b")]
    [InlineData("dune 🏜 ünïcødé 砂 /slash/")]
    [InlineData("\\u0041 literal")]
    public void RoundTripGivesBackTheText(string text)
    {
        string json = StringHelpers.ToJsonString(text);
        Assert.Equal(text, StringHelpers.FromJsonString(json));
        // A standard reader agrees with the escaping.
        Assert.Equal(text, System.Text.Json.JsonSerializer.Deserialize<string>("\"" + json + "\""));
    }

    [Fact]
    public void Utf8WriterReportsUtf8()
    {
        using var writer = new Utf8StringWriter();
        writer.Write("x");
        // A plain StringWriter reports UTF-16.
        Assert.Equal(Encoding.UTF8.WebName, writer.Encoding.WebName);
        Assert.Equal("x", writer.ToString());
    }
}
