using System.Numerics;
using Client.Accounts.Scenes;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Native;
using Client.Backend.Records;
using Client.Content.Creation;
using Client.Content.Scenes;
using Client.Content.Store;
using Client.Media.Scaling;
using Client.Media.Upload;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Resources;
using Runtime.Timing;
using Runtime.UIDocuments;
using Runtime.Tasks;

namespace Client.DevTools.Creation;

/// <summary>
/// Plays the creation through at fixed frames (60 a second) over the embedded engine: a fresh guest who owns four
/// public zibcoins opens the zibbet screens and presses create; the start step (frame 200); the gallery (240); the
/// 4000 × 3000 picture picked from the drawn fixtures, zoomed and panned in the media cropper (350); the poster crop
/// with its preview (440); the details list (515); "wave" searched, "Create new" and private chosen (660); submitted,
/// the outcome from about frame 690 (900: success, or for the refused tour the failure look after its shake). The limit tour's
/// guest has used the whole quota; the create button's modal shows at 200. Each step logs "[CreationTour] …" and
/// waits for the engine's answers, which in a --fixed-step run each arrive in the frame after they were asked for (see
/// <see cref="SettledAnswers"/>).
/// </summary>
internal sealed class CreationTourController : Component
{
    public const int CreateFrame = 120, GalleryFrame = 210, PickFrame = 250, ZoomFrame = 320, MediaContinueFrame = 360,
        PosterContinueFrame = 450, SearchFrame = 520, ChooseFrame = 580, PrivateFrame = 620, SubmitFrame = 670;

    private static readonly string[] OwnSymbols = ["SUN", "SURF", "REEF", "GULL"];

    public CreationTourCase tourCase { get; set; }

    protected override void Start() => Run().Forget("[CreationTourController] Run");

    private async Task Run()
    {
        if (!EngineKitInitializer.Initialize())
        {
            Log.Error("[CreationTour] the engine did not start");
            return;
        }
        var pair = await AuthBackend.GuestAuth(Guid.NewGuid());
        AuthBackend.SetJwtAuth(pair);
        JwtStorage.Save(pair);
        var pictures = CreationFixtures.WriteTo(Path.Combine(AppPaths.CacheFolder, "creation-fixtures"));
        ImagePicker.Folder = () => pictures;
        await CreateOwnZibcoins(tourCase == CreationTourCase.QuotaUsedUp ? 10 : OwnSymbols.Length);

        var scene = SceneObject.Scene;
        var store = ContentScenes.AddStore(scene);
        var (_, feed, _) = ContentScenes.AddFeed(scene.CreateObject);
        var grid = ContentScenes.AddGrid(scene.CreateObject, feed);
        var button = ContentScenes.AddCreateButton(scene.CreateObject);
        AppMenuBar.Add(scene, SessionUi.Canvas(scene));
        store.ZibbetsUserDataQuery.Enabled.Value = true;
        await store.ZibbetsUserDataQuery.Refetch(null);
        Log.Info("[CreationTour] Zibbets opened");

        await Until(CreateFrame, () => grid.Feed is { ChildCount: > 0 });
        button.CreateButton?.SendEvent(new ClickEvent());
        if (tourCase == CreationTourCase.QuotaUsedUp)
        {
            Log.Info("[CreationTour] Limit modal shown: " + button.isLimited);
            return;
        }
        await Until(0, () => ZibbetCreateController.Instance != null);
        var wizard = ZibbetCreateController.Instance!;
        Log.Info("[CreationTour] Wizard opened");

        await Until(GalleryFrame, () => true);
        wizard.stepStartController?.selectMediaButton?.SendEvent(new ClickEvent());
        await Until(PickFrame, () => SceneObject.FindObjectOfType<ImageFileChooser>() != null);
        var chooser = SceneObject.FindObjectOfType<ImageFileChooser>()!;
        chooser.Choose(chooser.Files.ToList().FindIndex(f => Path.GetFileName(f) == CreationFixtures.Landscape));
        Log.Info("[CreationTour] Picture picked");

        await Until(ZoomFrame, () => wizard.stepMediaController?.cropper?.Crop != null);
        var media = wizard.stepMediaController!.cropper!;
        media.SendEvent(new WheelEvent { Delta = -3f, Position = media.WorldBound.Center });
        media.Pan(new Vector2(-60f, 24f));
        Log.Info("[CreationTour] Media zoomed to " + media.Zoom.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));

        await Until(MediaContinueFrame, () => true);
        wizard.stepMediaController.ContinueButton?.SendEvent(new ClickEvent());
        await Until(PosterContinueFrame, () => wizard.stepPosterController?.cropper?.Crop != null);
        wizard.stepPosterController!.ContinueButton?.SendEvent(new ClickEvent());
        Log.Info("[CreationTour] Poster cropped");

        var details = wizard.stepDetailsController!;
        await Until(SearchFrame, () => details.ZibcoinsContainer is { ChildCount: > 1 });
        Log.Info("[CreationTour] Details listed");
        if (details.SearchField != null) details.SearchField.Value = tourCase == CreationTourCase.Refused ? "zib" : "wave";
        await Until(ChooseFrame, () => details.search.Length > 0 && !details.isLoading);
        details.OnZibcoinClick(new ZibcoinUserMinted { id = StepDetailsController.CreateId });
        if (details.DescriptionField != null) details.DescriptionField.Value = "Sunset over the bay, cut from my own picture.";
        await Until(PrivateFrame, () => true);
        details.ChoosePublicity(ZibbetCreatePublicity.Private);
        Log.Info("[CreationTour] Details filled: " + wizard.TokenSymbol.Value);

        await Until(SubmitFrame, () => true);
        details.SubmitButton?.SendEvent(new ClickEvent());
        await Until(0, () => !wizard.IsCreating.Value && wizard.stepSubmittingController?.ShownOutcome != null);
        Log.Info($"[CreationTour] Outcome at frame {Time.FrameCount}: " + (wizard.stepSubmittingController!.ShownOutcome == true ? "created" : "refused"));
    }

    /// <summary>The guest's own public zibcoins, each with one zibbet of the square fixture.</summary>
    private static async Task CreateOwnZibbetsPicture(List<string> keys)
    {
        using var picture = Texture.FromPixels(600, 600, CreationFixtures.Draw(600, 600, 2), "own zibcoin", keepCpuCopy: true);
        keys.Add(await S3FileUtils.UploadTexture2DS3Async(picture, "tour_poster.jpg", 60));
    }

    private static async Task CreateOwnZibcoins(int count)
    {
        var keys = new List<string>();
        await CreateOwnZibbetsPicture(keys);
        for (var i = 0; i < count; i++)
        {
            await ZibbetsBackend.CreateZibbet(new CreateZibbetReqData
            {
                token_symbol = i < OwnSymbols.Length ? OwnSymbols[i] : "TOUR" + i,
                file_mime = ZibbetCreateController.PictureMime, file_s3_id = keys[0],
                poster_mime = ZibbetCreateController.PictureMime, poster_s3_id = keys[0], is_public = true,
            });
        }
    }

    private async Task Until(int frame, Func<bool> ready)
    {
        while (Time.FrameCount < frame) await NextFrame();
        while (!ready()) await NextFrame();
    }
}
