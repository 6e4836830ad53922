/*
 * Measures the cost of refreshing a UI panel without a window. Run builds the whole tree once and
 * then works through four timed stages on that same panel: the first refresh, an animated run of
 * frames, pairs of unchanged and moved-box refreshes, and refreshes at changing widths. Each stage
 * starts from the state the one before left, so their order matters. The samples go into
 * SampleStats, and printing waits until all stages are done.
 */
using System.Diagnostics;
using System.Numerics;
using Runtime.UIDocuments;

namespace Bench;

/// <summary>
/// Bench mode "ui": a leaderboard-sized document (100 rows of a box and three labels, about 500 elements, two
/// sheets of rules) refreshed headless each frame of a 60 Hz clock while a box slides (inline translate), an opacity
/// transition runs and one label's text changes; then full relayouts after a width change. Reports the cost per
/// refresh (transitions, styles, layout) and of a full relayout.
/// </summary>
internal static class UIDocumentBench
{
    /// <summary>
    /// The fade lasts 0.5 s, which is 30 frames at 60 Hz; Run toggles its "on" class at a longer
    /// interval, so a change of duration here needs a look at that interval too.
    /// </summary>
    private const string Sheet = """
        .list { flex-grow: 1; padding: 8px; }
        .row { flex-direction: row; align-items: center; height: 44px; margin-bottom: 4px; padding: 0 12px; border-radius: 10px; background-color: #1B2233; }
        .row:hover { background-color: #242C40; }
        .place { width: 40px; font-size: 14px; color: #8C96AD; }
        .name { flex-grow: 1; font-size: 15px; color: #F4F6FA; }
        .score { font-size: 15px; color: #FFB251; text-align: middle-right; }
        .fade { opacity: 0; transition: opacity 0.5s ease-in-out; }
        .fade.on { opacity: 1; }
        .list > .row .name { white-space: nowrap; }
        """;

    public static int Run(int frames)
    {
        // A request for fewer than 100 frames is raised to 100, so the median and p95 always rest
        // on at least that many samples.
        frames = Math.Max(100, frames);
        var panel = new UIPanel();
        panel.AddStyleSheet(StyleSheet.Parse(Sheet, "bench"));
        // No element carries an unused-N or other-N class, so these 40 sheets change no style and
        // only enlarge the rule set. The selectors still end in .row, a class that the 100 rows do
        // have.
        for (var i = 0; i < 40; i++) panel.AddStyleSheet(StyleSheet.Parse($".unused-{i} .row {{ width: {i}px; }} .other-{i} {{ color: #ffffff; }}", $"extra{i}"));
        var list = new ScrollView();
        list.AddToClassList("list");
        panel.Root.Add(list);
        Label? changing = null;
        for (var i = 0; i < 100; i++)
        {
            var row = new VisualElement();
            row.AddToClassList("row");
            var place = new Label((i + 1).ToString());
            place.AddToClassList("place");
            var name = new Label($"player_{i:000}");
            name.AddToClassList("name");
            var score = new Label((100_000 - i * 731).ToString());
            score.AddToClassList("score");
            row.Add(place);
            row.Add(name);
            row.Add(score);
            list.Add(row);
            // Keeps the score label of the first row only; later rows find it already set. The
            // frame loop relies on it being non-null.
            changing ??= score;
        }
        var box = new VisualElement();
        // Absolute position takes the box out of the flow, so moving it does not push the list or
        // the fader about.
        box.Style.Position = Position.Absolute;
        box.Style.Width = 300;
        box.Style.Height = 200;
        for (var i = 0; i < 10; i++) box.Add(new Label("modal text " + i));
        panel.Root.Add(box);
        var fader = new VisualElement();
        fader.AddToClassList("fade");
        panel.Root.Add(fader);

        var times = new List<double>(frames);
        // The first refresh is timed apart because it has to style and lay out the whole new tree,
        // which would distort the per-frame figures.
        var t0 = Stopwatch.GetTimestamp();
        panel.Refresh(405, 720);
        var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // The first pass warms the code up (tiered compilation); the second is measured.
        for (var f = 0; f < 2 * frames; f++)
        {
            // Panel time comes from the frame number, not the wall clock, so the animation takes
            // the same steps on a fast or slow machine: frame 30 is always 500 ms.
            var now = f * 1000.0 / 60.0;
            panel.SetTime(now);
            box.Style.Translate = new Vector3(0, 400 * MathF.Abs(MathF.Sin(f * 0.05f)), 0);
            // 40 frames are about 667 ms, so the 500 ms fade can finish and leave some frames
            // without a running transition before the class flips again.
            if (f % 40 == 0) fader.ToggleInClassList("on");
            // The text differs at each change ("0", "70", "140"), so the label really gets new
            // content every tenth frame.
            if (f % 10 == 0) changing!.Text = (f * 7).ToString();
            var start = Stopwatch.GetTimestamp();
            panel.Refresh(405, 720);
            if (f >= frames) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        // The clock stands still from here on. Each idle refresh follows one that already took in
        // the last change, so it shows the cost of finding nothing new; the second refresh of the
        // pair adds just the new translate.
        var idle = new List<double>();
        var moved = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var start = Stopwatch.GetTimestamp();
            panel.Refresh(405, 720);
            idle.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            box.Style.Translate = new Vector3(0, i, 0);
            start = Stopwatch.GetTimestamp();
            panel.Refresh(405, 720);
            moved.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var relayouts = new List<double>();
        for (var i = 0; i < 50; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // The width alternates between 405 and 406, so from the second pass on each refresh
            // gets another width than the one before and cannot keep the old layout.
            panel.Refresh(405 + (i % 2), 720);
            relayouts.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var refresh = new SampleStats(times);
        var idleStats = new SampleStats(idle);
        var movedStats = new SampleStats(moved);
        var relayout = new SampleStats(relayouts);
        Console.WriteLine($"[UIDocumentBench] {CountElements(panel.Root)} elements; first style and layout {first:0.00} ms");
        Console.WriteLine($"[UIDocumentBench] refresh per frame ({frames} frames): median {refresh.Median:0.000} ms, p95 {refresh.Percentile(0.95):0.000} ms");
        Console.WriteLine($"[UIDocumentBench] idle refresh median {idleStats.Median:0.000} ms; one moved box {movedStats.Median:0.000} ms");
        Console.WriteLine($"[UIDocumentBench] full relayout: median {relayout.Median:0.000} ms, p95 {relayout.Percentile(0.95):0.000} ms");
        return 0;
    }

    /// <summary>
    /// Counts the element itself plus its subtree; a leaf gives 1 because the sum over no children
    /// is 0.
    /// </summary>
    private static int CountElements(VisualElement e) => 1 + e.HierarchyChildren.Sum(CountElements);
}
