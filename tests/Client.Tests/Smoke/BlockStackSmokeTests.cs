using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>
/// The game scene's block stack under the test display, holding in the first block: the embedded engine's bot games
/// sorted by height with the own block centred, then a wheel scroll, a drag that snaps, a spin back to the own
/// block, a far wheel scroll and a far spin back. Screenshots of each state go to artifacts/blockstack; the settled
/// state is compared with its reference picture (ZIBBET_ACCEPT_GOLDEN=1 re-accepts it).
/// </summary>
[Trait("Lane", "3")]
public sealed partial class BlockStackSmokeTests
{
    private const int FirstShot = 700;
    private const int Spacing = 300;
    /// <summary>The spin-back button beside the stack.</summary>
    private static readonly (int X, int Y) SpinBack = (365, 360);
    private static readonly string[] Shots = ["settled", "wheel", "drag", "spun-near", "far", "spun-far"];

    // The far spin brings back blocks whose games load again: its picture waits one more spacing for them.
    private static int ShotFrame(int i) => FirstShot + Spacing * i + (i == Shots.Length - 1 ? Spacing : 0);

    [GeneratedRegex(@"\[SlotsScrollController\] Spun to (\d+) \(own game\)")]
    private static partial Regex SpunToOwn();

    [GeneratedRegex(@"\[SlotsScrollController\] Showing (\d+) games")]
    private static partial Regex Showing();

    [Fact]
    public void The_stack_shows_the_bot_games_and_scrolls_snaps_and_spins_back_to_the_own_block()
    {
        GameProcess.AssertDisplay();
        var artifacts = RepoPaths.FreshArtifacts("blockstack");
        var data = RepoPaths.FreshScratch("blockstack-data");
        var paths = Shots.Select(s => Path.Combine(artifacts, $"stack-{s}.png")).ToArray();
        var args = new List<string> { "--autoplay", "--hold-at-block", "1", "--data-dir", data,
            "--frames", (ShotFrame(Shots.Length - 1) + 60).ToString(CultureInfo.InvariantCulture) };
        for (var i = 0; i < paths.Length; i++)
        {
            args.Add("--screenshot-at");
            args.Add($"{ShotFrame(i)}:{paths[i]}");
        }
        using var game = GameProcess.Start(args, info =>
        {
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            // The bots hold still for the test, so no block of theirs refreshes to a new place between the shots.
            info.Environment["ZIBBET_WORLD_PACE"] = "3600-3600";
        });
        var window = Xdotool.FindWindowOf(game, TimeSpan.FromSeconds(30));
        // Off the stack while it settles: a block under the pointer leans towards it.
        Xdotool.MoveTo(window, 398, 545);

        bool Shot(int i) => game.WaitFor(() => File.Exists(paths[i]), GameProcess.Patience);
        Assert.True(Shot(0), "No settled screenshot. Output:\n" + game.Output);
        // The start spins to the entry below the own place, then binds the own block at the centre as its gap opens
        // (the spun-back pictures below match this settled one).
        Assert.True(game.Lines.Any(l => l.Contains("[SlotsScrollController] Spun to ", StringComparison.Ordinal)),
            "The stack did not spin at the start. Output:\n" + game.Output);

        Xdotool.MoveTo(window, 200, 290);
        Xdotool.Wheel(-1);
        Assert.True(Shot(1), "No screenshot after the wheel. Output:\n" + game.Output);

        Xdotool.Drag(window, 200, 300, 470);
        Assert.True(Shot(2), "No screenshot after the drag. Output:\n" + game.Output);

        var spins = Count(game);
        GameTableSmokeTests.ClickUntil(game, window, SpinBack, () => Count(game) > spins, "spin back", seconds: 8);
        Assert.True(Shot(3), "No screenshot after the near spin. Output:\n" + game.Output);

        Xdotool.MoveTo(window, 200, 290);
        Xdotool.Wheel(-8);
        Assert.True(Shot(4), "No screenshot after the far scroll. Output:\n" + game.Output);
        spins = Count(game);
        GameTableSmokeTests.ClickUntil(game, window, SpinBack, () => Count(game) > spins, "spin back from far", seconds: 8);
        Assert.True(Shot(5), "No screenshot after the far spin. Output:\n" + game.Output);
        Assert.True(game.WaitForExit(GameProcess.Patience), "The game did not quit. Output:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");

        var shown = game.Lines.Select(l => Showing().Match(l)).First(m => m.Success);
        Assert.InRange(int.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture), 40, 80);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        var images = paths.Select(PngImage.Load).ToArray();
        // The stack moved away and came back: the scrolled pictures differ from the settled one, the spun-back ones match it.
        Assert.True(StackOnly(images[0], images[1]) > 6, "the wheel did not move the stack");
        Assert.True(StackOnly(images[0], images[4]) > 6, "the far scroll did not move the stack");
        Assert.True(StackOnly(images[0], images[3]) < 3, $"the near spin did not come back: {StackOnly(images[0], images[3]):0.0}");
        Assert.True(StackOnly(images[0], images[5]) < 3, $"the far spin did not come back: {StackOnly(images[0], images[5]):0.0}");
        Golden.Check("stack-settled", paths[0], tolerance: 6, StackTop, StackBottom);
    }

    // The stack's part of the picture: below the shop's row, above the card table's deck and hand.
    internal const int StackTop = 120, StackBottom = 420;

    // The shop panel the held block leaves open over the stack, its logo above it: while the shop stands open its logo,
    // balance and buy caption move on their own, so its rows are no part of the stack's picture.
    private const int ShopTop = 126, ShopBottom = 235;

    internal static double StackOnly(PngImage a, PngImage b) => StackDifference(a, b, StackTop, StackBottom, (ShopTop, ShopBottom));

    private static int Count(GameProcess game) => game.Lines.Count(l => SpunToOwn().IsMatch(l));

    /// <summary>
    /// Mean channel difference from row <paramref name="top"/> down to <paramref name="bottom"/> (the picture's end when
    /// null), without the right-hand strip of the scroll-to-player controls. The rows of <paramref name="alike"/> (an
    /// overlay that is no part of the stack) count as unchanged, so the mean keeps the scale of the whole strip.
    /// </summary>
    internal static double StackDifference(PngImage a, PngImage b, int top = 180, int? bottom = null, (int Top, int Bottom)? alike = null)
    {
        double sum = 0;
        var n = 0;
        for (var y = top; y < Math.Min(bottom ?? int.MaxValue, Math.Min(a.Height, b.Height)); y += 2)
        for (var x = 0; x < Math.Min(a.Width, b.Width) - 60; x += 2)
        {
            n += 3;
            if (alike is { } skip && y >= skip.Top && y < skip.Bottom) continue;
            var p = a[x, y];
            var q = b[x, y];
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
        }
        return sum / n;
    }
}
