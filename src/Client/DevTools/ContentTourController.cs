using Client.Accounts.Scenes;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Content.Coins;
using Client.Content.Feed;
using Client.Content.Reports;
using Client.Content.Scenes;
using Client.Content.Store;
using Client.Content.Tapping;
using Client.Content.Teams;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;
using Runtime.UIDocuments;
using Client.Backend.Native;
using Runtime.Tasks;

namespace Client.DevTools;

/// <summary>
/// Plays the content screens through at fixed frames (60 a second), so fixed-step runs can shoot each state: the grid
/// (frame 100), the resting first slide with one mint and a half-full second one (420), the report modal's start screen
/// (480), the tap counter at "GO!" (about 680), a whole tap round with its burst (about 1760), the minted slide (1790)
/// and the team list with the minted coin (1900).
/// Each step logs a "[ContentTour] …" line. Waits for the engine's answers before each step, so a slow start only
/// delays it.
/// </summary>
internal sealed class ContentTourController : Component
{
    public const int GridFrame = 100, OpenFrame = 110, HalfBarFrame = 400, ReportFrame = 440, ReportCloseFrame = 500,
        BucketFrame = 520, TeamSwitchFrame = 1795, TeamFrame = 1900;

    protected override void Start() => Run().Forget("[ContentTourController] Run");

    private async Task Run()
    {
        if (!EngineKitInitializer.Initialize())
        {
            Log.Error("[ContentTour] the engine did not start");
            return;
        }
        var pair = await AuthBackend.GuestAuth(Guid.NewGuid());
        AuthBackend.SetJwtAuth(pair);
        JwtStorage.Save(pair);
        var scene = SceneObject.Scene;
        ContentScenes.AddStore(scene);
        var (tap, feed, report) = ContentScenes.AddFeed(scene.CreateObject);
        var grid = ContentScenes.AddGrid(scene.CreateObject, feed);
        AppMenuBar.Add(scene, SessionUi.Canvas(scene));
        Log.Info("[ContentTour] Zibbets opened");

        await Until(GridFrame, () => grid.Feed is { ChildCount: > 0 });
        Log.Info("[ContentTour] Grid shown");
        await Until(OpenFrame, () => true);
        var first = ZibbetStore.Instance!.ZibcoinsQuery.Pages.Value.SelectMany(p => p).First(c => !ContentUser.IsAds(c.token_symbol));
        grid.OnZibcoinClick(first);
        await Until(HalfBarFrame, () => feed.zibbets.Count > 0 && feed.zibbets[0].seconds >= ZibbetStore.MaxViews);
        // One mint held and 15 of the next 30 seconds watched: the bar's second mint shows half full.
        ZibbetStore.Instance.Seconds.Value = ZibbetStore.MintRecharge + ZibbetStore.MintRecharge / 2;
        Log.Info("[ContentTour] Slide at rest");
        await Until(ReportFrame, () => true);
        feed.ShowReportModal(feed.zibbets[0].id);
        Log.Info("[ContentTour] Report opened");
        await Until(ReportCloseFrame, () => true);
        report.ModalElement?.Hide();
        await Until(BucketFrame, () => true);
        var slide = feed.zibbets[0];
        slide.Bucket?.SendEvent(new PointerDownEvent { Position = slide.Bucket.WorldBound.Center });
        feed.ResetTouch();
        Log.Info("[ContentTour] Tap round started");
        await Until(0, () => tap.IsCounting);
        Log.Info($"[ContentTour] GO! at frame {Time.FrameCount}");
        for (var i = 0; i < 24; i++)
        {
            await WaitFrames(9);
            tap.Tapper?.SendEvent(new PointerDownEvent { Position = tap.Tapper.WorldBound.Center + new System.Numerics.Vector2(i * 7 % 90 - 45, i * 13 % 120 - 60) });
        }
        await Until(0, () => !tap.IsRunning);
        Log.Info("[ContentTour] Minted with " + 24 + " taps");
        await Until(TeamSwitchFrame, () => true);
        feed.Close();
        foreach (var doc in UIDocument.AllDocuments.ToList()) doc.SceneObject.SetActive(false);
        var team = ContentScenes.AddTeamChoice(scene.CreateObject, null);
        team.SceneObject.SetActive(true);
        await Until(TeamFrame, () => team.ZibcoinsContainer is { ChildCount: > 0 });
        Log.Info("[ContentTour] Team list shown");
    }

    /// <summary>Waits for frame <paramref name="frame"/> and then for <paramref name="ready"/>.</summary>
    private async Task Until(int frame, Func<bool> ready)
    {
        while (Time.FrameCount < frame) await NextFrame();
        while (!ready()) await NextFrame();
    }
}
