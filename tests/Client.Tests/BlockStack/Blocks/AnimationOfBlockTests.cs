/*
 * Checks how a block's texts, shadow, loss figure, receipt and bus reports follow its start and
 * finish, using blocks of a running stack. The constructor starts a block, waits for the own
 * block's start to be reported as finished and then empties _bus, so each test begins with a
 * settled stack and sees only reports it caused itself. From there a test either runs ToggleState
 * directly (false for the finish, true for the start) or raises local game events and steps the
 * loop until the receipt can be claimed.
 */
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Animations;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Tests.BlockStack.Blocks;

/// <summary>The block's start and finish presentation on the real stack, stepped on the manual clock.</summary>
public sealed class AnimationOfBlockTests : IDisposable
{
    private readonly StackWorld _w = new();
    private readonly List<string> _bus = [];

    /// <summary>
    /// The bus handlers turn each report into a string, so one list comparison covers both the kind
    /// and the order of reports. The True or False in the text is the start flag: "finished True"
    /// ends a start, "finished False" a finish.
    /// </summary>
    public AnimationOfBlockTests()
    {
        _w.StartBlock();
        var bus = _w.Context.ScrollEvents;
        bus.OnBlockAnimationStarted += start => _bus.Add("started " + start);
        bus.OnBlockAnimationFinished += start => _bus.Add("finished " + start);
        bus.OnParticlesTrigger += () => _bus.Add("particles");
        // The own block's start presentation types its texts on after the stack has settled.
        Assert.True(_w.Loop.RunUntil(() => _bus.Contains("finished True"), 2000), "the own block's start never ended");
        _bus.Clear();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up again at each access from the current player position, so a test that goes on with
    /// one particular block keeps it in a local.
    /// </summary>
    private PlayingBlock OwnBlock => _w.Scroller.GetBlockByIndex(_w.Scroller.PlayerPosition)!;

    /// <summary>
    /// The pooled block one position after the own one, which shows another player's game.
    /// </summary>
    private PlayingBlock OtherBlock => _w.Scroller.GetBlockByIndex(_w.Scroller.PlayerPosition + 1)!;

    /// <summary>
    /// Reads the block's own material instance, where the shadow position is set per block.
    /// </summary>
    private static float Shadow(PlayingBlock block) =>
        block.PlayingBlockVisuals!._blockSkinnedMeshRenderer!.MaterialInstance!.GetFloat(BlockLook.BlockShadowPositionStr);

    /// <summary>
    /// Fails the test if the routine is still running after 3000 frames, so a presentation that
    /// hangs cannot pass unnoticed.
    /// </summary>
    private void Run(Routine routine) => Assert.True(_w.Loop.RunUntil(() => !routine.IsRunning, 3000), "the presentation never ended");

    /// <summary>
    /// Setting InEnemyAnimation makes the toggles play as a swap of another player's block. The
    /// finish clears the typed texts, the start types them again, and _bus stays empty throughout.
    /// No result was raised for this block, which is why IsWin is expected to be true and no loss
    /// figure appears.
    /// </summary>
    [Fact]
    public void Another_players_block_swapped_with_animation_reports_nothing_and_ends_with_the_won_model_animation()
    {
        var block = OtherBlock;
        var animation = block.GetComponent<AnimationOfBlock>()!;
        animation.InEnemyAnimation = true;
        var typer = block._textTyper!;

        Run(animation.ToggleState(false));
        Assert.False(typer.textIsTyped);
        Assert.Empty(SceneObject.FindObjectsOfType<AnimationLoseMBP>());
        Run(animation.ToggleState(true));

        Assert.True(typer.textIsTyped);
        Assert.True(animation.IsWin, "an empty result counts as won");
        Assert.Empty(_bus);
    }

    /// <summary>
    /// A score of 10 against a limit of 20 loses; 20 against 20 wins, so reaching the limit exactly
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(10UL, 20UL, false)]
    [InlineData(20UL, 20UL, true)]
    public void The_own_finish_leaves_the_shadow_only_on_a_loss_and_plays_the_figure_of_its_outcome(ulong score, ulong limit, bool won)
    {
        var block = OwnBlock;
        var animation = block.GetComponent<AnimationOfBlock>()!;
        // Taken before the finish as the reference, since a won block must end with the shadow
        // value it had.
        var inShadow = Shadow(block);
        _w.Context.LocalGameEvents.RaiseBlockFinalized(new CalculatedBlock { score = score, limit = limit }, false);

        var routine = animation.ToggleState(false);
        // Filled inside the wait, on the first frame that has a loss figure, because the figure
        // may be gone when the routine ends. On a win it stays null, so the null expected below
        // also proves that no figure was ever seen.
        float? shadowAtFigure = null;
        Assert.True(_w.Loop.RunUntil(() =>
        {
            if (shadowAtFigure == null && SceneObject.FindObjectsOfType<AnimationLoseMBP>().Count > 0) shadowAtFigure = Shadow(block);
            return !routine.IsRunning;
        }, 4000), "the finish never ended");

        Assert.Equal(won, animation.IsWin);
        // On a loss the shadow must already have reached its end position when the figure first
        // appears, not merely by the end of the finish.
        Assert.Equal(won ? null : BlockLook.Default._shadowPosition.X, shadowAtFigure);
        Assert.Equal(won ? inShadow : BlockLook.Default._shadowPosition.X, Shadow(block));
        Assert.Equal(["started False", "particles", "finished False"], _bus);
    }

