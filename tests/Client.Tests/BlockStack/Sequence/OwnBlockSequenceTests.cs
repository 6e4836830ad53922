using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.Session.Game;

namespace Client.Tests.BlockStack.Sequence;

/// <summary>The own block's start and finish sequence over the real stack on the manual clock.</summary>
public sealed class OwnBlockSequenceTests
{
    private static int Spins(StackWorld w) => w.Logs.Lines.Count(l => l.Contains("[SlotsScrollController] Spun to", StringComparison.Ordinal));

    private static AnimationOfBlock OwnAnimation(StackWorld w) =>
        w.Scroller.GetBlockByIndex(w.Scroller.PlayerPosition)!.GetComponent<AnimationOfBlock>()!;

    [Fact]
    public void A_stack_of_only_the_own_game_shows_the_own_block_at_rest_without_spinning()
    {
        using var w = new StackWorld(games: 1, ownAt: 0);
        var finished = 0;
        w.Context.ScrollEvents.OnStartingAnimationFinished += () => finished++;
        w.StartBlock();

        Assert.Equal(1, finished);
        Assert.Equal(0, Spins(w));
        Assert.Equal(0, w.Scroller.PlayerPosition);
        Assert.Equal(BlockAnimationState.Default, OwnAnimation(w).Pose);
        Assert.False(w.Controller.InAnimation);
    }

    [Theory]
    // The own entry lowest: the spin aims below the bottom (−1), the own entry is bound there after the re-insertion.
    [InlineData(0, "Spun to -1")]
    // In the middle: the spin stops one entry below the own place, then the gap opens around it.
    [InlineData(20, "Spun to 19 ")]
    // Highest: the spin aims at the own place itself.
    [InlineData(59, "Spun to 59")]
    public void The_start_spins_to_the_entry_below_the_own_place_and_centres_the_own_block(int ownAt, string spin)
    {
        using var w = new StackWorld(games: 60, ownAt: ownAt);
        w.StartBlock();

        Assert.Contains(w.Logs.Lines, l => l.Contains(spin, StringComparison.Ordinal));
        Assert.True(w.Scroller.PlayerSelected);
        Assert.Equal(w.Own.address, w.Scroller.Blocks[w.List.CurrentPanel].GameAddress);
    }

    [Theory]
    // Won: the win's pause, then the gap closes (not at the bottom, where nothing lies below).
    [InlineData(20, true, 4.7f + 1.5f)]
    [InlineData(0, true, 4.7f)]
    // Lost: the loss's pause; in the stack a short close-up and the gap's close, at the bottom a slow settle (× 3).
    [InlineData(20, false, 10f + 0.75f + 1.5f)]
    [InlineData(0, false, 10f + 4.5f)]
    public void The_finish_takes_the_branch_of_the_outcome_and_of_the_own_place(int ownAt, bool won, float seconds)
    {
        using var w = new StackWorld(games: 60, ownAt: ownAt);
        w.StartBlock();
        Assert.Equal(ownAt == 0 ? 0 : ownAt, w.Scroller.PlayerPosition);
        OwnAnimation(w)._lastBlockResult = new CalculatedBlock { score = won ? 30UL : 10UL, limit = 20 };
        var frames = -1;
        w.Context.ScrollEvents.OnFinishingAnimationFinished += () => frames = Runtime.Timing.Time.FrameCount;

        var start = Runtime.Timing.Time.FrameCount;
        w.Controller.FinishBlockSequence();
        Assert.True(w.Loop.RunUntil(() => frames >= 0, 3000), "the finish never ended");

        Assert.InRange((frames - start) / 60f, seconds, seconds + 0.15f);
        Assert.Equal(-1, w.Scroller.PlayerPosition);
        Assert.True(w.Controller.InAnimation, "the finish leaves the stack held until the next start");
    }

