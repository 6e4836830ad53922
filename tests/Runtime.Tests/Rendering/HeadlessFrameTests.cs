/*
 * Checks debug labels and headless frames: with no window open, each frame still runs the GUI pass
 * and empties the label queue. A second test checks that editing a fetched label style leaves the
 * default as it was.
 */
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public class HeadlessFrameTests : LoopTest
{
    [Fact]
    public void Headless_frames_run_the_gui_pass_and_forget_labels_without_a_window()
    {
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Headless = true });
        var guiPasses = 0;
        void OnGui()
        {
            guiPasses++;
            DebugLabels.Label(new Rect(0, 0, 100, 20), "frame");
        }
        DebugLabels.OnGui += OnGui;
        try
        {
            DebugLabels.Label(new Rect(0, 0, 10, 10), "queued in update");
            Loop.RunFrames(3);
            Assert.Equal(3, guiPasses);
            Assert.Empty(DebugLabels.Pending);
            Assert.False(AppWindow.IsOpen);
        }
        finally
        {
            // The event belongs to the type, not to this test, so a handler left on it would go on
            // running in later tests.
            DebugLabels.OnGui -= OnGui;
        }
    }

    [Fact]
    public void Label_style_copies_do_not_change_the_default()
    {
        var style = DebugLabels.DefaultStyle;
        style.FontSize = 18;
        style.TextColor = Color.White;
        style.Alignment = Runtime.Text.TextAnchor.MiddleCenter;
        // The style fetched above now has size 18, so reading 14 here shows that the property does
        // not hand out one shared object.
        Assert.Equal(14, DebugLabels.DefaultStyle.FontSize);
        Assert.Equal(Runtime.Text.TextAnchor.UpperLeft, DebugLabels.DefaultStyle.Alignment);
        var copy = style.Copy();
        Assert.Equal(18, copy.FontSize);
        Assert.NotSame(style, copy);
    }
}
