/*
 * Checks the effects that the own view's block stack triggers as it spins or compresses, and that
 * throttles limit them. The SFXPlayer listens through the StackWorld's context, and GroupPlayed
 * records what it plays. Each test clears the record after starting a block, so that only the
 * movement under test is counted.
 */
using Client.Sound.Effects;
using Client.Tests.BlockStack;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.Sound.Cues;

public sealed class ScrollerCuesTests : IDisposable
{
    private readonly AudioMixer? _previousMixer = AudioSettings.Mixer;
    private readonly StackWorld _world;
    private readonly List<string> _played = [];

    public ScrollerCuesTests()
    {
        // The mixer is a static setting, so it is put in place before the world and the player are
        // made, and the earlier one is restored once the world is gone.
        AudioSettings.Mixer = new AudioMixer();
        _world = new StackWorld();
        var player = new SceneObject("SFX").AddComponent<SFXPlayer>(p => p.SessionContext = _world.Context);
        player.GroupPlayed += _played.Add;
        _world.Loop.RunFrame();
    }

    public void Dispose()
    {
        _world.Dispose();
        AudioSettings.Mixer = _previousMixer;
    }

    [Fact]
    public void A_spin_of_the_own_views_stack_sounds_its_blocks_passing_by_under_the_throttle()
    {
        _world.StartBlock();
        _played.Clear();
        var scroller = _world.Scroller;
        int frames = 0;
        // Aims 25 players further on, or at the last one if the list is shorter.
        scroller.SpinToPlayer(Math.Min(scroller.PlayerPosition + 25, scroller.Players.Count - 1));
        while (scroller.IsSpinning && frames < 3000)
        {
            _world.Loop.RunFrame();
            frames++;
        }
        int heard = _played.Count(g => g == "blockScrollBy");
        Assert.True(heard > 0, "no pass-by heard during the spin");
        // One at most per 0.15 s of the spin's 60 Hz frames.
        Assert.InRange(heard, 1, frames / 9 + 1);
    }

    [Fact]
    public void A_compress_of_the_own_views_stack_sounds_its_neighbours_flying_by_once_per_throttle()
    {
        _world.StartBlock();
        _world.Loop.RunFrames(30);
        _played.Clear();
        // Every neighbour's tween starts in the same frame: one hit is heard, the rest fall under the throttle.
        _world.Scroller.StartCompressedAnimation(true, 0.3f, Runtime.Tweens.Ease.OutQuad, 1f, 1f);
        _world.Loop.RunFrames(3);
        Assert.Equal(["blockHit"], _played);
    }
}