    [Fact]
    public void A_second_block_starting_during_the_start_runs_the_stack_sequence_once()
    {
        using var w = new StackWorld();
        var view = w.Controller.SceneObject;
        new Runtime.Core.SceneObject("States").AddComponent<GameStateManager>();
        view.AddComponent<GameSessionController>(g => g.SessionContext = w.Context);
        w.Loop.RunFrame();
        w.Context.ScrollEvents.RaiseGameDataUpdated();
        var finished = 0;
        w.Context.ScrollEvents.OnStartingAnimationFinished += () => finished++;

        w.Context.LocalGameEvents.RaiseBlockStarting(true);
        w.Loop.RunFrames(2);
        w.Context.LocalGameEvents.RaiseBlockStarting(true);
        Assert.True(w.Loop.RunUntil(() => finished > 0, 3000), "the start never ended");
        w.Loop.RunFrames(60);

        Assert.Equal(1, w.Controller.StartSequencesRun);
        Assert.Equal(1, finished);
    }

    [Theory]
    // Low in the stack, as after a lost block at the bottom; and in the middle.
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(20, false)]
    public void The_own_block_presents_itself_only_once_the_block_below_has_made_room_and_the_start_is_not_held_for_it(int ownAt, bool afterALoss)
    {
        using var w = new StackWorld(games: 60, ownAt: ownAt);
        if (afterALoss)
        {
            w.StartBlock();
            w.Context.LocalGameEvents.RaiseBlockFinalized(new CalculatedBlock { score = 1, limit = 20 }, false);
            var finished = false;
            w.Context.ScrollEvents.OnFinishingAnimationFinished += () => finished = true;
            w.Controller.FinishBlockSequence();
            Assert.True(w.Loop.RunUntil(() => finished, 3000), "the finish never ended");
            w.Context.LocalGameEvents.RaiseBlockStarted(w.Own, false);
        }
        // The block below's offset from the own block when the own block starts unfolding, against a panel's pitch.
        float? gap = null, pitch = null;
        w.Context.ScrollEvents.OnBlockAnimationStarted += start =>
        {
            if (!start) return;
            var own = w.Scroller.GetBlockByIndex(w.Scroller.PlayerPosition)!;
            var below = w.Scroller.GetBlockByIndex(w.Scroller.PlayerPosition - 1)!;
            gap = Math.Abs(own.Transform.Position.Y - below.Transform.Position.Y);
            pitch = Math.Abs(w.List.Panels[w.List.CurrentPanel].Position.Y - w.List.Panels[(w.List.CurrentPanel + 1) % w.List.Panels.Count].Position.Y);
        };
        int? opened = null, ended = null;
        w.Context.ScrollEvents.OnStartingAnimationFinished += () => ended = Runtime.Timing.Time.FrameCount;
        w.Scroller.OnBlockFlyBy += () => opened ??= Runtime.Timing.Time.FrameCount;
        w.StartBlock();
        Assert.True(w.Loop.RunUntil(() => gap != null, 600), "the own block never presented itself");

        Assert.Equal(pitch!.Value, gap!.Value, 0.01f);
        // The hand is dealt as soon as before: the start ends its short pause after the gap began to open.
        Assert.InRange((ended!.Value - opened!.Value) / 60f, 0f, 0.5f);
        Assert.Equal(BlockAnimationState.Default, OwnAnimation(w).Pose);
    }

    [Theory]
    [InlineData(30UL)]
    [InlineData(10UL)]
    public void After_a_finish_the_next_start_presents_the_own_block_again(ulong score)
    {
        using var w = new StackWorld(games: 60, ownAt: 20);
        var presented = 0;
        w.Context.ScrollEvents.OnBlockAnimationFinished += start => presented += start ? 1 : 0;
        w.StartBlock();
        Assert.True(w.Loop.RunUntil(() => presented == 1, 600), "the first start presented nothing");
        w.Context.LocalGameEvents.RaiseBlockFinalized(new CalculatedBlock { score = score, limit = 20 }, false);
        var finished = false;
        w.Context.ScrollEvents.OnFinishingAnimationFinished += () => finished = true;
        w.Controller.FinishBlockSequence();
        Assert.True(w.Loop.RunUntil(() => finished, 3000), "the finish never ended");

        w.Context.LocalGameEvents.RaiseBlockStarted(w.Own, false);
        w.StartBlock();

        Assert.True(w.Loop.RunUntil(() => presented == 2, 600), "the second start presented nothing");
        Assert.Equal(BlockAnimationState.Default, OwnAnimation(w).Pose);
    }
}
