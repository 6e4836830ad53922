/*
 * Checks style transitions by changing classes or inline styles on one element and moving the
 * panel's clock by hand. At sets the time and refreshes, and that refresh is what notices a style
 * change and moves running transitions on. The usual pattern is therefore At to settle the old
 * style, a change, At with the same time to begin the transition, then later times to sample it.
 * Transition events are collected as text in order of arrival.
 */
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class TransitionTests
{
    private const string Sheet = """
        .fade { opacity: 0; transition: opacity 0.5s linear; }
        .fade.on { opacity: 1; }
        .slow { width: 10px; height: 10px; transition: width 1s linear 0.5s; }
        .slow.wide { width: 110px; }
        """;

    private readonly UIPanel _panel = new();
    private readonly VisualElement _e = new();
    private readonly List<string> _events = [];

    public TransitionTests()
    {
        _panel.AddStyleSheet(StyleSheet.Parse(Sheet, "test"));
        _panel.Root.Add(_e);
        _e.RegisterCallback<TransitionRunEvent>(e => _events.Add("run " + string.Join(",", e.StylePropertyNames)));
        _e.RegisterCallback<TransitionStartEvent>(e => _events.Add("start " + string.Join(",", e.StylePropertyNames)));
        _e.RegisterCallback<TransitionEndEvent>(e => _events.Add("end " + string.Join(",", e.StylePropertyNames)));
        _e.RegisterCallback<TransitionCancelEvent>(e => _events.Add("cancel " + string.Join(",", e.StylePropertyNames)));
    }

    private void At(double ms)
    {
        _panel.SetTime(ms);
        _panel.Refresh(400, 400);
    }

    [Fact]
    public void A_class_change_runs_the_transition_and_ends_with_its_property()
    {
        _e.AddToClassList("fade");
        At(0);
        Assert.Equal(0f, _e.ResolvedStyle.Opacity);
        _e.AddToClassList("on");
        At(0);
        // No time has passed since the change, so the transition has been announced by its run
        // event but has not started.
        Assert.Equal(["run opacity"], _events);
        At(250);
        Assert.Equal(0.5f, _e.ResolvedStyle.Opacity, 3);
        At(500);
        Assert.Equal(1f, _e.ResolvedStyle.Opacity);
        Assert.Equal(["run opacity", "start opacity", "end opacity"], _events);
        // A refresh after the end must not send the end event again.
        At(700);
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void The_first_style_of_a_new_element_does_not_transition()
    {
        // Both classes are set before the first refresh, so there is no earlier opacity to start
        // from and the final value applies at once.
        _e.AddToClassList("fade");
        _e.AddToClassList("on");
        At(0);
        Assert.Equal(1f, _e.ResolvedStyle.Opacity);
        Assert.Empty(_events);
    }

    [Fact]
    public void Reversing_midway_cancels_and_returns_from_the_value_shown()
    {
        _e.AddToClassList("fade");
        At(0);
        _e.AddToClassList("on");
        At(0);
        At(250);
        // The way back starts from the 0.5 shown and takes the full 0.5 s from 250: half-way at
        // 500 gives 0.25, and it ends at 0 at 750.
        _e.RemoveFromClassList("on");
        At(250);
        Assert.Contains("cancel opacity", _events);
        Assert.Equal(0.5f, _e.ResolvedStyle.Opacity, 3);
        At(500);
        Assert.Equal(0.25f, _e.ResolvedStyle.Opacity, 3);
        At(750);
        Assert.Equal(0f, _e.ResolvedStyle.Opacity);
        Assert.Equal("end opacity", _events[^1]);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_a_length_transition_relayouts()
    {
        _e.AddToClassList("slow");
        At(0);
        _e.AddToClassList("wide");
        At(0);
        // The delay lasts until 500, so at 400 the width is still 10 and only the run event has
        // been sent.
        At(400);
        Assert.Equal(10f, _e.Layout.Width);
        Assert.DoesNotContain("start width", _events);
        At(1000);
        Assert.Contains("start width", _events);
        // At 1000 the transition is 500 ms into its 1000: 10 + 100 * 0.5 = 60. Reading the layout
        // width shows that the animated length went through layout.
        Assert.Equal(60f, _e.Layout.Width, 2);
        At(1500);
        Assert.Equal(110f, _e.Layout.Width);
        Assert.Equal("end width", _events[^1]);
    }

    [Fact]
    public void An_inline_change_without_a_transition_jumps()
    {
        // This gives the element its first style, so the jump that follows is due to the missing
        // transition and not to the element being new.
        At(0);
        _e.Style.Opacity = 0.3f;
        At(0);
        Assert.Equal(0.3f, _e.ResolvedStyle.Opacity);
        Assert.Empty(_events);
    }
}
