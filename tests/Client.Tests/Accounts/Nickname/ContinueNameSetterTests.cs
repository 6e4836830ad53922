/*
 * Tests which name the continue button's label shows and which events make it look again. The
 * setter receives only its label from Build; the game it reads comes from _session, which the
 * tests change directly. Changing the game does not by itself update the label: enabling the
 * object or switching the locale does. The shared localization is installed in the constructor and
 * reset in Dispose, so it has to be in place before Build runs.
 */
using Client.Accounts.Nickname;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.Tests.Accounts.Nickname;

/// <summary>The continue button's name line: which name it shows, and when it looks again.</summary>
public sealed class ContinueNameSetterTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly LocalizationService _localization = LocalizationService.LoadFromResources();
    private readonly GameSessionInfo _session = new();

    public ContinueNameSetterTests() => GameLocalization.Use(_localization, _world.Plain);

    public void Dispose()
    {
        _session.Deactivate();
        GameLocalization.Reset();
        _world.Dispose();
    }

    private static GameData Game(string? team, string? username) => new() { team = team, username = username };

    private (ContinueNameSetter Setter, RichTextLabel Label) Build()
    {
        var button = new SceneObject("Continue Button");
        var label = new SceneObject("Continue Name", button).AddComponent<RichTextLabel>();
        // A leftover text makes the empty results meaningful: the label can only be blank if the
        // setter wrote to it.
        label.Text = "stale";
        var setter = button.AddComponent<ContinueNameSetter>(s => s._continueTextField = label);
        _world.Loop.RunFrames(1);
        return (setter, label);
    }

    /// <summary>
    /// The team wins when it has text, and both null and empty fall through to the user name. With
    /// neither, or with no game at all, the label is blank.
    /// </summary>
    public static TheoryData<GameData?, string> Names => new()
    {
        { null, "" },
        { Game("TEAM", "Brave Wolf"), "TEAM" },
        { Game("", "Brave Wolf"), "Brave Wolf" },
        { Game(null, "Brave Wolf"), "Brave Wolf" },
        { Game("", null), "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void At_start_the_label_shows_the_team_else_the_user_name_and_nothing_without_a_game(GameData? game, string shown)
    {
        // Set before Build, because the setter reads the game when it starts.
        _session.CurrentGameData = game;
        Assert.Equal(shown, Build().Label.Text);
    }

    [Theory]
    [InlineData("enable")]
    [InlineData("locale")]
    public void The_label_follows_the_current_game_when_the_menu_opens_again_and_when_the_locale_changes(string refresh)
    {
        var (setter, label) = Build();
        Assert.Equal("", label.Text);
        _session.CurrentGameData = Game("", "Swift Hawk");
        _world.Loop.RunFrames(1);
        // Still blank a frame later, which proves the setter does not watch the game itself.
        Assert.Equal("", label.Text);

        if (refresh == "enable")
        {
            // Turning the object off and on stands for reopening the menu. No frame is run
            // afterwards, so the label must be updated during the call.
            setter.SceneObject.SetActive(false);
            setter.SceneObject.SetActive(true);
        }
        else Assert.True(_localization.TrySelectLocale("ar"));
        Assert.Equal("Swift Hawk", label.Text);
    }

    [Fact]
    public void A_destroyed_setter_no_longer_follows_the_locale()
    {
        var (setter, label) = Build();
        SceneObject.Destroy(setter);
        _world.Loop.RunFrames(1);
        _session.CurrentGameData = Game("TEAM", "Ann");
        // The game now has a team name, so a handler left subscribed would write "TEAM" into the
        // label, which outlives the setter.
        Assert.True(_localization.TrySelectLocale("fa"));
        Assert.Equal("", label.Text);
    }
}
