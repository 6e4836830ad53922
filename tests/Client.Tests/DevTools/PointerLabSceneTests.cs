using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Client.DevTools;
using Client.Tests.Scenes;
using Client.Tests.Smoke;
using Runtime.Input;

namespace Client.Tests.DevTools;

/// <summary>
/// The pointer lab drawn on the fixed step and driven by the scripted pointer: hover, short click, long press, drag
/// and drop on the fanned cards, the 3D button sliding the panel, and the passive spectator view beside it.
/// </summary>
public sealed partial class PointerLabSceneTests
{
    [GeneratedRegex(@"\[PointerLab\] (.+) at \((-?\d+), (-?\d+)\)$")]
    private static partial Regex PositionLine();

    [GeneratedRegex(@"\[PointerLab\] Panel closed at \((-?\d+), (-?\d+), (\d+), (\d+)\); open top at (-?\d+)")]
    private static partial Regex PanelLine();

    [GeneratedRegex(@"\[PointerLab\] Dropped Card1 at \((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex DroppedLine();

    [Fact]
    public void Scripted_pointer_selects_long_presses_drags_clicks_the_button_and_hovers_the_passive_view()
    {
        using var run = new LabRun("pointer-lab", "pointer-lab", new Vector2(200, 640), 600);
        var app = run.App;
        var shots = run.Shots;
        var ready = run.WaitUntilReady("[PointerLab] Ready", "lab-ready.png");
        var positions = run.Positions(PositionLine()).ToDictionary(p => p.Key, p => LabRun.At(p.Value));
        var panel = app.Logs.Lines.Select(l => PanelLine().Match(l)).FirstOrDefault(m => m.Success);
        Assert.True(panel != null, "No panel line");

        void Down(string target)
        {
            var seen = app.LinesContaining($"[PointerLab] Pointer down on {target}");
            app.Input.SetButton(PointerButton.Left, true);
            app.Until(() => app.LinesContaining($"[PointerLab] Pointer down on {target}") > seen, 30, $"the press on {target}");
        }
        void Up() => app.Input.SetButton(PointerButton.Left, false);

        // Hover, then a short click: the card is selected and raised.
        var card3 = positions["Card3"];
        app.MoveTo(card3);
        run.WaitForLine("[PointerLab] Hover: Card3");
        Down("Card3");
        Up();
        run.WaitForLine("[PointerLab] Card3 selected: True");
        run.WaitForLine("[PointerLab] Event-system selection: Card3");
        var selectedShot = Path.Combine(shots, "lab-selected-Card3.png");
        run.WaitForFile(selectedShot);

        // Held past the long-press time: the long press fires and the selection does not toggle.
        app.MoveTo(positions["Card6"]);
        run.WaitForLine("[PointerLab] Hover: Card6");
        Down("Card6");
        run.WaitForLine("[PointerLab] Long press on Card6");
        app.Step(9);
        Up();
        run.WaitForFile(Path.Combine(shots, "lab-long-press-Card6.png"));

        // Drag the first card across the table and drop it.
        var card1 = positions["Card1"];
        app.MoveTo(card1);
        run.WaitForLine("[PointerLab] Hover: Card1");
        Down("Card1");
        for (var step = 1; step <= 10; step++) app.MoveTo(card1 + new Vector2(step * 18, step * 14), 2);
        run.WaitForLine("[PointerLab] Drag start Card1");
        app.Step(18);
        Up();
        run.WaitForLine("[PointerLab] Dropped Card1");
        var dropped = app.Logs.Lines.Select(l => DroppedLine().Match(l)).First(m => m.Success);
        Assert.True(double.Parse(dropped.Groups[1].Value, CultureInfo.InvariantCulture) > -1.2, $"Card1 was not carried to the right: {dropped.Value}");
        run.WaitForFile(Path.Combine(shots, "lab-dropped.png"));

        // The 3D button slides the panel in.
        app.MoveTo(positions["Slide Button"]);
        run.WaitForLine("[PointerLab] Hover: Slide Button");
        Down("Slide Button");
        Up();
        run.WaitForLine("[PointerLab] Button clicked 1; panel opened: True");
        var panelShot = Path.Combine(shots, "lab-panel-open.png");
        run.WaitForFile(panelShot);

        // The passive view: hover works, a click only moves the event system's selection.
        app.MoveTo(positions["SpecCard2"]);
        run.WaitForLine("[PointerLab] Hover: SpecCard2");
        app.ClickAt(positions["SpecCard2"]);
        run.WaitForLine("[PointerLab] Event-system selection: SpecCard2");
        app.Step(18);

        Assert.True(app.LinesContaining("[PointerLab] Spectator camera added at depth -1, weight Passive") > 0, app.Tail(60));
        Assert.Equal(0, app.LinesContaining("[PointerLab] Card6 selected"));
        Assert.Equal(0, app.LinesContaining("[PointerLab] Card1 selected"));
        Assert.Equal(0, app.LinesContaining("[PointerLab] SpecCard2 selected"));

        var before = PngImage.Load(ready);
        var selected = PngImage.Load(selectedShot);
        var opened = PngImage.Load(panelShot);
        LabChecks.AssertNotBlank(before);
        // The selected card rose: the strip just above its old top edge now shows card, not background.
        var (x3, top) = ((int)card3.X, (int)card3.Y - 45);
        var rise = LabChecks.Difference(before, selected, x3 - 12, top - 14, x3 + 12, top - 2);
        Assert.True(rise > 60, $"Card3 did not rise: colour change {rise:0} above its top edge");
        // The panel slid into the bottom of the left view.
        var panelTop = int.Parse(panel!.Groups[5].Value, CultureInfo.InvariantCulture);
        var slid = LabChecks.Difference(before, opened, 40, panelTop + 30, 360, panelTop + 150);
        Assert.True(slid > 60, $"The panel region did not change: colour change {slid:0}");
    }
}
