/*
 * Runs the start-up version check against canned backend answers and inspects the sign-in object,
 * the outdated notice and the error panel. Tests get a component from Gate, which injects its
 * dependencies as delegates and steps the loop, so the check has already run when the asserts
 * begin. The app version is static state: the constructor sets it to 1.4.0 and Dispose puts the
 * earlier value back, so other tests don't inherit it.
 */
using Client.Accounts;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Connectivity;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.UIDocuments;
using Client.Backend.Native;

namespace Client.Tests.Accounts.VersionGate;

public sealed class VersionGateTests : IDisposable
{
    private const string WithButton = """
        <Document><VisualElement name="Container"><VisualElement name="OutdatedContainer">
        <Label text="Update"/><CustomButton name="Download" text="Download"/></VisualElement></VisualElement></Document>
        """;
    /// <summary>
    /// Has the outdated notice but no Download button, which makes showing the notice itself fail
    /// in the "no button" case.
    /// </summary>
    private const string WithoutButton = """
        <Document><VisualElement name="Container"><VisualElement name="OutdatedContainer"><Label text="Update"/></VisualElement></VisualElement></Document>
        """;

    private readonly AccountsWorld _world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the version as it was
    /// before 1.4.0 is written over it.
    /// </summary>
    private readonly string _appVersion = AppversionsController.AppVersionText;
    private readonly SceneObject _signIn = new("SignIn");
    private readonly ErrorRetryPanel _panel = ErrorRetryPanel.Create(new SceneObject("Canvas"));
    private readonly List<string> _opened = [];

    public VersionGateTests()
    {
        PresentationElements.Register();
        AppversionsController.AppVersionText = "1.4.0";
        // Starts inactive, so finding it active later shows that the check let the app through.
        _signIn.SetActive(false);
    }

    public void Dispose()
    {
        AppversionsController.AppVersionText = _appVersion;
        _world.Dispose();
    }

    private AppversionsController Gate(Func<Task<AppVersion>> fetch, string markup = WithButton)
    {
        var obj = new SceneObject("Gate");
        var document = obj.AddComponent<UIDocument>(d => d.Document = MarkupDocument.Parse(markup));
        var gate = obj.AddComponent<AppversionsController>(g =>
        {
            g.ui = document;
            g.SignInObject = _signIn;
            g.ErrorPanel = _panel;
            g.FetchVersions = fetch;
            g.EnsureEngine = () => true;
            g.UrlOpener = new RecordingOpener(_opened);
        });
        // The fetch starts and its continuation finishes within these frames; without them callers
        // would assert on a check that has not run.
        _world.Loop.RunFrames(3);
        return gate;
    }

    /// <summary>
    /// The android and ios versions stay at 0.1, below 1.4.0, so a check that read the wrong
    /// platform's field would call the app current and the outdated tests would fail.
    /// </summary>
    private static Func<Task<AppVersion>> Answer(string desktop, string url = "https://example.org/desktop") =>
        () => Task.FromResult(new AppVersion { desktop = desktop, desktopUrl = url, android = "0.1", ios = "0.1" });

    [Fact]
    public void A_current_app_activates_sign_in_and_keeps_the_panel_hidden()
    {
        // The shorter "1.4" must not count as newer than the app's "1.4.0".
        var gate = Gate(Answer("1.4"));
        Assert.True(_signIn.ActiveSelf);
        Assert.False(gate.IsOutdatedShown);
        Assert.False(_panel.IsShown);
    }

    [Fact]
    public void An_outdated_app_shows_the_panel_and_never_signs_in()
    {
        var gate = Gate(Answer("1.4.1"));
        Assert.True(gate.IsOutdatedShown);
        Assert.False(_signIn.ActiveSelf);
        gate.OnDownload();
        Assert.Equal(["https://example.org/desktop"], _opened);
    }

    [Fact]
    public void A_download_link_that_is_not_https_is_not_opened()
    {
        var gate = Gate(Answer("2.0", url: "http://example.org/desktop"));
        gate.OnDownload();
        Assert.Empty(_opened);
        Assert.True(_world.Logs.Contains("[AppversionsController] The download link is not an https address; it is not opened"));
    }

    [Theory]
    [InlineData("backend")]
    [InlineData("unparsable")]
    [InlineData("no button")]
    public void A_failed_check_shows_the_error_with_a_retry_that_checks_again(string failure)
    {
        // The lambdas capture this variable, so setting it to false changes the next fetch without
        // building a new gate.
        var fail = true;
        // "backend" faults the task and "unparsable" delivers "latest", which is no version. The
        // last arm answers 9.0, above 1.4.0, so the notice is needed but its markup lacks the
        // button. Once fail is false, each arm answers 1.0 and the app passes.
        Func<Task<AppVersion>> fetch = failure switch
        {
            "backend" => () => fail ? Task.FromException<AppVersion>(new EngineException("backend: down", EngineErrorKind.ConnectionLost)) : Answer("1.0")(),
            "unparsable" => () => (fail ? Answer("latest") : Answer("1.0"))(),
            _ => () => (fail ? Answer("9.0") : Answer("1.0"))(),
        };
        Gate(fetch, failure == "no button" ? WithoutButton : WithButton);
        Assert.True(_panel.IsShown);
        Assert.False(_signIn.ActiveSelf);

        fail = false;
        _panel.OnRetryClicked();
        _world.Loop.RunFrames(3);
        Assert.True(_signIn.ActiveSelf);
    }

    /// <summary>
    /// Collects addresses instead of opening them, and returns true so the caller sees a successful
    /// open.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
