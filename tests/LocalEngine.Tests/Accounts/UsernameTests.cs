/*
 * Exercises the engine's username methods through an EngineHarness: which names are refused and
 * with what text, who holds a name, how names are generated and what works without a signed-in
 * user. xUnit builds a new instance for each test case, so each begins with its own harness and
 * the guest signed in by the constructor. A further SignInGuest call inside a test brings in a
 * second player, who then competes for a name the first one holds. Error texts are compared whole,
 * with the method name in front.
 */
using System.Text.Json.Nodes;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Accounts;

public sealed class UsernameTests : IDisposable
{
    private readonly EngineHarness _h = new(null, new ProbeModule());

    public UsernameTests() => _h.SignInGuest();

    public void Dispose() => _h.Dispose();

    private static JsonObject Name(string name) => new() { ["username"] = name };

    /// <summary>
    /// Length is judged before characters: the 29-character SQL text also holds forbidden signs,
    /// yet must get the length message, while the 4-character x'-- passes the length rule and fails
    /// on its quote and dashes. The names of 2 and 21 letters lie just outside the range of 3 to
    /// 20.
    /// </summary>
    [Theory]
    [InlineData("ab", "username must be 3 to 20 characters long")]
    [InlineData("abcdefghijklmnopqrstu", "username must be 3 to 20 characters long")]
    [InlineData("two words", "username may contain only Latin letters, digits and '_'")]
    [InlineData("Robert'); DROP TABLE users;--", "username must be 3 to 20 characters long")]
    [InlineData("x'--", "username may contain only Latin letters, digits and '_'")]
    [InlineData("Zoë", "username may contain only Latin letters, digits and '_'")]
    public void Invalid_names_are_refused_by_both_methods_saying_why(string name, string problem)
    {
        Assert.Equal($"zibbetgame.update_game_username: {problem}", _h.Error("zibbetgame.update_game_username", Name(name)));
        Assert.Equal($"zibbetgame.is_nickname_available: {problem}", _h.Error("zibbetgame.is_nickname_available", Name(name)));
    }

    [Fact]
    public void Names_are_unique_without_regard_to_case()
    {
        _h.Call("zibbetgame.update_game_username", Name("Star_Player"));
        // Without this switch the caller would still own the name, and an own name counts as
        // available.
        _h.SignInGuest();

        Assert.False(_h.Call("zibbetgame.is_nickname_available", Name("star_PLAYER"))!.GetValue<bool>());
        Assert.True(_h.Call("zibbetgame.is_nickname_available", Name("Star_Player2"))!.GetValue<bool>());
        Assert.Equal("zibbetgame.update_game_username: username is already taken",
            _h.Error("zibbetgame.update_game_username", Name("STAR_PLAYER")));
    }

    [Fact]
    public void Own_name_counts_as_available_and_its_case_may_change()
    {
        _h.Call("zibbetgame.update_game_username", Name("cardshark"));

        Assert.True(_h.Call("zibbetgame.is_nickname_available", Name("CardShark"))!.GetValue<bool>());
        _h.Call("zibbetgame.update_game_username", Name("CardShark"));
    }

    [Fact]
    public void Username_methods_answer_the_players_game_with_the_new_name()
    {
        // The name is stored even when there is no game to answer with; the result is then null.
        Assert.Null(_h.Call("zibbetgame.update_game_username", Name("NoGameYet")));
        _h.Call("probe.start", new JsonObject { ["label"] = "g" });

        var game = _h.Call("zibbetgame.update_game_username", Name("WithGame"))!;

        Assert.Equal("WithGame", game["username"]!.GetValue<string>());
    }

    [Fact]
    public void Generated_name_is_adjective_and_noun_with_digits_when_taken()
    {
        JsonObject Words(string a, string n) => new() { ["adjective"] = a, ["noun"] = n };
        _h.Call("probe.start", new JsonObject { ["label"] = "g" });

        var first = _h.Call("zibbetgame.generate_and_update_username", Words("Brave", "Wolf"))!;
        _h.SignInGuest();
        _h.Call("probe.start", new JsonObject { ["label"] = "g" });
        // The second guest sends lower-case words, so the result shows that the words are
        // capitalised as well as that the clash with the first guest's BraveWolf adds 2 to 4
        // digits.
        var second = _h.Call("zibbetgame.generate_and_update_username", Words("brave", "wolf"))!;

        Assert.Equal("BraveWolf", first["username"]!.GetValue<string>());
        Assert.Matches("^BraveWolf[0-9]{2,4}$", second["username"]!.GetValue<string>());
        Assert.Equal("zibbetgame.generate_and_update_username: \"noun\" may contain only Latin letters",
            _h.Error("zibbetgame.generate_and_update_username", Words("Brave", "W0lf")));
        Assert.Equal("zibbetgame.generate_and_update_username: \"adjective\" must be 1 to 8 letters",
            _h.Error("zibbetgame.generate_and_update_username", Words("", "Wolf")));
    }

    [Fact]
    public void Username_changes_need_a_signed_in_user()
    {
        _h.Call("auth.logout");

        Assert.Equal("zibbetgame.update_game_username: not signed in", _h.Error("zibbetgame.update_game_username", Name("Someone")));
        // Asking about a name needs no user, unlike changing it.
        Assert.True(_h.Call("zibbetgame.is_nickname_available", Name("Someone"))!.GetValue<bool>());
    }
}
