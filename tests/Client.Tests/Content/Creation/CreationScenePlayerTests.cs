/*
 * Plays the zibbet creation wizard from the create button to the finished zibbet, using real
 * pointer, wheel, touch and text input on the running app. The helpers must run in order, because
 * each leaves the wizard on the step the next one expects: PressCreate, PickLandscape, CropBoth,
 * then FillDetails. Uploads still go to the engine but pass through a recording wrapper, so a test
 * can download each picture and check its key and JPEG quality. The upload and picture folder
 * hooks are static; they are saved per test and put back in Dispose.
 */
using System.Numerics;
using System.Security.Cryptography;
using Client.Content.Coins;
using Client.Content.Creation;
using Client.Content.Feed;
using Client.DevTools.Creation;
using Client.Media.Scaling;
using Client.Media.Upload;
using Client.Tests.Scenes;
using Runtime.Canvas;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Tests.Content.Creation;

/// <summary>A player in the whole app, in-process on the fixed step over the embedded engine: the zibbet scene's create
/// button, the gallery over the drawn fixtures, the two crops with the real pointer (drag, wheel, two fingers), the
/// details, the submit and its outcome, and the quota.</summary>
public sealed class CreationScenePlayerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the replacement and Dispose can restore them.
    /// </summary>
    private readonly Func<Texture, string, int, Task<string>> _upload = ZibbetCreateController.Upload;
    private readonly Func<string> _folder = ImagePicker.Folder;
    private readonly List<(string Name, int Quality, string Key)> _uploads = [];

    public CreationScenePlayerTests()
    {
        // The real upload, watched: which picture went out at which quality under which key.
        ZibbetCreateController.Upload = async (texture, name, quality) =>
        {
            // The entry is added only once the upload has finished, so the list is in order of
            // completion and a failed upload leaves no trace in it.
            var key = await S3FileUtils.UploadTexture2DS3Async(texture, name, quality);
            _uploads.Add((name, quality, key));
            return key;
        };
    }

    public void Dispose()
    {
        ZibbetCreateController.Upload = _upload;
        ImagePicker.Folder = _folder;
    }

    private static SceneFixture OpenZibbets(SceneRunOptions? options = null)
    {
        var app = ZibbetsScenePlayerTests.OpenZibbetsScene(options);
        // The app must be open first, because the pictures go into its own data folder. The
        // chooser finds them through the replaced Folder hook.
        var pictures = CreationFixtures.WriteTo(Path.Combine(app.DataFolder, "pictures"));
        ImagePicker.Folder = () => pictures;
        return app;
    }

    private static ZibbetCreateController PressCreate(SceneFixture app)
    {
        var button = app.UntilFound<ZibbetCreateButtonController>(60);
        // The button is clicked only once it is attached to a panel and has had some frames for
        // layout, since the click aims at its position on screen.
        app.Until(() => button.CreateButton?.Panel != null, 60, "the create button");
        app.Step(20);
        app.Click(button.CreateButton!);
        app.Until(() => ZibbetCreateController.Instance != null, 300, "the wizard's host");
        var wizard = ZibbetCreateController.Instance!;
        // A top of 0 means the sheet has finished sliding in; clicks aimed earlier would target
        // elements that are still moving.
        app.Until(() => wizard.BottomSheet!.ResolvedStyle.Top.Value == 0f, 120, "the sheet slid in");
        return wizard;
    }

    private static void PickLandscape(SceneFixture app, ZibbetCreateController wizard)
    {
        app.Click(wizard.stepStartController!.selectMediaButton!);
        var chooser = app.UntilFound<ImageFileChooser>(30);
        Assert.Equal([CreationFixtures.Square, CreationFixtures.Portrait, CreationFixtures.Landscape], chooser.Files.Select(Path.GetFileName));
        // Row names count from 1. The landscape picture is third in the list asserted above, index
        // 2, so its row is "Row 3".
        var row = app.FindAll<UIButton>().Single(b => b.SceneObject.Name == "Row " + (chooser.Files.ToList().FindIndex(f => f.EndsWith(CreationFixtures.Landscape)) + 1));
        app.Click(row);
        app.Until(() => wizard.CurrentStep.Value == ZibbetCreateStep.Media, 60, "the media step");
        Assert.Equal(4000, wizard.Image.Value!.Width);
        app.Step(70);
    }

    /// <summary>Drags the media picture, turns the wheel over it and pinches it with two fingers.</summary>
    private static void PanAndZoom(SceneFixture app, ZibbetCreateController wizard)
    {
        var cropper = wizard.stepMediaController!.cropper!;
        app.Until(() => cropper.Crop != null, 30, "the media crop");
        // The zoom the crop opens with is the base for the wheel check: -4 of scroll adds 0.2,
        // which is 0.05 per unit.
        var cover = cropper.Zoom;
        var centre = DocumentAim.AimAt(cropper);
        app.MoveTo(centre);
        app.Input.Scroll(-4f);
        app.Step(2);
        Assert.Equal(cover + 0.2f, cropper.Zoom, 3);
        var before = cropper.PictureRect;
        app.DragAt(centre, centre + new Vector2(-50, 0), steps: 10);
        Assert.Equal(before.X - 50f, cropper.PictureRect.X, 1);
        var zoom = cropper.Zoom;
        // The fingers start 80 apart, and one step lets the cropper take that as the start of the
        // pinch. Moving them to 120 apart around the same centre scales the zoom by 120 / 80 =
        // 1.5.
        app.Input.SetTouch(1, centre - new Vector2(40, 0));
        app.Input.SetTouch(2, centre + new Vector2(40, 0));
        app.Step();
        Assert.True(cropper.isPinching);
        app.Input.SetTouch(1, centre - new Vector2(60, 0));
        app.Input.SetTouch(2, centre + new Vector2(60, 0));
        app.Step();
        Assert.Equal(zoom * 1.5f, cropper.Zoom, 3);
        app.Input.SetTouch(1, null);
        app.Input.SetTouch(2, null);
        app.Step(2);
        Assert.False(cropper.isPinching);
        // After all three gestures the crop, in pixels of the 4000 by 3000 picture, must still lie
        // wholly inside it.
        var crop = cropper.Crop!.Pixel;
        Assert.InRange(crop.X, 0, 4000 - crop.Width);
        Assert.InRange(crop.Y, 0, 3000 - crop.Height);
    }

    private static void CropBoth(SceneFixture app, ZibbetCreateController wizard)
    {
        PanAndZoom(app, wizard);
        app.Click(wizard.stepMediaController!.ContinueButton!);
        app.Until(() => wizard.CurrentStep.Value == ZibbetCreateStep.Poster, 30, "the poster step");
        // Continue on the media step has to store the cropped file before the poster step shows.
        // The poster crop that follows must come out square.
        Assert.NotNull(wizard.File.Value);
        app.Step(70);
        app.Click(wizard.stepPosterController!.ContinueButton!);
        app.Until(() => wizard.CurrentStep.Value == ZibbetCreateStep.Details, 30, "the details step");
        Assert.Equal(wizard.Poster.Value!.Width, wizard.Poster.Value.Height);
        app.Step(70);
    }

    private static void FillDetails(SceneFixture app, StepDetailsController details)
    {
        // The click gives the field focus, without which the typed text would not reach it.
        app.Click(details.SearchField!);
        app.Input.Type("wave");
        app.Step(2);
        // The search is applied some frames after typing, and the list is then loaded again.
        // Waiting for both keeps the next lines from reading rows of the earlier list.
        app.Until(() => details.search == "wave" && !details.isLoading, 120, "the search applied");
        app.Step(2);
        var createNew = details.ZibcoinsContainer!.Children[0].Children[0];
        Assert.Equal("Create new", createNew.Q<Label>("Token")!.Text);
        app.Click(createNew);
        app.Step(60);
        // Choosing "Create new" carries the search text over as the symbol, in capitals: "wave"
        // becomes "WAVE".
        Assert.Equal("WAVE", details.TokenField!.Value);
        app.Click(details.DescriptionField!);
        app.Input.Type("my bay");
        app.Step(2);
        app.Click(details.ButtonPrivate!);
        app.Step(2);
    }

    [Fact]
    public void A_player_creates_a_zibbet_from_a_picture_and_finds_it_in_the_grid_and_feed()
    {
        using var app = OpenZibbets();
        var wizard = PressCreate(app);
        Assert.Equal(0f, wizard.BackButtonContainer!.ResolvedStyle.Opacity);
        PickLandscape(app, wizard);
        CropBoth(app, wizard);
        var details = wizard.stepDetailsController!;
        FillDetails(app, details);
        Assert.Equal(ZibbetCreatePublicity.Private, wizard.Type.Value);
        Assert.Equal(1f, details.SubmitContainer!.ResolvedStyle.Opacity);

        app.Click(details.SubmitButton!);
        Assert.Equal(ZibbetCreateStep.Submitting, wizard.CurrentStep.Value);
        var submitting = wizard.stepSubmittingController!;
        Assert.True(submitting.loadingSpinner!.isActive);
        // Upload and creation take real time while frames are stepped as fast as they run, so each
        // check sleeps a millisecond to let them progress before the limit is used up.
        app.Until(() => { Thread.Sleep(1); return submitting.ShownOutcome != null; }, 3000, "the creation's outcome");
        Assert.True(submitting.ShownOutcome);
        Assert.Equal(StepSubmittingController.SuccessColor, submitting.imageElement!.ResolvedStyle.BorderColor);
        Assert.Equal(0f, wizard.BackButtonContainer.Style.Opacity);

        // Media first at 60, then the poster at 40; each key is the SHA-1 of a JPEG of that quality.
        Assert.Equal([(ZibbetCreateController.MediaFileName, 60), (ZibbetCreateController.PosterFileName, 40)], _uploads.Select(u => (u.Name, u.Quality)));
        // The two qualities give different first quantisers, 13 for 60 and 20 for 40, so pictures
        // sent with swapped qualities would fail here even though their keys match.
        foreach (var (_, quality, key) in _uploads)
        {
            var bytes = Download(S3FileUtils.GetS3FileUrl(key, false));
            Assert.Equal(key, Convert.ToHexStringLower(SHA1.HashData(bytes)));
            Assert.Equal(JpegTables.LuminanceDc(quality), JpegTables.FirstQuantiser(bytes));
        }

        app.Click(wizard.CloseButton!);
        // After a success Close leaves without asking. The modal would count as open only if its
        // resolved display were Flex and its own style did not say None.
        Assert.False(wizard.ConfirmModal!.ResolvedStyle.Display == DisplayStyle.Flex && wizard.ConfirmModal.Style.Display != DisplayStyle.None);
        app.Until(() => ZibbetCreateController.Instance == null, 200, "the creation scene unloaded");

        var grid = app.UntilFound<ZibcoinFeedController>(10);
        app.Until(() => Symbols(grid).Contains("WAVE"), 300, "the new zibcoin in the grid");
        var cell = grid.Feed!.Children.SelectMany(r => r.Children).First(c => c.Q<Label>("Token")!.Text == "WAVE");
        var feed = app.UntilFound<ZibbetFeedController>(10);
        // Climbs from the feed to the scroll view around it, then scrolls to the cell's row, so
        // that the cell is in view when the click aims at it.
        var scroll = grid.Feed.Parent;
        while (scroll is not ScrollView) scroll = scroll!.Parent;
        ((ScrollView)scroll).ScrollOffset = cell.Parent!.Layout.Y;
        app.Step(5);
        app.Click(cell);
        app.Until(() => feed.zibbets.Count > 0, 200, "the new zibbet's feed");
        Assert.Contains(feed.zibbets, z => z.Title.Equals("WAVE", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_refused_creation_shows_the_failure_look_back_keeps_the_entries_and_a_second_submit_succeeds()
    {
        // The engine refuses one creation call, so the first submit fails and the second goes
        // through.
        using var app = OpenZibbets(new SceneRunOptions { EngineFaults = """{"fail": {"backend.zibbets.create_zibbet": 1}}""" });
        var wizard = PressCreate(app);
        PickLandscape(app, wizard);
        CropBoth(app, wizard);
        var details = wizard.stepDetailsController!;
        FillDetails(app, details);
        app.Click(details.SubmitButton!);
        var submitting = wizard.stepSubmittingController!;
        app.Until(() => { Thread.Sleep(1); return submitting.ShownOutcome != null; }, 3000, "the creation's outcome");
        Assert.False(submitting.ShownOutcome);
        Assert.Equal(StepSubmittingController.FailureColor, submitting.imageElement!.ResolvedStyle.BorderColor);
        Assert.False(submitting.loadingSpinner!.isActive);

        // Close asks first after a failure; staying keeps the wizard.
        app.Click(wizard.CloseButton!);
        app.Step(30);
        app.Click(wizard.ModalStayButton!);
        app.Step(30);
        Assert.NotNull(ZibbetCreateController.Instance);

        app.Click(wizard.BackButton!);
        // Back from the outcome leads to the details step, and the symbol, description and
        // publicity entered before are still there to submit again.
        Assert.Equal(ZibbetCreateStep.Details, wizard.CurrentStep.Value);
        Assert.Equal("WAVE", wizard.TokenSymbol.Value);
        Assert.Equal("my bay", wizard.Description.Value);
        Assert.Equal(ZibbetCreatePublicity.Private, wizard.Type.Value);
        app.Step(70);
        app.Click(details.SubmitButton!);
        // This waits for true and not just for any outcome, because the false from the first
        // attempt may still be shown when the second submit starts.
        app.Until(() => { Thread.Sleep(1); return submitting.ShownOutcome == true; }, 3000, "the second creation");
        // Each submit uploads media and poster anew, and the refused one had already sent both:
        // two attempts make four.
        Assert.Equal(4, _uploads.Count);
    }

    [Fact]
    public void With_the_quota_used_up_the_create_button_shows_the_limit_modal_and_loads_nothing()
    {
        using var app = OpenZibbets(new SceneRunOptions { CreationLimit = 0 });
        var button = app.UntilFound<ZibbetCreateButtonController>(60);
        // The quota arrives from the backend some frames after the scene opens, so the click has
        // to wait until the button knows it is limited.
        app.Until(() => button.isLimited, 300, "the quota read");
        app.Step(20);
        app.Click(button.CreateButton!);
        app.Step(40);
        Assert.Equal(DisplayStyle.Flex, button.LimitModal!.ResolvedStyle.Display);
        Assert.Null(ZibbetCreateController.Instance);
        // The wizard's host normally appears some time after the click, so its absence is checked
        // again 200 steps later to catch a late load.
        app.Step(200);
        Assert.Null(ZibbetCreateController.Instance);
    }

    private static byte[] Download(string url)
    {
        using var http = new HttpClient();
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, url));
        // An error answer throws here, so its body is never hashed as if it were the picture.
        response.EnsureSuccessStatusCode();
        using var body = new MemoryStream();
        response.Content.ReadAsStream().CopyTo(body);
        return body.ToArray();
    }

    /// <summary>
    /// Flattens the grid's rows into cells. A cell without a Token label gives an empty string, so
    /// the search for a symbol can run while the grid is still filling.
    /// </summary>
    private static List<string> Symbols(ZibcoinFeedController grid) =>
        grid.Feed!.Children.SelectMany(r => r.Children).Select(c => c.Q<Label>("Token")?.Text ?? "").ToList();
}

/// <summary>Reads a JPEG's first quantisation table and the standard one a quality gives (the IJG scaling).</summary>
internal static class JpegTables
{
    /// <summary>The first coefficient of the first table of a DQT segment.</summary>
    public static int FirstQuantiser(byte[] jpeg)
    {
        // Starts after the two-byte start-of-image marker and looks for FF DB. Two length bytes
        // and one byte for precision and table number follow the marker, so the first coefficient
        // is at offset 5.
        for (var i = 2; i + 4 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == 0xDB) return jpeg[i + 5];
        throw new Xunit.Sdk.XunitException("no quantisation table");
    }

    /// <summary>The luminance DC quantiser (16 in the base table) at a quality.</summary>
    public static int LuminanceDc(int quality)
    {
        // Quality 60 gives scale 80 and (1280 + 50) / 100 = 13; quality 40 gives 125 and 2050 /
        // 100 = 20. At 100 the scale is 0, and the clamp raises the result to 1. Quality must be
        // at least 1, since the low branch divides by it.
        var scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        return Math.Clamp((16 * scale + 50) / 100, 1, 255);
    }
}
