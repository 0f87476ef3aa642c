/*
 * Fixes the CSV rules in both directions: splitting and unquoting text, then writing values back
 * as a line. An empty slot reads as null, and null writes as an empty slot, which lets the last
 * test send CreateLine's output through ParseLine. The column count test swaps the global log sink
 * to observe the error.
 */
using Engine;

public class CSVTests
{
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("a,,c", new[] { "a", null, "c" })]
    [InlineData("a,b,", new[] { "a", "b", null })]
    [InlineData(" a , b ", new[] { "a", "b" })]
    [InlineData("\"x, y\",z", new[] { "x, y", "z" })]
    [InlineData("\"say \"\"hi\"\"\",2", new[] { "say \"hi\"", "2" })]
    [InlineData(",", new string?[] { null, null })]
    [InlineData("", new string?[0])]
    public void ParseLine_SplitsOutsideQuotes(string line, string?[] expected)
    {
        Assert.Equal(expected, CSV.ParseLine(line));
    }

    /// <summary>
    /// Outer blanks go first, then the enclosing quotes, and doubled quotes shrink to one even in a
    /// field that is not quoted. Blanks alone give null.
    /// </summary>
    [Theory]
    [InlineData("   ", null)]
    [InlineData("\"\"", "")]
    [InlineData("\"", "")]
    [InlineData(" \"a \"\"quoted\"\" word\" ", "a \"quoted\" word")]
    [InlineData("plain\"\"text", "plain\"text")]
    public void ParseField_Unquotes(string field, string? expected)
    {
        Assert.Equal(expected, CSV.ParseField(field));
    }

    [Fact]
    public void ParseLine_WithColumns_PadsAndLogsExtraFields()
    {
        var sink = new CapturingLogSink();
        Debug.Sink = sink;
        try
        {
            Assert.Equal(new[] { "a", null, null }, CSV.ParseLine("a", 3));
            // The trailing comma makes a third field, but it is empty, so it is dropped without an
            // error; the "c" below is dropped with one.
            Assert.Equal(new[] { "a", "b" }, CSV.ParseLine("a,b,", 2));
            Assert.Equal(0, sink.Count(LogLevel.Error));

            Assert.Equal(new[] { "a", "b" }, CSV.ParseLine("a,b,c", 2));
            Assert.Single(sink.Entries);
            Assert.Equal(LogLevel.Error, sink.Entries[0].level);
            Assert.Equal("More fields than expected in CSV line.", sink.Entries[0].message);
        }
        finally
        {
            // The sink is static, so without this reset later tests would log into this one.
            Debug.Reset();
        }
    }

    [Fact]
    public void CreateLine_QuotesOnlyWhatNeedsIt()
    {
        Assert.Equal("1,,\"a,b\",\"say \"\"hi\"\"\"", CSV.CreateLine(1, null, "a,b", "say \"hi\""));
        // Unquoted text is trimmed. The second value holds a quote and a comma, so it is quoted
        // and keeps its leading space.
        Assert.Equal("padded,\" keep \"\",\"", CSV.CreateLine("  padded  ", " keep \","));
    }

    [Fact]
    public void CreateLine_RoundTripsThroughParseLine()
    {
        object?[] values = { "plain", " spaced ", "a,b", "q\"uote", null, "last" };
        Assert.Equal(new[] { "plain", "spaced", "a,b", "q\"uote", null, "last" }, CSV.ParseLine(CSV.CreateLine(values)));
        Assert.Equal(new[] { "a", "b", null }, CSV.ParseLine(CSV.CreateLine("a", "b", null)));
    }
}
