using System.Numerics;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.BlockStack.Scroller;

/// <summary>
/// The block stack drawn on the fixed step while the embedded engine answers every game load of the stack late: the
/// settled stack shows its placeholders with the loading look, then the loaded games; a far wheel scroll binds fresh
/// blocks, and after the spin back to the own block its neighbours load the same way; every load comes to an end.
/// The blocks are watched every frame, and each state is drawn when it is reached (artifacts/blockstack-fault); the
/// loading picture is compared with its reference.
/// </summary>
[Trait("Lane", "3")]
public sealed class StackLateLoadsSceneTests
{
    /// <summary>Engine-clock milliseconds a stack load waits for its answer: far longer than the start sequence takes.</summary>
    private const int LoadDelayMs = 10000;

    // The two loads of the own game come first, undelayed; every load of another game is answered late.
    private static readonly string Plan =
        $$$"""{"pass": {"zibbetgame.get_game": 2}, "delay": {"zibbetgame.get_game": {{{LoadDelayMs}}}}}""";

    /// <summary>A load a block began (its placeholder with the loading look) and the frame it was answered, if it was.</summary>
    private sealed record Load(string Block, string Address, int Begun)
    {
        public int? Answered { get; set; }
    }

    private static bool LoadingLook(PlayingBlock block) => block.GetComponent<PlayingBlockVisuals>()?.LoadingShown ?? false;

