/*
 * Checks when a block's slide sounds play: in when its mesh starts to move or, lacking a mesh,
 * when the start animation ends, and out after its receipt is claimed. Block builds a block with
 * its sound component and records the played clip names in _played; Init then gives it an address,
 * which decides whether it is the player's own. Tests move the mesh, raise the context's scroll
 * events or claim, and advance frames to let delays pass.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Receipt;
using Client.Session.Game;
using Client.Sound.Blocks;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.Sound.Blocks;

public sealed class BlockAnimationSFXTests : IDisposable
{
    /// <summary>
    /// The address of the current game data in the context. A block initialised with it is the own
    /// block; any other address, such as "0:other", makes it another player's.
    /// </summary>
    private const string Own = "0:own";
    private readonly SoundWorld _world = new(keepOutput: false);
    private readonly BlockSessionContext _context = new() { CurrentGameData = new GameData { address = Own } };
    private readonly List<string> _played = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Set by each call of Block and null when that was asked for no receipt, so Claim may only
    /// follow a Block call that made one.
    /// </summary>
    private FinalTextUI? _receipt;

    /// <summary>
    /// Mesh and receipt are in place before the sound component is added, because it looks for them
    /// itself; by the time this returns, a missing one has been warned about. Settings passed in
    /// configure are applied while the component is being added, and Played is subscribed before
    /// the first frame so that no sound is missed.
    /// </summary>
    private (PlayingBlock Block, BlockAnimationSFX Sfx, SceneObject? Mesh) Block(bool withMesh = true, Action<BlockAnimationSFX>? configure = null,
        bool withReceipt = true)
    {
        var root = new SceneObject("Block");
        var block = root.AddComponent<PlayingBlock>();
        block.SetContext(_context);
        root.AddComponent<AnimationOfBlock>();
        var mesh = withMesh ? new SceneObject("_meshTransform", root) : null;
        // The receipt lies deeper in the block, as in the block's template.
        _receipt = withReceipt ? new SceneObject("Receipt", new SceneObject("Receipt Holder", root)).AddComponent<FinalTextUI>(r => r._sessionContext = _context) : null;
        var sfx = root.AddComponent<BlockAnimationSFX>(s => configure?.Invoke(s));
        sfx.Played += (clip, _, _) => _played.Add(clip.Name);
        _world.Frames(1);
        return (block, sfx, mesh);
    }

    private void Claim() => _receipt!.OnClickClaimButton();

    private void Init(PlayingBlock block, string address) => block.Init(address, new GameData { address = address }, isLoading: false);

    [Fact]
    public void The_own_block_slides_in_once_when_its_mesh_starts_to_move()
    {
        // Three still frames play nothing, then five moves of 0.1 give a single sound: the first
        // motion ends the monitoring. The end of the start animation, raised afterwards, must not
        // add a second slide.
        var (block, sfx, mesh) = Block();
        Init(block, Own);
        Assert.True(sfx.MonitoringVelocity);
        _world.Frames(3);
        Assert.Empty(_played);
        for (int i = 0; i < 5; i++)
        {
            mesh!.Transform.Position += new Vector3(0, 0.1f, 0);
            _world.Frames(1);
        }
        Assert.Equal(["blockSlideIn"], _played);
        Assert.False(sfx.MonitoringVelocity);
        _context.ScrollEvents.RaiseBlockAnimationFinished(true);
        Assert.Equal(["blockSlideIn"], _played);
    }

    [Fact]
    public void Another_players_block_never_slides()
    {
        // Tries all three triggers on a foreign block: motion, the end of the start animation and
        // the claim. The 30 frames (0.5 s) leave time for a delayed sound to show up.
        var (block, _, mesh) = Block();
        Init(block, "0:other");
        mesh!.Transform.Position += new Vector3(0, 1f, 0);
        _world.Frames(2);
        _context.ScrollEvents.RaiseBlockAnimationFinished(true);
        Claim();
        _world.Frames(30);
        Assert.Empty(_played);
    }

    [Fact]
    public void A_mesh_standing_still_through_the_start_animation_gives_no_slide_in()
    {
        // The mesh exists but never moves, so the end of the start animation does not stand in for
        // motion as it does when there is no mesh.
        var (block, _, _) = Block();
        Init(block, Own);
        _world.Frames(20);
        _context.ScrollEvents.RaiseBlockAnimationFinished(true);
        _world.Frames(2);
        Assert.Empty(_played);
    }

    [Fact]
    public void Without_a_mesh_the_end_of_the_start_animation_slides_in_once_until_the_finish_animation()
    {
        // The capture must be running before Block, which is where the missing mesh is warned
        // about.
        using var logs = LogCapture.Start();
        var (block, _, _) = Block(withMesh: false);
        Assert.True(logs.Contains(LogLevel.Warning, "BlockAnimationSFX: Could not find the animated mesh transform!"));
        Init(block, Own);
        // True marks the end of the start animation: the first one plays and the repeat is
        // ignored. False, the end of the finish animation, arms the sound again, so the next true
        // plays a second time.
        _context.ScrollEvents.RaiseBlockAnimationFinished(true);
        _context.ScrollEvents.RaiseBlockAnimationFinished(true);
        Assert.Equal(["blockSlideIn"], _played);
        _context.ScrollEvents.RaiseBlockAnimationFinished(false);
        _context.ScrollEvents.RaiseBlockAnimationFinished(true);
        Assert.Equal(["blockSlideIn", "blockSlideIn"], _played);
    }

    // 60 game frames a second: a delay of d ms is heard in the first frame at or past d.
    [Theory]
    [InlineData(250, 15)]
    [InlineData(0, 1)]
    public void The_claim_slides_the_own_block_out_after_its_delay_never_in_the_same_frame(int delayMs, int frames)
    {
        // For 250 ms, 14 frames (233 ms) must stay silent, and two more reach 16, past the 15th
        // frame where the delay is over. For 0 ms no frame runs before the second check, so it
        // only proves that the claim itself plays nothing.
        var (block, _, _) = Block(configure: s => s.slideOutDelayMs = delayMs);
        Init(block, Own);
        Claim();
        Assert.Empty(_played);
        _world.Frames(frames - 1);
        Assert.Empty(_played);
        _world.Frames(2);
        Assert.Equal(["blockSlideOut"], _played);
    }

    [Fact]
    public void A_claim_heard_by_a_block_the_stack_has_put_away_slides_nothing_and_warns_of_nothing()
    {
        var (block, sfx, _) = Block();
        Init(block, Own);
        // Started after the set-up, so that only what the claim and the reactivation log is
        // judged.
        using var logs = LogCapture.Start();
        block.SceneObject.SetActive(false);
        // Called directly on the component while its object is inactive. The object is then
        // switched on again and given 30 frames, so a slide merely postponed would be heard too.
        sfx.OnClaimClickButton();
        block.SceneObject.SetActive(true);
        _world.Frames(30);
        Assert.Empty(_played);
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Only_its_own_receipts_claim_slides_the_block_out_and_without_a_receipt_it_says_so()
    {
        using var logs = LogCapture.Start();
        var (block, _, _) = Block(withReceipt: false);
        Assert.True(logs.Contains(LogLevel.Warning, "BlockAnimationSFX: Could not find FinalTextUI component!"));
        Init(block, Own);
        // Another block's receipt of the same view claims: the view hears it, this block does not slide.
        new SceneObject("Other Receipt").AddComponent<FinalTextUI>(r => r._sessionContext = _context).OnClickClaimButton();
        _world.Frames(30);
        Assert.Empty(_played);
    }

    [Fact]
    public void The_block_templates_sound_hears_the_claim_of_the_receipt_it_carries()
    {
        // Built from the real template instead of the Block helper, so the subscription, the
        // context and the first frame are done here, before Init.
        var block = SceneObject.Instantiate<PlayingBlock>(new BlockTemplate())!;
        var sfx = block.GetComponent<BlockAnimationSFX>()!;
        sfx.Played += (clip, _, _) => _played.Add(clip.Name);
        block.SetContext(_context);
        _world.Frames(1);
        Init(block, Own);
        Assert.Same(block.GetComponentInChildren<FinalTextUI>(includeInactive: true), sfx.finalTextUI);

        sfx.finalTextUI!.OnClickClaimButton();
        // 20 frames are 333 ms, which covers the slide-out delay the template comes with.
        _world.Frames(20);
        Assert.Equal(["blockSlideOut"], _played);
    }

    [Fact]
    public void A_slide_in_delay_waits_after_the_motion()
    {
        var (block, _, mesh) = Block(configure: s => s.slideInDelayMs = 100);
        Init(block, Own);
        // One jump is motion enough. After 3 frames (50 ms) the 100 ms delay is still running;
        // after 8 (133 ms) it has passed.
        mesh!.Transform.Position += new Vector3(0, 0.5f, 0);
        _world.Frames(3);
        Assert.Empty(_played);
        _world.Frames(5);
        Assert.Equal(["blockSlideIn"], _played);
    }

    [Fact]
    public void Without_a_playing_block_it_says_so_and_switches_itself_off()
    {
        using var logs = LogCapture.Start();
        // No frame is run: the error and the switching off both happen while the component is
        // being added.
        var sfx = new SceneObject("Loose").AddComponent<BlockAnimationSFX>();
        Assert.True(logs.Contains(LogLevel.Error, "BlockAnimationSFX: Could not find PlayingBlock component!"));
        Assert.False(sfx.Enabled);
    }
}
