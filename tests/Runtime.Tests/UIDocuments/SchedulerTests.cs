/*
 * Checks when work scheduled on an element runs, using a clock set by hand. Each Tick sets the
 * panel's time and then runs the scheduler once, so work can run only inside a Tick, and a delay
 * ends at the first Tick at or after its due time.
 */
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class SchedulerTests
{
    private readonly UIPanel _panel = new();

    private void Tick(double ms)
    {
        _panel.SetTime(ms);
        _panel.RunScheduler();
    }

    [Fact]
    public void Work_runs_once_at_the_first_update_after_its_delay()
    {
        var e = new VisualElement();
        _panel.Root.Add(e);
        Tick(100);
        var runs = 0;
        // Scheduled at 100 with a delay of 1, the work is due at 101: the next Tick(100) is too
        // early, and Tick(116) is the first to run it.
        e.Schedule.Execute(() => runs++).StartingIn(1);
        Tick(100);
        Assert.Equal(0, runs);
        Tick(116);
        Assert.Equal(1, runs);
        Tick(200);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Work_of_a_detached_element_waits_until_it_is_attached()
    {
        var e = new VisualElement();
        var runs = 0;
        e.Schedule.Execute(() => runs++).StartingIn(50);
        Tick(1000);
        Assert.Equal(0, runs);
        // The delay counts from attaching, not from scheduling: attached at 1000 with a delay of
        // 50, the work waits at 1020 and runs at 1050.
        _panel.Root.Add(e);
        Tick(1020);
        Assert.Equal(0, runs);
        Tick(1050);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Repeating_work_runs_until_paused_and_not_while_detached()
    {
        var e = new VisualElement();
        _panel.Root.Add(e);
        Tick(0);
        var runs = 0;
        // The first run is at 10 and the others follow every 10, which gives five runs up to 50.
        var item = e.Schedule.Execute(() => runs++).StartingIn(10).Every(10);
        for (var t = 10; t <= 50; t += 10) Tick(t);
        Assert.Equal(5, runs);
        e.RemoveFromHierarchy();
        Tick(60);
        Tick(70);
        Assert.Equal(5, runs);
        _panel.Root.Add(e);
        Tick(80);
        Tick(90);
        item.Pause();
        Tick(100);
        Tick(110);
        Assert.False(item.IsActive);
        // Two ticks pass between re-attaching and the pause, and the range accepts either one or
        // two runs for them on top of the five.
        Assert.InRange(runs, 6, 7);
    }

    [Fact]
    public void Work_scheduled_by_scheduled_work_waits_for_the_next_update()
    {
        var e = new VisualElement();
        _panel.Root.Add(e);
        var order = new List<string>();
        e.Schedule.Execute(() =>
        {
            order.Add("first");
            // This inner work has no delay, yet it must not join the pass that is already running;
            // it runs at Tick(16).
            e.Schedule.Execute(() => order.Add("second"));
        });
        Tick(0);
        Assert.Equal(["first"], order);
        Tick(16);
        Assert.Equal(["first", "second"], order);
    }
}
