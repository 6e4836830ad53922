/*
 * Checks the desktop window tools against the runtime's AppWindow: aspect arithmetic, size and
 * full-screen changes, edge and corner resizing, title bar drags, and the preferences cleared on
 * quitting. Pointer tests set _pointer, which SystemPointer.Override reads, and then run a frame
 * so that the component under test polls the new position and button. AppWindow and the override
 * are static, so the class runs in the presentation loop collection and Dispose puts shared state
 * back. Dispose sets no size, so a test that depends on the window size sets it first.
 */
using System.Numerics;
using Client.DevTools.Window;
using Client.Presentation.Device;
using Client.Session.Options;
using Client.Tests.Presentation;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Storage;

namespace Client.Tests.DevTools.Window;

[Collection(PresentationLoopCollection.Name)]
public sealed class WindowToolsTests : IDisposable
{
    private readonly PresentationLoop _loop = new();
    /// <summary>
    /// The override's lambda reads this field at each poll, so assigning it between frames moves
    /// the pointer or releases the button.
    /// </summary>
    private (Vector2 Screen, bool LeftDown) _pointer;

    public WindowToolsTests() => SystemPointer.Override = () => _pointer;

    public void Dispose()
    {
        // The lambda captures this instance; left in place, it would feed this test's pointer to
        // later tests.
        SystemPointer.Override = null;
        AppWindow.SetWindowed();
        AppWindow.AspectRatioLock = null;
        AppWindow.Position = Vector2.Zero;
        _loop.Dispose();
    }

    /// <summary>
    /// 1520 and 2700 share the divisor 20, which gives 76 and 135. A side below 1 counts as 1, so 0
    /// x 0 becomes 1:1 and -4 x 6 becomes 1:6.
    /// </summary>
    [Theory]
    [InlineData(1520, 2700, 76, 135)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(1280, 720, 16, 9)]
    [InlineData(-4, 6, 1, 6)]
    public void Aspect_is_the_size_reduced_by_its_greatest_common_divisor(int width, int height, int x, int y) =>
        Assert.Equal((x, y), WindowAspectLocker.GetAspect((width, height)));

    [Fact]
    public void A_resize_of_a_maximised_window_is_refused_but_remembered_and_leaving_full_screen_restores_it()
    {
        AppWindow.SetSize(405, 720);
        var tools = new SceneObject("Tools").AddComponent<WindowToolsSimplified>();
        AppWindow.Maximize();
        using var capture = LogCapture.Start();
        // While maximised, the request only lands in LastRequestedSize; the window itself keeps
        // 405 x 720.
        tools.SetSize(1280, 720, false);
        Assert.Contains(capture.Entries, e => e.Message == "[WindowToolsSimplified] Resize ignored: window is currently in MaximizedWindow mode.");
        Assert.Equal((405, 720), AppWindow.Size);
        Assert.Equal((1280, 720), tools.LastRequestedSize);
        tools.SetFullScreen(true);
        Assert.Equal(WindowMode.FullScreenWindow, AppWindow.Mode);
        Assert.Contains(capture.Entries, e => e.Message == "[WindowToolsSimplified] Entering fullscreen (fallback).");
        // Leaving full screen goes to the remembered 1280 x 720, neither back to maximised nor to
        // the 405 x 720 from before. The aspect follows that size: both sides divided by 80 give
        // 16 and 9.
        tools.SetFullScreen(false);
        Assert.Equal(WindowMode.None, AppWindow.Mode);
        Assert.Equal((1280, 720), AppWindow.Size);
        Assert.Equal(new Vector2(16, 9), tools.Aspect);
    }

    [Fact]
    public void The_aspect_ends_portrait_whichever_starts_first_and_the_user_lock_is_then_off()
    {
        AppWindow.SetSize(400, 800);
        var root = new SceneObject("Window");
        var locker = root.AddComponent<WindowAspectLocker>();
        root.AddComponent<WindowToolsSimplified>(t => t._windowAspectLocker = locker);
        _loop.Frames(1);
        // The window is 400 x 800, a ratio of 0.5, yet the target ends at 76 / 135, about 0.563,
        // so it is not taken from the current size.
        Assert.Equal(76.0 / 135.0, locker.targetAspect, 6);
        Assert.False(locker.lockUserResizeAspect);
        Assert.False(locker.IsAspectLockActive);
        locker.SetAspectLockEnabled(true);
        Assert.True(locker.IsAspectLockActive);
    }

