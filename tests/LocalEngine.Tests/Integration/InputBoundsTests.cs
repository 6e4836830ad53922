/*
 * Sends over-long or unknown texts to a full engine with a guest signed in, and checks which limit
 * refuses them and how much of the text the error repeats.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Tests.Integration;

/// <summary>Texts a caller sends are bounded before anything stores them, and refusals repeat only a prefix of them.</summary>
public sealed class InputBoundsTests : IDisposable
{
    private readonly SignedInEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private JsonObject Answer(string method, JsonObject data) => _engine.Answer(method, data);

    /// <summary>
    /// A call that succeeds has no error text, so this throws and fails the test with the method's
    /// name.
    /// </summary>
    private string Error(string method, JsonObject data) =>
        Answer(method, data)["error"]?.GetValue<string>() ?? throw new Xunit.Sdk.XunitException($"{method} succeeded");

    [Theory]
    [InlineData(129)]
    [InlineData(10 * 1024 * 1024)]
    public void An_over_long_zibcoin_address_is_refused_and_no_game_is_stored(int length)
    {
        var error = Error("zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = new string('0', length) });

        Assert.True(error.Length < 100, error);
        // A text above the limit on the whole data is refused for that; a shorter one meets the
        // address's own limit, which 129 passes by one.
        Assert.Contains(length > InputText.MaxDataLength ? "data is longer than" : "\"zibcoin_address\" is longer than 128 characters", error);
        Assert.Null(Answer("zibbetgame.get_game", new JsonObject { ["address"] = null })["data"]);
    }

    [Theory]
    [InlineData("backend.zibbets.get_zibbet", "id", "no zibbet ")]
    [InlineData("backend.zibbets.get_zibcoin", "id", "no zibcoin ")]
    [InlineData("zibbetgame.load_game", "address", "the player has no game at address ")]
    public void A_refusal_repeats_an_unknown_value_only_as_a_short_prefix(string method, string key, string text)
    {
        var value = new string('v', 128);

        var error = Error(method, new JsonObject { [key] = value });

        // The echo is the first EchoLength characters and an ellipsis, not all 128.
        Assert.Equal($"{method}: {text}{value[..InputText.EchoLength]}…", error);
    }
}
