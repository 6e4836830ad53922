using Client.Session.Scenes;
using Client.Tests.Scenes;

namespace Client.Tests.Session.Scenes;

/// <summary>The loading screen holds its bar for the real wait; a scripted run may shorten the wait, never lengthen it.</summary>
public sealed class LoadingWaitSceneTests
{
    private const string Opening = "[LoadingScenePass] Opening Bootstrap";

    [Theory]
    [InlineData(null, 180)]
    [InlineData(0.25f, 15)]
    public void The_loading_screen_opens_the_bootstrap_after_its_wait(float? shortened, int frames)
    {
        using var app = new SceneFixture(new SceneRunOptions { LoadingWaitSeconds = shortened });
        app.Until(() => app.LinesContaining(Opening) == 1, frames + 10, "the bootstrap's opening");
        // A few frames go to loading the scene itself before its wait starts.
        Assert.InRange(app.Frame, frames, frames + 5);
    }

    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("0", 0f)]
    [InlineData("3", null)]
    [InlineData("-1", null)]
    [InlineData("soon", null)]
    [InlineData(null, null)]
    public void Only_a_wait_shorter_than_the_real_one_is_taken(string? text, float? taken) =>
        Assert.Equal(taken, LoadingScene.ReadShortenedWait(text, 3f));
}