    [Fact]
    public void Late_game_loads_show_the_loading_look_then_the_loaded_games_and_none_stays_loading()
    {
        var artifacts = RepoPaths.FreshArtifacts("blockstack-fault");
        using var app = new SceneFixture(StackRun.Options("blockstack-fault", Plan));
        var loads = new List<Load>();
        var settles = new List<int>();
        var wasSpinning = false;
        var scroller = app.UntilFound<SlotsScrollController>(1500);
        // Off the stack while it settles and loads: a block under the pointer leans towards it.
        app.MoveTo(new Vector2(200, 480));

        IEnumerable<PlayingBlock> Shown() => scroller.Blocks.Where(b => b.IsAlive && b.SceneObject.ActiveInHierarchy);
        void Watch()
        {
            foreach (var block in scroller.Blocks.Where(b => b.IsAlive))
            {
                var address = scroller.InfoOf(block)?.BlockGameIndex.address ?? "";
                var open = loads.LastOrDefault(l => l.Block == block.Name && l.Answered == null);
                var loading = block.SceneObject.ActiveInHierarchy && LoadingLook(block);
                if (loading && (open == null || open.Address != address))
                {
                    if (open != null) open.Answered = -1; // rebound before its answer came: the late answer is dropped
                    loads.Add(new Load(block.Name, address, app.Frame));
                }
                // The load's answer shows the game it asked for; a game the start sequence supplies, or another binding,
                // took the block before the answer came (which is then dropped or shows the same game again).
                else if (!loading && open != null)
                    open.Answered = !scroller.UsesGameData && scroller.InfoOf(block) is { BlockGameData: not null } shown && shown.BlockGameIndex.address == open.Address
                        ? app.Frame : -1;
            }
            var spinning = scroller.IsSpinning;
            if (wasSpinning && !spinning) settles.Add(app.Frame);
            wasSpinning = spinning;
        }
        void StepWatching(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                app.Step();
                Watch();
            }
        }
        void RunUntil(Func<bool> condition, int maxFrames, string what)
        {
            for (var i = 0; i < maxFrames && !condition(); i++) StepWatching();
            if (!condition()) throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxFrames} frames. Last lines:\n{app.Tail(80)}");
        }
        bool AllConcluded() => loads.Count > 0 && loads.All(l => l.Answered != null);
        var pictures = new Dictionary<string, PngImage>();
        void Picture(string name) => pictures[name] = PngImage.Load(app.Shot(Path.Combine(artifacts, $"stack-{name}.png")));

        // The stack as it stands just before the first late answer of the loads from the <paramref name="from"/>-th on is due.
        void PictureBeforeTheAnswers(string name, int from, string what)
        {
            var due = loads.Skip(from).Min(l => l.Begun) + LoadDelayMs * 60 / 1000;
            StepWatching(Math.Max(0, due - 5 - app.Frame));
            Assert.True(loads.Skip(from).All(l => l.Answered is null or < 0), $"a load was answered before {what} was drawn");
            Assert.Contains(Shown(), LoadingLook);
            Picture(name);
        }

        RunUntil(() => settles.Count > 0, 3000, "the stack's first settle");
        // The settled stack's loads were all begun, and none answered, before it settled.
        Assert.Contains(loads, l => l.Begun <= settles[0]);
        Assert.DoesNotContain(loads, l => l.Answered is { } at && at >= 0 && at <= settles[0]);
        PictureBeforeTheAnswers("loading", 0, "the settled stack still loading");
        RunUntil(AllConcluded, 3000, "the settled stack's loads to end");
        StepWatching(3);
        Picture("loaded");
        var startLoads = loads.Count;

        app.MoveTo(new Vector2(200, 290));
        for (var notch = 0; notch < 8; notch++)
        {
            app.Wheel(-1f);
            Watch();
            StepWatching();
        }
        RunUntil(() => loads.Count > startLoads, 600, "a block bound by the far scroll");
        RunUntil(AllConcluded, 3000, "the loads after the scroll to end");
        StepWatching(3);
        Picture("scrolled");
        var scrollLoads = loads.Count;

        // Back to the own block from far: the blocks bound on the way in are still loading when the stack settles.
        app.Click(app.UntilFound<global::Client.BlockStack.Controls.ScrollToPlayerButton>(60));
        RunUntil(() => settles.Count > 1, 600, "the spin back's settle");
        PictureBeforeTheAnswers("spun-back-loading", scrollLoads, "the spun-back stack still loading");
        RunUntil(AllConcluded, 3000, "the loads after the spin to end");
        StepWatching(3);
        Picture("spun-back-loaded");

        Assert.DoesNotContain(app.Logs.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.True(loads.Count > scrollLoads, "the spin back bound no block");
        Assert.True(app.LinesContaining("zibbetgame.get_game: answer delayed") >= loads.Count, "not every stack load was answered late");
        // Nothing kept the loading look or a placeholder: every block shown holds its own game.
        foreach (var block in Shown())
        {
            Assert.False(LoadingLook(block), $"{block.Name} kept the loading look");
            var info = scroller.InfoOf(block);
            Assert.True(info?.BlockGameData != null, $"{block.Name} was left with the placeholder of {info?.BlockGameIndex?.address} and no load");
        }

        // Over the stack's rows only: the hand below them changes as the game plays on.
        Assert.True(StackRun.StackBand(pictures["loading"], pictures["loaded"]) > 1,
            $"the settled stack's loading look did not give way: {StackRun.StackBand(pictures["loading"], pictures["loaded"]):0.00}");
        Assert.True(StackRun.StackBand(pictures["spun-back-loading"], pictures["spun-back-loaded"]) > 1,
            $"the spun-back stack's loading look did not give way: {StackRun.StackBand(pictures["spun-back-loading"], pictures["spun-back-loaded"]):0.00}");
        Assert.True(StackRun.StackBand(pictures["loaded"], pictures["scrolled"]) > 6, "the wheel did not move the stack");
        // The spin's return is judged on the stack alone, as in the stack's own run: the held block's open shop breathes.
        var back = StackRun.StackOnly(pictures["loaded"], pictures["spun-back-loaded"]);
        Assert.True(back < 3, $"the spin did not come back: {back:0.00}");
        StackRun.CheckReference("stack-loading", Path.Combine(artifacts, "stack-loading.png"));
    }
}
