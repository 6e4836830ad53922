/*
 * Tests the controller that slides a panel and fades a canvas group, stepping time by hand and
 * reading the state between steps. The group plays opposite roles on the two paths: on the async
 * path it is a cover that turns opaque when the panel hides, while on the sync path it fades out
 * with the panel. Hidden means the panel stands at y = -1000, shown means zero. The constructor
 * builds the objects and steps one frame, so the tests begin after the first activation.
 */
using System.Numerics;
using Client.Leaderboards.Animation;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tasks;

namespace Client.Tests.Leaderboards;

/// <summary>The chart panel's show and hide animation on both paths, stepped frame by frame on unscaled time.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class LeaderboardAnimationTests : IDisposable
{
    private readonly LeaderboardWorld _w = new();
    private readonly RectTransform _panel;
    private readonly CanvasGroup _group;
    private readonly LeaderboardAnimationController _a;

    public LeaderboardAnimationTests()
    {
        var root = new SceneObject("Leaderboard");
        root.AddComponent<Canvas>();
        _panel = new SceneObject("Panel", root).AddComponent<RectTransform>();
        _group = new SceneObject("Cover", root).AddComponent<CanvasGroup>();
        // The panel and the group are separate children of the root, and the controller moves one
        // and fades the other. Tests reach both through the fields kept here.
        _a = root.AddComponent<LeaderboardAnimationController>(a =>
        {
            a._slidingPanel = _panel;
            a._canvasGroup = _group;
        });
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the four values together, so one assertion covers the position and the whole state of
    /// the group.
    /// </summary>
    private (Vector2 Position, float Alpha, bool Blocks, bool Interactable) State => (_panel.AnchoredPosition, _group.Alpha, _group.BlocksRaycasts, _group.Interactable);

    [Fact]
    public void The_first_activation_stands_shown_with_a_clear_cover_and_a_show_then_changes_nothing()
    {
        Assert.Equal((Vector2.Zero, 0f, false, false), State);
        Assert.True(_a.IsVisible);
        // The panel is already shown, so the task is complete at once, without a frame being
        // stepped.
        var show = _a.ShowAsync(false);
        Assert.True(show.IsCompleted);
        Assert.Equal((Vector2.Zero, 0f, false, false), State);
    }

    [Fact]
    public void The_async_hide_slides_away_under_an_opaque_cover_and_the_async_show_clears_it_again()
    {
        var hidden = 0;
        var shown = 0;
        _a.OnHideComplete += () => hidden++;
        _a.OnShowComplete += () => shown++;
        Runtime.Timing.Time.TimeScale = 0f; // unscaled: a paused game does not stop the panel
        try
        {
            var hide = _a.HideAsync(false);
            // The hide lasts as long as its slower part, the cover's fade of 0.5 seconds: it is
            // unfinished at 0.25 and done by 0.55.
            _w.Seconds(0.25);
            Assert.False(hide.IsCompleted);
            _w.Seconds(0.3);
            Assert.True(hide.IsCompleted);
            Assert.Equal((new Vector2(0f, -1000f), 1f, false, true), State);
            Assert.Equal((false, false, 1), (_a.IsVisible, _a.IsAnimating, hidden));
            var show = _a.ShowAsync(false);
            _w.Seconds(0.55);
            Assert.True(show.IsCompleted);
            Assert.Equal((Vector2.Zero, 0f, false, false), State);
            Assert.Equal((true, false, 1), (_a.IsVisible, _a.IsAnimating, shown));
        }
        finally
        {
            // The time scale is static and outlives this test, so it is restored even when an
            // assertion fails; otherwise later tests would run with game time stopped.
            Runtime.Timing.Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_sync_path_fades_the_group_out_on_hide_and_in_on_show_and_reports_the_end_once()
    {
        var shown = 0;
        _a.OnShowComplete += () => shown++;
        _a.Hide(false);
        _w.Seconds(0.4);
        Assert.Equal((new Vector2(0f, -1000f), 0f, false, false), State);
        _a.Show(false);
        // The show is still running after 0.3 seconds and must not have reported yet. By 0.6 it
        // has ended, and the count of one shows that the event wasn't raised again.
        _w.Seconds(0.3);
        Assert.Equal(0, shown);
        _w.Seconds(0.3);
        Assert.Equal((Vector2.Zero, 1f, true, true), State);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_show_while_hiding_starts_from_where_the_hide_stood_and_the_awaiting_hide_completes()
    {
        var hide = _a.HideAsync(false);
        _w.Seconds(0.15);
        var halfway = _panel.AnchoredPosition.Y;
        // The range leaves out both end positions, which proves that the hide was really
        // interrupted on its way.
        Assert.InRange(halfway, -999f, -1f);
        var show = _a.ShowAsync(false);
        _w.Frames(1);
        // The interrupted hide completes although the panel never reached its end, so a caller
        // awaiting it isn't left hanging.
        Assert.True(hide.IsCompleted);
        // The panel may only rise from where it stood; a show that first jumped to -1000 would
        // fail here.
        Assert.True(_panel.AnchoredPosition.Y >= halfway);
        _w.Seconds(0.6);
        Assert.True(show.IsCompleted);
        Assert.Equal(Vector2.Zero, _panel.AnchoredPosition);
    }

    /// <summary>
    /// The group starts at alpha 0, so both cases rise, and it is the target that picks the fade:
    /// 0.6 takes 0.5 seconds and ends blocking, while exactly 0.5 takes 0.3 seconds and doesn't
    /// block. The passed duration of 0 selects these defaults.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5, true)]
    [InlineData(0.5f, 0.3, false)]
    public void Animate_alpha_without_a_duration_takes_the_fade_of_its_direction(float target, double seconds, bool blocks)
    {
        var done = _a.AnimateAlphaAsync(target, 0f);
        _w.Seconds(seconds - 0.05);
        Assert.False(done.IsCompleted);
        _w.Seconds(0.06);
        Assert.True(done.IsCompleted);
        Assert.Equal((target, blocks, blocks), (_group.Alpha, _group.BlocksRaycasts, _group.Interactable));
    }

    [Fact]
    public void Toggle_immediate_twice_ends_shown_with_the_panel_in_place_and_the_group_opaque()
    {
        // An immediate toggle needs no frame: the end state is there when the call returns. After
        // two toggles the group is opaque and blocking, unlike the clear cover left by the first
        // activation.
        _a.Toggle(true);
        Assert.Equal((new Vector2(0f, -1000f), 0f, false, false), State);
        _a.Toggle(true);
        Assert.Equal((Vector2.Zero, 1f, true, true), State);
        Assert.True(_a.IsVisible);
    }

    [Fact]
    public void Without_a_group_the_async_fades_warn_and_the_slide_still_runs()
    {
        _a._canvasGroup = null;
        using var log = Runtime.Logging.LogCapture.Start();
        var hide = _a.HideAsync(false);
        // Without the cover's 0.5 second fade only the slide of 0.3 seconds remains, so the hide
        // is over by 0.35. The warning speaks of the fade in because hiding is what brings the
        // cover in.
        _w.Seconds(0.35);
        Assert.True(hide.IsCompleted);
        Assert.Equal(new Vector2(0f, -1000f), _panel.AnchoredPosition);
        Assert.True(log.Contains(Runtime.Logging.LogLevel.Warning, "the fade in cannot run"));
    }
}