    /// <summary>
    /// Aspect is width over height. A side edge lets the width drive: 301 / 0.5 = 602, and 640 /
    /// (76 / 135) = 1136.8, rounded to 1137, while 150.5 goes to the even 150. The bottom edge lets
    /// the height drive: 700 * 0.5 = 350. At a corner the side that moved further from its start
    /// drives: 340 x 700 from 300 x 600 moved 40 and 100, so the height wins and the width becomes
    /// 350.
    /// </summary>
    public static TheoryData<ResizeDirection, double, int, int, int, int, int, int> AspectCases => new()
    {
        // direction, aspect, proposed width, proposed height, start width, start height, expected width, expected height
        { ResizeDirection.Right, 0.5, 301, 500, 300, 500, 301, 602 },
        { ResizeDirection.Right, 2.0, 301, 500, 300, 500, 301, 150 },
        { ResizeDirection.Left, 76.0 / 135.0, 640, 720, 405, 720, 640, 1137 },
        { ResizeDirection.Bottom, 0.5, 300, 700, 300, 600, 350, 700 },
        // a corner moved equally both ways: the width drives
        { ResizeDirection.TopLeft, 0.5, 340, 640, 300, 600, 340, 680 },
        { ResizeDirection.BottomRight, 0.5, 340, 700, 300, 600, 350, 700 },
        { ResizeDirection.TopRight, 0.5, 360, 610, 300, 600, 360, 720 },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void A_locked_resize_keeps_the_aspect_with_the_driving_side(ResizeDirection direction, double aspect, int width, int height,
        int startWidth, int startHeight, int expectedWidth, int expectedHeight)
    {
        new SceneObject("Locker").AddComponent<WindowAspectLocker>(l => l.targetAspect = aspect);
        _loop.Frames(1);
        var zone = new SceneObject("Zone").AddComponent<WindowResizeZone>(z =>
        {
            z.direction = direction;
            // ApplyAspectLockIfNeeded is called here without BeginDrag, so the start size that a
            // corner compares with has to be set by hand.
            z._startWidth = startWidth;
            z._startHeight = startHeight;
        });
        var rect = zone.ApplyAspectLockIfNeeded(new WindowRect(100, 100, 100 + width, 100 + height));
        Assert.Equal((expectedWidth, expectedHeight), (rect.Width, rect.Height));
        // The edge opposite the dragged one stays where it was.
        if (direction is ResizeDirection.Right or ResizeDirection.TopRight or ResizeDirection.BottomRight) Assert.Equal(100, rect.Left);
        // For these directions the added height goes to the top: 301 x 602 with its bottom held at
        // 600 has its top at -2.
        if (direction is ResizeDirection.Left or ResizeDirection.Right or ResizeDirection.TopLeft or ResizeDirection.TopRight)
            Assert.Equal(100 + height, rect.Bottom);
    }

    [Fact]
    public void An_unlocked_resize_changes_nothing_but_stops_at_the_minimum_size()
    {
        new SceneObject("Locker").AddComponent<WindowAspectLocker>(l => l.lockUserResizeAspect = false);
        _loop.Frames(1);
        var zone = new SceneObject("Zone").AddComponent<WindowResizeZone>(z => z.direction = ResizeDirection.Right);
        var start = new WindowRect(100, 100, 1100, 800);
        // The 1000 wide window less 900 would be 100, so the minimum of 640 holds and the right
        // edge stops at 100 + 640 = 740. From the top left the far corner is the fixed one: 1100 -
        // 640 = 460 and 800 - 360 = 440.
        var proposed = WindowResizeZone.Propose(ResizeDirection.Right, start, -900, 0, 640, 360);
        Assert.Equal(new WindowRect(100, 100, 740, 800), zone.ApplyAspectLockIfNeeded(proposed));
        Assert.Equal(new WindowRect(460, 440, 1100, 800), WindowResizeZone.Propose(ResizeDirection.TopLeft, start, 700, 600, 640, 360));
    }

    [Fact]
    public void A_right_zone_drag_with_the_lock_on_resizes_the_window_until_the_system_button_is_up()
    {
        AppWindow.SetSize(405, 720);
        AppWindow.Position = new Vector2(100, 600);
        var locker = new SceneObject("Locker").AddComponent<WindowAspectLocker>(l => l.targetAspect = 76.0 / 135.0);
        var zone = new SceneObject("Zone").AddComponent<WindowResizeZone>(z => z.direction = ResizeDirection.Right);
        _loop.Frames(1);
        _pointer = (new Vector2(503, 900), true);
        zone.BeginDrag();
        // The pointer travels 235 pixels, so 405 becomes 640 wide and the locked height 1137. The
        // bottom edge stays at 600 + 720 = 1320, which puts the top at 183.
        _pointer = (new Vector2(738, 900), true);
        _loop.Frames(1);
        Assert.Equal((640, 1137), AppWindow.Size);
        Assert.Equal(new Vector2(100, 600 + 720 - 1137), AppWindow.Position);
        // This poll sees the button up, so the drag ends and the further 162 pixels of travel are
        // not applied.
        _pointer = (new Vector2(900, 900), false);
        _loop.Frames(1);
        Assert.False(zone._dragging);
        Assert.Equal((640, 1137), AppWindow.Size);
        Assert.True(locker.IsAspectLockActive);
    }

    /// <summary>
    /// The limit lies between 0.25 and 0.35 seconds. Inside it the second press maximises and ends
    /// the drag; outside it the press is a new drag and the window stays as it was. The times are
    /// handed to Press, so no real waiting is involved.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, true)]
    [InlineData(0.35f, true, false)]
    public void Of_two_title_bar_presses_the_second_toggles_maximise_only_within_the_double_click_time(float gap, bool secondDrags, bool maximised)
    {
        AppWindow.SetSize(405, 720);
        _pointer = (new Vector2(200, 10), true);
        var bar = new SceneObject("Bar").AddComponent<CustomTitleBarController>();
        _loop.Frames(1);
        bar.Press(5f);
        Assert.True(bar.IsDragging);
        bar.Press(5f + gap);
        Assert.Equal(secondDrags, bar.IsDragging);
        Assert.Equal(maximised, WindowToolsSimplified.CheckWindowMaximized());
        _loop.Frames(2);
        Assert.Equal(maximised, bar._maximized);
    }

    [Fact]
    public void A_title_bar_drag_moves_the_window_by_the_pointer_travel_and_floating_objects_hide_while_maximised()
    {
        AppWindow.Position = new Vector2(300, 200);
        var zones = new SceneObject("Zones");
        var bar = new SceneObject("Bar").AddComponent<CustomTitleBarController>(c => c._disableInMaximize = [zones]);
        _loop.Frames(1);
        _pointer = (new Vector2(400, 210), true);
        bar.Press(1f);
        // The pointer moved by (-50, 120), so the window goes from (300, 200) to (250, 320).
        _pointer = (new Vector2(350, 330), true);
        _loop.Frames(1);
        Assert.Equal(new Vector2(250, 320), AppWindow.Position);
        _pointer = (new Vector2(350, 330), false);
        _loop.Frames(1);
        Assert.False(bar.IsDragging);
        // Each click toggles the maximised state; the listed objects are checked only after frames
        // have run, since the bar switches them there.
        bar.OnMaximizeClicked();
        _loop.Frames(2);
        Assert.False(zones.ActiveSelf);
        bar.OnMaximizeClicked();
        _loop.Frames(2);
        Assert.True(zones.ActiveSelf);
    }

    [Fact]
    public void Quitting_deletes_the_remembered_window_keys_and_asks_for_the_default_size()
    {
        var path = Path.Combine(Path.GetTempPath(), "zibbet-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        using var store = new KeyValueStore(path);
        Preferences.Use(store);
        try
        {
            // Each listed key gets a value first, so that its removal can be seen; MasterVolume
            // stands for a setting that has to survive.
            foreach (var key in ResetScreenPrefsOnQuit.Keys) store.SetInt(key, 7);
            store.SetInt("MasterVolume", 3);
            ResetScreenPrefsOnQuit.ResetKeys();
            Assert.Equal(["MasterVolume", "Screenmanager Resolution Use Default", "Screenmanager Resolution Use Default_h"], store.Keys.Order());
            Assert.Equal(1, store.GetInt("Screenmanager Resolution Use Default"));
            Assert.Equal(1, store.GetInt("Screenmanager Resolution Use Default_h"));
            Assert.Equal(10, ResetScreenPrefsOnQuit.Keys.Count);
        }
        finally
        {
            // Runs before the using disposes the store at the end of the method, so Preferences
            // does not go on holding a disposed store.
            Preferences.Use(null);
            File.Delete(path);
        }
    }
}
