using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>
/// The pointer lab in a real window driven by a scripted pointer: hover, short click, long press, drag and
/// drop on the fanned cards, the 3D button sliding the panel, and the passive spectator view beside it.
/// </summary>
public partial class PointerLabSmokeTests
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
        GameProcess.AssertDisplay();

        var shots = RepoPaths.FreshArtifacts("pointer-lab");
        using var game = GameProcess.Start(
            ["--scene", "pointer-lab", "--frames", "7200", "--data-dir", RepoPaths.FreshScratch("pointer-lab-data")],
            info => info.Environment["ZIBBET_LAB_SHOTS"] = shots);

        var window = Xdotool.FindWindow("ZibbetGame", game, GameProcess.Patience);
        Xdotool.MoveTo(window, 200, 640);
        Assert.True(game.WaitFor(() => game.Lines.Any(l => l.EndsWith("[PointerLab] Ready")), GameProcess.Patience),
            $"The lab did not come up. Output:\n{game.Output}");
        var ready = Path.Combine(shots, "lab-ready.png");
        LabChecks.WaitForFile(game, ready);
        var positions = LabChecks.ReadPositions(game, PositionLine());
        var panel = PanelLine().Match(game.Output);
        Assert.True(panel.Success, "No panel line");

        // Hover, then a short click: the card is selected and raised.
        var card3 = positions["Card3"];
        Xdotool.MoveTo(window, card3.X, card3.Y);
        LabChecks.WaitForLine(game, "[PointerLab] Hover: Card3");
        Click(game, "Card3");
        LabChecks.WaitForLine(game, "[PointerLab] Card3 selected: True");
        LabChecks.WaitForLine(game, "[PointerLab] Event-system selection: Card3");
        var selectedShot = Path.Combine(shots, "lab-selected-Card3.png");
        LabChecks.WaitForFile(game, selectedShot);

        // Held past the long-press time: the long press fires and the selection does not toggle.
        var card6 = positions["Card6"];
        Xdotool.MoveTo(window, card6.X, card6.Y);
        LabChecks.WaitForLine(game, "[PointerLab] Hover: Card6");
        Press(game, "Card6");
        LabChecks.WaitForLine(game, "[PointerLab] Long press on Card6");
        Thread.Sleep(150);
        Xdotool.Run("mouseup", "1");
        LabChecks.WaitForFile(game, Path.Combine(shots, "lab-long-press-Card6.png"));

        // Drag the first card across the table and drop it.
        var card1 = positions["Card1"];
        Xdotool.MoveTo(window, card1.X, card1.Y);
        LabChecks.WaitForLine(game, "[PointerLab] Hover: Card1");
        Press(game, "Card1");
        for (var step = 1; step <= 10; step++)
        {
            Xdotool.MoveTo(window, card1.X + step * 18, card1.Y + step * 14);
            Thread.Sleep(40);
        }
        LabChecks.WaitForLine(game, "[PointerLab] Drag start Card1");
        Thread.Sleep(300);
        Xdotool.Run("mouseup", "1");
        LabChecks.WaitForLine(game, "[PointerLab] Dropped Card1");
        var dropped = DroppedLine().Match(game.Output);
        Assert.True(dropped.Success && double.Parse(dropped.Groups[1].Value, CultureInfo.InvariantCulture) > -1.2,
            $"Card1 was not carried to the right: {dropped.Value}");
        LabChecks.WaitForFile(game, Path.Combine(shots, "lab-dropped.png"));

        // The 3D button slides the panel in.
        var button = positions["Slide Button"];
        Xdotool.MoveTo(window, button.X, button.Y);
        LabChecks.WaitForLine(game, "[PointerLab] Hover: Slide Button");
        Click(game, "Slide Button");
        LabChecks.WaitForLine(game, "[PointerLab] Button clicked 1; panel opened: True");
        var panelShot = Path.Combine(shots, "lab-panel-open.png");
        LabChecks.WaitForFile(game, panelShot);

        // The passive view: hover works, a click only moves the event system's selection.
        var spec = positions["SpecCard2"];
        Xdotool.MoveTo(window, spec.X, spec.Y);
        LabChecks.WaitForLine(game, "[PointerLab] Hover: SpecCard2");
        Xdotool.Click();
        LabChecks.WaitForLine(game, "[PointerLab] Event-system selection: SpecCard2");
        Thread.Sleep(300);

        var output = game.Output;
        Assert.Contains("[PointerLab] Spectator camera added at depth -1, weight Passive", output);
        Assert.DoesNotContain("[PointerLab] Card6 selected", output);
        Assert.DoesNotContain("[PointerLab] Card1 selected", output);
        Assert.DoesNotContain("[PointerLab] SpecCard2 selected", output);

        var before = PngImage.Load(ready);
        var selected = PngImage.Load(selectedShot);
        var opened = PngImage.Load(panelShot);
        LabChecks.AssertNotBlank(before);
        // The selected card rose: the strip just above its old top edge now shows card, not background.
        var cardTop = card3.Y - 45;
        var rise = LabChecks.Difference(before, selected, card3.X - 12, cardTop - 14, card3.X + 12, cardTop - 2);
        Assert.True(rise > 60, $"Card3 did not rise: colour change {rise:0} above its top edge");
        // The panel slid into the bottom of the left view.
        var panelTop = int.Parse(panel.Groups[5].Value, CultureInfo.InvariantCulture);
        var slid = LabChecks.Difference(before, opened, 40, panelTop + 30, 360, panelTop + 150);
        Assert.True(slid > 60, $"The panel region did not change: colour change {slid:0}");
    }

    /// <summary>Presses the button and waits until the game has seen the press on <paramref name="target"/>: on a slow
    /// frame a press and the next move or release would otherwise arrive together.</summary>
    private static void Press(GameProcess game, string target)
    {
        var seen = game.Lines.Count(l => l.EndsWith($"[PointerLab] Pointer down on {target}", StringComparison.Ordinal));
        Xdotool.Run("mousedown", "1");
        Assert.True(game.WaitFor(() => game.Lines.Count(l => l.EndsWith($"[PointerLab] Pointer down on {target}", StringComparison.Ordinal)) > seen, GameProcess.Patience),
            $"The press on {target} did not arrive. Output:\n{game.Output}");
    }

    private static void Click(GameProcess game, string target)
    {
        Press(game, target);
        Xdotool.Run("mouseup", "1");
    }
}
