using System.Numerics;
using Client.BlockStack.Controls;
using Client.BlockStack.Scroller;
using Client.Session.Scenes;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.BlockStack.Scroller;

/// <summary>
/// The game scene's block stack drawn on the fixed step, holding in the first block: the embedded engine's bot games
/// sorted by height with the own block centred, then a wheel scroll, a drag that snaps, a spin back to the own
/// block, a far wheel scroll and a far spin back. Pictures of each state go to artifacts/blockstack; the settled
/// state is compared with its reference.
/// </summary>
[Trait("Lane", "3")]
public sealed class StackScrollSceneTests
{
    private const int FirstShot = 700;
    private const int Spacing = 300;
    private static readonly string[] Shots = ["settled", "wheel", "drag", "spun-near", "far", "spun-far"];

    // The far spin brings back blocks whose games load again: its picture waits one more spacing for them.
    private static int ShotFrame(int i) => FirstShot + Spacing * i + (i == Shots.Length - 1 ? Spacing : 0);

    [Fact]
    public void The_stack_shows_the_bot_games_and_scrolls_snaps_and_spins_back_to_the_own_block()
    {
        var artifacts = RepoPaths.FreshArtifacts("blockstack");
        using var app = new SceneFixture(StackRun.Options("blockstack"));
        var spun = false;
        var images = new PngImage[Shots.Length];
        SlotsScrollController? scroller = null;
        void RunTo(int frame)
        {
            while (app.Frame < frame - 1)
            {
                app.Step();
                scroller ??= app.Find<SlotsScrollController>();
                spun |= scroller?.IsSpinning == true;
            }
        }
        void Shoot(int i)
        {
            RunTo(ShotFrame(i));
            images[i] = PngImage.Load(app.Shot(Path.Combine(artifacts, $"stack-{Shots[i]}.png")));
        }

        // Off the stack while it settles: a block under the pointer leans towards it.
        app.MoveTo(new Vector2(200, 480));
        Shoot(0);
        Assert.Equal(AppScenes.Game, app.SceneName);
        Assert.NotNull(scroller);
        // The start spins to the entry below the own place, then binds the own block at the centre as its gap opens
        // (the spun-back pictures below match this settled one).
        Assert.True(spun, "The stack did not spin at the start. Last lines:\n" + app.Tail(60));
        Assert.True(scroller!.PlayerSelected, $"The settled stack stands on entry {scroller.CurrentlyClosestPanel}, the own game's is {scroller.PlayerPosition}");
        Assert.InRange(scroller.Players.Count, 40, 80);
        var settledOn = scroller.CurrentlyClosestPanel;

        app.MoveTo(new Vector2(200, 290));
        app.Wheel(-1f);
        Shoot(1);
        Assert.NotEqual(settledOn, scroller.CurrentlyClosestPanel);

        app.DragAt(new Vector2(200, 300), new Vector2(200, 470));
        Shoot(2);
        Assert.False(scroller.IsSpinning);

        SpinBack(app, scroller);
        Shoot(3);
        Assert.True(scroller.PlayerSelected, "The near spin did not come back to the own block");

        app.MoveTo(new Vector2(200, 290));
        for (var notch = 0; notch < 8; notch++) app.Wheel(-1f, frames: 2);
        Shoot(4);
        Assert.True(Math.Abs(scroller.CurrentlyClosestPanel - settledOn) >= 5, $"The far scroll moved from entry {settledOn} to {scroller.CurrentlyClosestPanel} only");
        SpinBack(app, scroller);
        Shoot(5);
        Assert.True(scroller.PlayerSelected, "The far spin did not come back to the own block");
        Assert.Equal(settledOn, scroller.CurrentlyClosestPanel);
        Assert.DoesNotContain(app.Logs.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        // The stack moved away and came back: the scrolled pictures differ from the settled one, the spun-back ones match it.
        Assert.True(StackRun.StackOnly(images[0], images[1]) > 6, "the wheel did not move the stack");
        Assert.True(StackRun.StackOnly(images[0], images[4]) > 6, "the far scroll did not move the stack");
        Assert.True(StackRun.StackOnly(images[0], images[3]) < 3, $"the near spin did not come back: {StackRun.StackOnly(images[0], images[3]):0.0}");
        Assert.True(StackRun.StackOnly(images[0], images[5]) < 3, $"the far spin did not come back: {StackRun.StackOnly(images[0], images[5]):0.0}");
        StackRun.CheckReference("stack-settled", Path.Combine(artifacts, "stack-settled.png"));
    }

    /// <summary>Clicks the spin-back button beside the stack and runs until the spin it starts has ended.</summary>
    internal static void SpinBack(SceneFixture app, SlotsScrollController scroller)
    {
        app.Click(app.UntilFound<ScrollToPlayerButton>(60));
        app.Until(() => scroller.IsSpinning, 30, "the spin back to start");
        app.Until(() => !scroller.IsSpinning, 600, "the spin back to end");
    }
}

/// <summary>What the stack's runs share: the held first block with still bots, and the stack's band of the picture.</summary>
internal static class StackRun
{
    /// <summary>Autoplay holding in the first block, the smoke runs' seed and the game's own world of 60 bots; the bots
    /// hold still for the test, so no block of theirs refreshes to a new place between the pictures.</summary>
    public static SceneRunOptions Options(string name, string? faults = null, IReadOnlyList<string>? verbose = null) => new()
    {
        DataFolder = KnownGuest(name),
        Autoplay = true,
        Bots = 60,
        HoldAtBlock = 1,
        GameSeed = "smoke",
        WorldPace = (3600, 3600),
        Windowed = true,
        DrawShotsOnly = true,
        EngineFaults = faults,
        Verbose = verbose ?? [],
    };

