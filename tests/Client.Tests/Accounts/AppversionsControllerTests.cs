/*
 * Pins down when the client counts itself outdated and which download links it agrees to open. The
 * installed version is a static text on AppversionsController, so tests overwrite it, ask the
 * controller, and put the old text back on disposal. Bad version text must throw instead of
 * passing as up to date.
 */
using Client.Accounts;
using Client.Backend.Config;

namespace Client.Tests.Accounts;

public sealed class AppversionsControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so this captures the text before that row
    /// changes it.
    /// </summary>
    private readonly string _appVersion = AppversionsController.AppVersionText;

    public void Dispose() => AppversionsController.AppVersionText = _appVersion;

    /// <summary>
    /// Components compare as numbers, so 1.10.0 is newer than 1.9.9. A missing component ranks
    /// below a zero, so 1.4 is outdated against 1.4.0 but not the reverse.
    /// </summary>
    [Theory]
    [InlineData("1.3.9", "1.4.0", true)]
    [InlineData("1.4.0", "1.4", false)]
    [InlineData("1.4", "1.4.0", true)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0.0", true)]
    [InlineData("1.2.0.0", "1.2.0", false)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2.3", "1.3", true)]
    [InlineData("1.10.0", "1.9.9", false)]
    [InlineData("2.0", "10.0", true)]
    [InlineData("1.5", "1.4.9", false)]
    public void Outdated_only_when_the_backend_version_is_strictly_newer(string app, string backend, bool outdated)
    {
        AppversionsController.AppVersionText = app;
        Assert.Equal(outdated, AppversionsController.IsVersionNewer(app, backend));
        // The 99.0 entries would make the rows expecting false fail if a mobile field were read in
        // place of desktop.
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
    [InlineData("-1.2")]
    public void Missing_or_unparsable_version_fails(string? backend)
    {
        AppversionsController.AppVersionText = "1.0.0";
        Assert.Throws<FormatException>(() => AppversionsController.IsCurrentPlatformOutdated(new AppVersion { desktop = backend }));
        // Here the bad text stands on the installed side, so both arguments are covered.
        Assert.Throws<FormatException>(() => AppversionsController.IsVersionNewer(backend, "1.0"));
    }

    [Theory]
    [InlineData("https://example.org/desktop", true)]
    [InlineData("http://example.org/desktop", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/desktop", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_download_links_are_opened(string? url, bool opened) =>
        Assert.Equal(opened, AppversionsController.IsSafeDownloadUrl(url));
}
