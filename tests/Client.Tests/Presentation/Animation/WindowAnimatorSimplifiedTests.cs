/*
 * Runs window resizes against the process-wide AppWindow and reads the result back from its size.
 * Each test sets a starting size, adds the component to a new scene object and steps the loop
 * until the animation has ended. Because AppWindow outlives a test, Dispose clears the aspect lock
 * as well as the loop.
 */
using Client.Presentation.Device;
using Client.Presentation.Animation;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;

namespace Client.Tests.Presentation.Animation;

public sealed class WindowAnimatorSimplifiedTests : IDisposable
{
    private readonly PresentationLoop _loop = new();

    public void Dispose()
    {
        // The window tools set the process-wide aspect lock; a test that stops early must not hand it on.
        AppWindow.AspectRatioLock = null;
        _loop.Dispose();
    }

    /// <summary>
    /// One view is 456 wide at height 810 and scales with the height: at 1000 two views need 2 *
    /// 456 * 1000 / 810 = 1125.9, rounded to 1126. Zero views count as one.
    /// </summary>
    [Theory]
    [InlineData(456, 810, 2, 912)]
    [InlineData(1200, 810, 1, 456)]
    [InlineData(1000, 1000, 2, 1126)]
    [InlineData(1200, 810, 0, 456)]
    public void Window_width_becomes_the_width_of_the_views_at_the_current_height(int width, int height, int views, int expected)
    {
        AppWindow.SetSize(width, height);
        var animator = new SceneObject("Window").AddComponent<WindowAnimatorSimplified>();
        animator.AnimateForContexts(views);
        Assert.True(animator.IsAnimating);
        _loop.Frames(6);
        Assert.Equal((expected, height), AppWindow.Size);
        Assert.False(animator.IsAnimating);
    }

    [Fact]
    public void A_second_request_kills_the_first_and_runs_from_the_size_reached()
    {
        AppWindow.SetSize(456, 810);
        var animator = new SceneObject("Window").AddComponent<WindowAnimatorSimplified>();
        var first = animator.AnimateForContexts(3);
        _loop.Frames(2);
        var reached = AppWindow.Size.Width;
        // Three views ask for 1368, so these bounds prove the first animation was caught strictly
        // between its start and its end.
        Assert.InRange(reached, 457, 1367);
        using var capture = LogCapture.Start();
        animator.AnimateToSize(500, 810);
        // The first animation is inactive as soon as the second is requested, before another frame
        // runs, so the two never compete for the size.
        Assert.False(first.IsActive);
        Assert.Contains(capture.Entries, e => e.Message == $"[WindowAnimatorSimplified] Animating resize from ({reached}, 810) to (500, 810)");
        _loop.Frames(6);
        Assert.Equal((500, 810), AppWindow.Size);
    }

    [Fact]
    public void Window_tools_reduce_the_aspect_lock_and_log_the_size()
    {
        AppWindow.SetSize(400, 800);
        var tools = new SceneObject("Tools").AddComponent<WindowToolsSimplified>();
        using var capture = LogCapture.Start();
        tools.SetSize(912, 810, false);
        // The lock is compared as a quotient, 912 / 810 = 1.12593, which stays the same when both
        // numbers are divided by 6 to give 152 / 135.
        Assert.Equal(912f / 810f, AppWindow.AspectRatioLock!.Value, 5);
        Assert.Equal((912, 810), tools.GetCurrentSize());
        Assert.Contains(capture.Entries, e => e.Message == "[WindowToolsSimplified] Setting size to 912x810");
    }
}