    /// <summary>A fresh data folder whose encrypted store holds a fixed guest id: the own game gets the same made-up name in
    /// every run, so the stack's picture repeats.</summary>
    internal static string KnownGuest(string name)
    {
        var data = RepoPaths.FreshScratch(name + "-data");
        using var store = new Runtime.Storage.EncryptedKeyValueStore(Path.Combine(data, global::Client.Accounts.Tokens.SecureStore.FileName));
        store.SetString(global::Client.Backend.Config.AppConfig.GuestIdKey, "5d0c7a52-3f6e-4f0b-9a43-2a7c1e9b6d10");
        store.Flush();
        return data;
    }

    // The stack's part of the picture: below the shop's row, above the card table's deck and hand.
    public const int StackTop = 120, StackBottom = 420;

    // The shop panel the held block leaves open over the stack, its logo above it: while the shop stands open its logo,
    // balance and buy caption move on their own, so its rows are no part of the stack's picture.
    private const int ShopTop = 126, ShopBottom = 235;

    public static double StackOnly(PngImage a, PngImage b) => Smoke.Golden.BandDifference(a, b, StackTop, StackBottom, (ShopTop, ShopBottom));

    public static double StackBand(PngImage a, PngImage b) => Smoke.Golden.BandDifference(a, b, StackTop, StackBottom);

    /// <summary>
    /// Compares rows <paramref name="top"/> to <paramref name="bottom"/> (the stack's band unless given) of a picture with
    /// its reference in the fixed-step references: the shop's zibbets and the hand sway a pixel or two between runs, so
    /// the band's mean difference is judged (a moved or missing block differs far more) rather than the share of changed
    /// pixels. ZIBBET_ACCEPT_GOLDEN=1 takes the picture as the new reference.
    /// </summary>
    public static void CheckReference(string name, string picture, double tolerance = 6, int top = StackTop, int? bottom = StackBottom)
    {
        var reference = Path.Combine(Tests.Golden.GoldenImage.ReferenceFolder, name + ".png");
        if (Tests.Golden.GoldenImage.Accepting)
        {
            File.Copy(picture, reference, overwrite: true);
            return;
        }
        Assert.True(File.Exists(reference), $"{name}: no reference {reference}; look at {picture} and accept it with scripts/accept-golden.sh");
        var expected = PngImage.Load(reference);
        var actual = PngImage.Load(picture);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var difference = Smoke.Golden.BandDifference(expected, actual, top, bottom);
        if (difference <= tolerance) return;
        var (_, diff) = Tests.Golden.GoldenImage.Compare(expected, actual);
        var diffPath = Path.ChangeExtension(picture, ".diff.png");
        diff.Save(diffPath);
        Assert.Fail($"{name}: rows {top} to {bottom} differ by {difference:0.0} on the mean (at most {tolerance}) from {reference}; see {diffPath}");
    }
}
