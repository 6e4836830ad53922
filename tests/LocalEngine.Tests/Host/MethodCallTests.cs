/*
 * Checks how a MethodCall reads integer parameters: which JSON numbers it accepts, the exact error
 * text for the rest, and that nodes built in code read the same as parsed ones.
 */
using System.Text.Json.Nodes;
using LocalEngine.Clock;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Tests.Host;

public sealed class MethodCallTests
{
    /// <summary>
    /// The name "m.x" is what the expected errors begin with. The services are there because the
    /// constructor takes them; these tests run no SQL.
    /// </summary>
    private static MethodCall Call(string json) =>
        new("m.x", (JsonObject)JsonNode.Parse(json)!, null, new EngineServices(new SqliteConnection("Data Source=:memory:"), new ManualEngineClock(), new EngineSettings()));

    /// <summary>
    /// What counts is the value and not the spelling, so 1e2 reads as 100. The last case is the
    /// upper limit of a long.
    /// </summary>
    [Theory]
    [InlineData("""{"n": 7}""", 7L)]
    [InlineData("""{"n": -7}""", -7L)]
    [InlineData("""{"n": 1e2}""", 100L)]
    [InlineData("""{"n": 9223372036854775807}""", long.MaxValue)]
    public void Integers_are_read_from_any_integral_JSON_number(string json, long expected) =>
        Assert.Equal(expected, Call(json).RequireInt64("n"));

    [Theory]
    [InlineData("""{"n": 1.5}""", "m.x: \"n\" must be an integer, got number")]
    [InlineData("""{"n": "7"}""", "m.x: \"n\" must be an integer, got string")]
    [InlineData("""{}""", "m.x: missing key \"n\"")]
    public void Non_integers_are_refused(string json, string error) =>
        Assert.Equal(error, Assert.Throws<EngineError>(() => Call(json).RequireInt64("n")).Message);

    [Fact]
    public void Unsigned_values_refuse_negatives_and_built_nodes_read_like_parsed_ones()
    {
        Assert.Equal("m.x: \"n\" must be a non-negative integer, got number",
            Assert.Throws<EngineError>(() => Call("""{"n": -1}""").RequireUInt64("n")).Message);
        // Nodes built in code hold .NET values (here an int and a ulong) where parsed ones hold
        // JSON text, so reading them takes a different conversion. The ulong is the largest there
        // is and would not fit in a long.
        var built = new MethodCall("m.x", new JsonObject { ["n"] = 5, ["u"] = 18446744073709551615UL }, null, Call("{}").Services);
        Assert.Equal(5L, built.RequireInt64("n"));
        Assert.Equal(ulong.MaxValue, built.RequireUInt64("u"));
    }
}