    /// <summary>
    /// The block start event arms the pre-start pose and the first Init uses it up: the pose is
    /// Start and the texts are untyped. An identical second Init gives Default with typed texts, so
    /// a repeated refresh does not hide a block that is already in play.
    /// </summary>
    [Fact]
    public void Within_one_block_only_the_first_initialisation_of_the_own_block_takes_the_pre_start_pose()
    {
        var block = OwnBlock;
        var animation = block.GetComponent<AnimationOfBlock>()!;
        _w.Context.LocalGameEvents.RaiseBlockStarted(_w.Own, false);

        block.Init(_w.Own.address!, _w.Own, false);
        Assert.Equal(BlockAnimationState.Start, animation.Pose);
        Assert.False(block._textTyper!.textIsTyped);
        block.Init(_w.Own.address!, _w.Own, false);
        Assert.Equal(BlockAnimationState.Default, animation.Pose);
        Assert.True(block._textTyper.textIsTyped);
        Assert.True(animation.ListensToGameEvents);
    }

    /// <summary>
    /// The finalized result arrives first and the end of the hand animation second; the receipt,
    /// inactive until then, prints after both. A score of 30 against 20 makes it a win.
    /// </summary>
    [Fact]
    public void The_own_receipt_prints_the_last_finalized_block_once_the_hand_has_been_scored()
    {
        var animation = OwnBlock.GetComponent<AnimationOfBlock>()!;
        var receipt = animation._finalTextUI!;
        var result = new CalculatedBlock { height = 4, score = 30, limit = 20, finalized = true, reward = new CalculatedBlockReward { total = 5 } };
        Assert.False(receipt.SceneObject.ActiveSelf);

        _w.Context.LocalGameEvents.RaiseBlockFinalized(result, false);
        _w.Context.LocalGameEvents.RaiseHandAnimationFinished(false);
        Assert.True(_w.Loop.RunUntil(() => receipt.CanClaim, 2000), "the receipt was never printed");

        Assert.Same(result, receipt.BlockResult);
        Assert.True(animation.IsWin);
        // Another block's scoring prints nothing.
        var other = OtherBlock.GetComponent<AnimationOfBlock>()!;
        Assert.False(other._finalTextUI!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Finalizes a lost block (10 against 20) and moves to ShowingBlockResult before another pooled
    /// block is given the own address. That block received neither event as the own block, yet it
    /// must print the receipt with the very same result object.
    /// </summary>
    [Fact]
    public void A_pooled_block_that_takes_the_own_game_over_while_the_receipt_waits_prints_it_again_with_the_result()
    {
        var result = new CalculatedBlock { height = 4, score = 10, limit = 20, finalized = false };
        _w.Context.State = GameState.PlayingHand;
        _w.Context.LocalGameEvents.RaiseBlockFinalized(result, false);
        _w.Context.LocalGameEvents.RaiseHandAnimationFinished(false);
        _w.Context.State = GameState.ShowingBlockResult;
        _w.Loop.RunFrames(2);

        // The stack rebinds: another pooled block now shows the own game.
        var takeover = OtherBlock;
        // Init with the own address is what turns this block into the own one; no game event is
        // raised afterwards, so the receipt has to follow from the state and the stored result.
        takeover.Init(_w.Own.address!, _w.Own, false);
        var animation = takeover.GetComponent<AnimationOfBlock>()!;
        Assert.True(_w.Loop.RunUntil(() => animation._finalTextUI!.CanClaim, 2000), "the new own block never printed the receipt");

        Assert.Same(result, animation._finalTextUI!.BlockResult);
        Assert.False(animation.IsWin);
        Assert.True(animation.ListensToGameEvents);
    }
}
