using Client.Accounts;
using Client.Backend.Config;

namespace Client.Tests.Accounts;

public sealed class AppversionsControllerTests : IDisposable
{
    private readonly string _appVersion = AppversionsController.AppVersionText;

    public void Dispose() => AppversionsController.AppVersionText = _appVersion;

    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2.3", "1.3", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.2.3.0", false)]
    [InlineData("1.2.3.0", "1.2.3", false)]
    [InlineData("1.2", "1.2.0.1", true)]
    [InlineData("1.10.0", "1.9.9", false)]
    [InlineData("2.0", "10.0", true)]
    public void Outdated_only_when_the_desktop_version_is_strictly_greater(string app, string backend, bool outdated)
    {
        AppversionsController.AppVersionText = app;
        Assert.Equal(outdated, AppversionsController.IsCurrentPlatformOutdated(
            new AppVersion { desktop = backend, android = "99.0", ios = "99.0" }));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("v1.2")]
    [InlineData("1.x")]
    [InlineData("1.+2")]
    [InlineData("1. 2")]
    [InlineData("1..2")]
    public void Missing_or_unparsable_version_fails(string? backend)
    {
        AppversionsController.AppVersionText = "1.0.0";
        Assert.Throws<FormatException>(() => AppversionsController.IsCurrentPlatformOutdated(new AppVersion { desktop = backend }));
    }
}
