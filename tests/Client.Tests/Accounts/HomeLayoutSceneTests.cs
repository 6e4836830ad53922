using Client.Content.Teams;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Client.Tests.Content;
using Client.Tests.Scenes;
using Runtime.Canvas;
using Runtime.Platform;
using Runtime.UIDocuments;

namespace Client.Tests.Accounts;

/// <summary>The way into the game as a window of another shape than the design's shows it.</summary>
public sealed class HomeLayoutSceneTests
{
    // A window manager that keeps the title bar on a 720-pixel screen leaves the game 695 pixels of height; the
    // canvas scales by height, so the design's 405 units of width grow wider than the window's middle.
    [Theory]
    [InlineData(405, 695)]
    [InlineData(480, 720)]
    public void The_home_buttons_and_the_settings_stand_in_the_middle_of_the_window(int width, int height)
    {
        using var app = new SceneFixture();
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        AppWindow.SetSize(width, height);
        app.Step(3);
        foreach (var name in new[] { "Play", "Settings", "Leaderboard" })
        {
            var button = app.UntilFound<UIButton>(60, b => b.SceneObject.Name == name);
            var centre = button.SceneObject.GetComponent<RectTransform>()!.ScaledScreenRect.Center.X;
            Assert.True(Math.Abs(centre - width / 2f) <= 1f, $"{name} stands at {centre}, not in the middle of a {width}-pixel window");
        }

        app.Click(app.UntilFound<UIButton>(60, b => b.SceneObject.Name == "Settings"));
        app.Step(3);
        var card = app.UntilFound<RectTransform>(60, r => r.SceneObject.Name == "Card" && r.SceneObject.Parent?.Name == "SettingsPanel");
        Assert.True(Math.Abs(card.ScaledScreenRect.Center.X - width / 2f) <= 1f, $"the settings card stands at {card.ScaledScreenRect.Center.X}");
    }

    [Fact]
    public void Playing_without_a_team_shows_no_empty_picture_and_a_team_picked_after_shows_its_own()
    {
        using var app = new SceneFixture();
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        app.Click(app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Play"));
        var teams = app.UntilFound<SelectTeamController>(600);
        app.Step(70);
        app.Click(teams.BackButton!);
        app.Step(30);
        foreach (var modal in new[] { teams.PickModal!, teams.ConfirmModal! })
            Assert.Equal(DisplayStyle.None, modal.Q("Zibcoin")!.Q("Picture")!.Style.Display);

        teams.PickModal!.Hide();
        teams.OnZibcoinClick(new Client.Backend.Records.ZibcoinUserMinted { token_symbol = "moon" });
        app.Step(2);
        foreach (var modal in new[] { teams.PickModal!, teams.ConfirmModal! })
            Assert.Equal(DisplayStyle.Flex, modal.Q("Zibcoin")!.Q("Picture")!.Style.Display);
    }
}
